using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Vehicle;

public class SteeringControlTests : IDisposable
{
    // The wheel sits low on the left of a 1280×720 canvas (y down).
    private static readonly Vector2 Centre = new(200f, 560f);
    private readonly HeadlessRunner _runner;
    private readonly SteeringControl _wheel;
    private readonly Image _image;
    /// <summary>
    /// Created outside the scene, so the runner does not step it and its steerInput shows what the
    /// wheel wrote.
    /// </summary>
    private readonly CarController _car = new();

    public SteeringControlTests()
    {
        CountersteerGame.ResetSharedState();
        _runner = new HeadlessRunner();
        // Locals carry the components out of the callback, since readonly fields cannot be
        // assigned inside a lambda.
        SteeringControl wheel = null!;
        Image image = null!;
        _runner.Load("wheel-test", scene =>
        {
            scene.CreateObject("Manager").AddComponent<GameManager>().carController = _car;
            var obj = scene.CreateObject("Wheel");
            image = obj.AddComponent<Image>();
            image.Position = Centre;
            image.Size = new Vector2(200f, 200f);
            wheel = obj.AddComponent<SteeringControl>();
        });
        _wheel = wheel;
        _image = image;
        // The manager publishes itself when it starts, so one frame has to pass before the tests
        // begin.
        _runner.Step(1, 0.02f);
    }

    public void Dispose()
    {
        _runner.Dispose();
        CountersteerGame.ResetSharedState();
    }

    /// <summary>
    /// A canvas point at an angle around the wheel, counter-clockwise as seen on screen, measured from the
    /// direction of the wheel's centre seen from the bottom-left corner of the screen.
    /// </summary>
    private static PointerEvent At(float degrees)
    {
        // Canvas y runs down, so it is flipped to make positive angles counter-clockwise; the last
        // line flips it back.
        var centreUp = new Vector2(Centre.X, 720f - Centre.Y);
        var reference = Vector2.Normalize(centreUp);
        var a = degrees * Maths.Deg2Rad;
        // Rotates the reference direction by the angle. The radius of 80 used next keeps the point
        // inside the 200-wide image.
        var direction = new Vector2(reference.X * MathF.Cos(a) - reference.Y * MathF.Sin(a), reference.X * MathF.Sin(a) + reference.Y * MathF.Cos(a));
        var pointUp = centreUp + direction * 80f;
        return new PointerEvent(0, new Vector2(pointUp.X, 720f - pointUp.Y), Vector2.Zero);
    }

    private void Drag(params float[] angles)
    {
        foreach (var a in angles) _wheel.OnDrag(At(a));
    }

    [Theory]
    [InlineData(5f, 355f, 0.05f)]    // clockwise across the seam
    [InlineData(355f, 5f, -0.05f)]   // counter-clockwise across it
    [InlineData(20f, 300f, 0f)]      // a big jump outside the seam rule
    [InlineData(300f, 20f, 0f)]
    [InlineData(100f, 10f, 0.5f)]    // a quarter turn clockwise: half lock right
    [InlineData(10f, 100f, -0.5f)]
    public void Dragging_turns_the_steering_by_the_finger_angle_with_a_fixed_step_across_the_seam(float from, float to, float input)
    {
        _wheel.OnPointerDown(At(from));
        Drag(from);
        Assert.Equal(0f, _wheel.input);   // the first drag only takes the reference
        // Away from the seam the change is the angle turned over 180, clockwise positive: 100 to
        // 10 gives 90 / 180 = 0.5. Crossing the seam adds a fixed 0.05, not 10 / 180 = 0.056.
        Drag(to);
        Assert.Equal(input, _wheel.input, 4);
        Assert.Equal(to, _wheel.lastAngle, 3);
        Assert.Equal(-input * 180f, _image.Rotation.Z, 2);
    }

    [Fact]
    public void Half_a_turn_clockwise_reaches_full_right_lock_and_turns_the_image_half_round()
    {
        _wheel.OnPointerDown(At(190f));
        // Eighteen moves of 10 degrees add 18 × 10 / 180 = 1. The drags after the first checks
        // push further clockwise, and the input must stay at exactly 1.
        for (var a = 190f; a >= 10f; a -= 10f) Drag(a);
        Assert.Equal(1f, _wheel.input, 4);
        Assert.Equal(-180f, _image.Rotation.Z, 2);
        Drag(5f, 355f, 300f);
        Assert.Equal(1f, _wheel.input);
        Assert.Equal(-180f, _image.Rotation.Z);
        _runner.Step(1, 0.02f);
        Assert.Equal(1f, _car.steerInput);   // held: written to the car unchanged
    }

    [Fact]
    public void Released_the_wheel_returns_a_tenth_of_the_way_to_centre_each_frame()
    {
        _wheel.OnPointerDown(At(100f));
        Drag(100f, 10f);
        Assert.Equal(0.5f, _wheel.input, 4);
        _wheel.OnPointerUp(At(10f));
        _runner.Step(1, 0.02f);
        // One frame leaves nine tenths: 0.5 × 0.9 = 0.45, and the image follows at -0.45 × 180 =
        // -81 degrees.
        Assert.Equal(0.45f, _wheel.input, 4);
        Assert.Equal(-81f, _image.Rotation.Z, 2);
        Assert.Equal(_wheel.input, _car.steerInput);
    }

    [Fact]
    public void A_new_touch_is_measured_against_the_last_angle_of_the_previous_one()
    {
        _wheel.OnPointerDown(At(100f));
        Drag(100f, 90f);
        _wheel.OnPointerUp(At(90f));
        _wheel.OnPointerDown(At(45f));
        var before = _wheel.input;
        // No frame runs between the touches, so the wheel has not eased back. The last angle is
        // still 90, and the new touch's first drag at 45 adds 45 / 180 = 0.25.
        Drag(45f);
        Assert.Equal(before + 45f / 180f, _wheel.input, 4);
    }

    [Fact]
    public void The_wheel_listens_to_its_own_image()
    {
        Assert.False(_wheel.Pressed);
        _runner.Scene.UI.Layout();
        var input = _runner.Engine.Input;
        void Pointer(float degrees, bool down)
        {
            input.SetPointer(At(degrees).Position, primaryDown: down);
            input.Update(0.02f);
            _runner.Step(1, 0.02f);
        }

        Pointer(100f, down: true);
        Assert.True(_wheel.Pressed);
        // The first drag only takes the finger's angle; the next one turns by 20° over the divider.
        Pointer(100f - 1f, down: true);
        Pointer(80f, down: true);
        Assert.Equal(19f / 180f, _wheel.input, 3);
        Pointer(80f, down: false);
        Assert.False(_wheel.Pressed);
    }
}
