/*
 * Drives the garage camera with mouse drags, wheel notches and the zoom button, and checks the
 * pivot's angles and the camera's distance frame by frame. Each test starts on the car panel,
 * which the constructor opens with a click. Frames last one fixed step, so the expected values can
 * be counted exactly in steps.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Tests.Menu;

public sealed class MainMenuHandlerCameraTests : GarageTests
{
    // Clear of every element of the car panel.
    private static readonly Vector2 OverTheCar = new(640f, 300f);

    public MainMenuHandlerCameraTests() => _garage.Click("Garage");

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_40_pixel_drag_turns_10_degrees_then_glides_down_by_half_a_degree_a_frame(float way)
    {
        _garage.Drag(OverTheCar, new Vector2(40f * way, 0f));
        // A pixel turns a quarter of a degree, so 40 pixels give 10. The glide's speed starts at
        // 12, loses 0.5 before each frame's turn, and is also scaled by 0.25.
        Assert.Equal(10f * way, Menu.yAngle, 4);
        Assert.Equal(12f * way, Menu.lastYAngle);

        _garage.Step();
        Assert.Equal(way * (10f + 0.25f * 11.5f), Menu.yAngle, 4);
        _garage.Step();
        Assert.Equal(way * (10f + 0.25f * (11.5f + 11f)), Menu.yAngle, 4);
        // The glide lasts 23 turning frames, of which two have passed, so 30 more are plenty. The
        // speeds add up to 23 × 12 / 2 = 138, which makes 34.5 degrees on top of the first 10.
        _garage.Step(30);
        // 0.25 × (11.5 + 11 + … + 0.5), and then it stops.
        Assert.Equal(way * (10f + 0.25f * 138f), Menu.yAngle, 3);
        Assert.Equal(0f, Menu.lastYAngle);
        Assert.False(Menu.AllowTouch);
        var pivot = Menu.Transform.LocalRotation;
        Assert.True(Quaternion.Dot(pivot, Rotations.Euler(0f, Menu.yAngle, 0f)) > 0.99999f);
    }

    /// <summary>
    /// A pixel tilts by 0.08 degrees, so 100 give -8. A drag of 1000 would reach -80 but is held at
    /// -40, and one of -1000 would reach 80 but is held at 0.
    /// </summary>
    [Theory]
    [InlineData(100f, -8f)]
    [InlineData(1000f, -40f)]
    [InlineData(-1000f, 0f)]
    public void Vertical_drags_tilt_the_pivot_within_its_bounds(float down, float tilt)
    {
        _garage.Drag(OverTheCar, new Vector2(0f, down));
        Assert.Equal(tilt, Menu.zAngle, 4);
        Assert.Equal(0f, Menu.yAngle);
    }

    [Fact]
    public void A_drag_that_begins_on_a_button_turns_nothing()
    {
        // The drag ends 400 pixels left of the button, so the release doesn't count as a click on
        // Zoom either.
        _garage.Drag(_garage.Element<Engine.UI.UiElement>("Zoom").ScreenPosition, new Vector2(-200f, 0f), new Vector2(-200f, 30f));
        Assert.Equal(0f, Menu.yAngle);
        Assert.Equal(0f, Menu.zAngle);
        Assert.False(Menu.isZooming);
    }

    [Theory]
    // already close, wheel notches (positive spreads), starts close, starts far
    [InlineData(false, 1f, true, false)]
    [InlineData(false, -1f, false, false)]
    [InlineData(true, -1f, false, true)]
    [InlineData(true, 1f, false, false)]
    public void A_pinch_zooms_only_toward_the_other_distance(bool close, float notches, bool movesClose, bool movesFar)
    {
        // Sets which end the camera counts as being at, true for close. Spreading then only acts
        // from far, and pinching only from close.
        Menu.zoomState = close;
        _garage.Input.SetPointer(OverTheCar, false);
        _garage.Input.AddWheel(notches);
        _garage.Step(3);
        Assert.Equal(movesClose, Menu.moveClose);
        Assert.Equal(movesFar, Menu.moveFar);
        Assert.Equal(movesClose || movesFar, Menu.isZooming);
    }

    [Fact]
    public void A_zoom_eases_in_and_arrives_on_its_20th_step()
    {
        var camera = Menu.camra;
        var height = camera.LocalPosition.Y;
        _garage.Input.SetPointer(OverTheCar, false);
        _garage.Input.AddWheel(1f);
        _garage.Step(3);
        Assert.True(Menu.moveClose);
        _garage.Step(1);
        // The first movement step barely leaves the far position, which shows the easing. The 18
        // frames after it bring the count to 19, and one more completes the move.
        Assert.True(camera.LocalPosition.X > MainMenuHandler.CAMERAFARX && camera.LocalPosition.X < MainMenuHandler.CAMERAFARX + 0.001f);
        // The pinch shows in the third frame's update, after its step: the movement's steps start with the next frame.
        _garage.Step(18);
        Assert.True(Menu.moveClose);
        _garage.Step(1);
        Assert.False(Menu.moveClose);
        Assert.False(Menu.isZooming);
        Assert.True(Menu.zoomState);
        Assert.Equal(MainMenuHandler.CAMERACLOSEX, camera.LocalPosition.X, 5);
        Assert.Equal(height, camera.LocalPosition.Y);
    }

    [Fact]
    public void The_zoom_button_alternates_far_and_close_starting_with_far()
    {
        _garage.Click("Zoom");
        Assert.True(Menu.moveFar);
        Assert.Equal(1, Menu.yes);
        // Called while the move to far is still running: it turns the camera round at once and
        // restarts the progress at 0.
        Menu.move();
        Assert.Equal(0, Menu.yes);
        Assert.True(Menu.moveClose);
        Assert.False(Menu.moveFar);
        Assert.Equal(0f, Menu.cameraXFactor);
        // 25 frames are more than the 20 steps a move takes.
        _garage.Step(25);
        Assert.Equal(MainMenuHandler.CAMERACLOSEX, Menu.camra.LocalPosition.X, 5);
        Menu.move();
        Assert.True(Menu.moveFar);
        _garage.Step(25);
        Assert.Equal(MainMenuHandler.CAMERAFARX, Menu.camra.LocalPosition.X, 5);
        Assert.False(Menu.zoomState);
    }
}
