/*
 * Runs the drive test scene in a headless engine and checks that its car, controls, race display
 * and settings work together. One test installs the whole game and loads the registered scene; the
 * others build the scene directly with DriveTestScene.Build, without props. Input is fed as keys,
 * button presses or pointer events, and the private Frame helper then advances input and scene
 * together. Static game state is reset before and after each test, because the menu and race
 * classes keep settings there.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Content.Scenes;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Content.Scenes;

public sealed class DriveTestSceneTests : IDisposable
{
    private readonly HeadlessRunner runner = new();

    public DriveTestSceneTests() => CountersteerGame.ResetSharedState();

    public void Dispose()
    {
        runner.Dispose();
        CountersteerGame.ResetSharedState();
    }

    /// <summary>
    /// With no car number given, the scene must fall back to Car1.
    /// </summary>
    [Theory]
    [InlineData(null, "Car1")]
    [InlineData(7, "Car7")]
    [InlineData(20, "Car20")]
    public void The_registered_scene_builds_the_car_asked_for_on_the_command_line(int? car, string id)
    {
        new CountersteerGame(new GameStart(Car: car)).Install(runner.Engine);
        Assert.True(runner.Engine.HasScene(SceneNames.Start));
        var scene = runner.Engine.LoadSceneNow(SceneNames.DriveTest);
        runner.Step(1);

        Assert.NotNull(scene.Find(id));
        // The controller sits on the second child of the car's root, and the static race manager
        // must point at that very one.
        Assert.Same(scene.Find(id)!.Transform.GetChild(1).Owner.GetComponent<Countersteer.Game.Vehicle.CarController>(), GameManager.manager!.carController);
        var obstacles = scene.Roots.Where(r => r.Name is "Cone" or "Barrier").ToList();
        Assert.True(obstacles.Count > 30);
        Assert.All(obstacles, o => Assert.Equal(11, o.Layer));
        Assert.NotNull(scene.ActiveCamera);
    }

    [Fact]
    public void Keys_press_the_on_screen_pedals_and_the_race_display_shows_the_drive()
    {
        DriveTestRig rig = null!;
        runner.Load(SceneNames.DriveTest, scene => rig = DriveTestScene.Build(scene, 2, props: false));
        var input = runner.Engine.Input;
        Frame(input);

        input.SetKey(Key.Up, true);
        input.SetKey(Key.D, true);
        for (var i = 0; i < 40; i++) Frame(input);
        Assert.True(rig.Gas.IsPressed);
        Assert.True(rig.Right.IsPressed);
        var car = rig.Car.Controller;
        Assert.True(car.gasInput > 0.99f && car.isGasGoingUp);
        Assert.True(car.steerInput > 0.99f);

        var display = rig.Screen.Display;
        Assert.True(car.speed > 20f);
        // The display cuts off the fraction instead of rounding: a speed of 20.5 gives 36.9 and
        // must show 36.
        Assert.Equal(((int)(car.speed * 1.8f)).ToString(), display.speed.Value);
        Assert.Equal(car.currentGear.ToString(), display.rpm.Value);
        Assert.True(car.tempDrift > 0f, "a full-lock start on the gas should already be sliding");
        Assert.Equal(((int)car.tempDrift).ToString(), display.tempDrift.Value);
        // The guide is full at 90 degrees, so a drift angle of 45 fills half of it.
        Assert.Equal(car.DriftAngle / 90f, display.driftGuide.FillAmount, 4);

        input.SetKey(Key.Up, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.S, true);
        Frame(input);
        // The controls copy the pedals' levels in an order of their own, so allow one frame for the copy.
        Frame(input);
        Assert.False(rig.Gas.IsPressed);
        Assert.True(rig.Brake.IsPressed);
        Assert.Equal(0f, car.gasInput);
    }

    [Fact]
    public void A_lot_opened_without_the_start_scene_races_with_music_sounds_and_skid_marks_on()
    {
        runner.Load(SceneNames.DriveTest, scene => DriveTestScene.Build(scene, 1, props: false));
        Frame(runner.Engine.Input);
        Assert.True(MainMenuHandler.isMusicOn && MainMenuHandler.isSoundsOn && MainMenuHandler.isSkidOn);
        // The choice must also reach the saved settings, not just the static flags.
        Assert.Equal(1, runner.Engine.Store.GetInt(SavedKeys.Skids));
    }

    [Fact]
    public void The_wheel_chosen_in_the_settings_panel_steers_the_car()
    {
        DriveTestRig rig = null!;
        runner.Load(SceneNames.DriveTest, scene => rig = DriveTestScene.Build(scene, 1, props: false));
        var input = runner.Engine.Input;
        Frame(input);
        var menu = rig.Screen.Menu;
        Assert.True(menu.ButtonsPanel.ActiveSelf);
        Assert.False(menu.SteerPanel.ActiveSelf);

        Tap(input, Key.Escape);
        Assert.True(menu.PausePanel.ActiveSelf);
        Click("Settings");
        Click("SteerChoice");
        // This second Escape has to leave the settings and resume the race: the time scale is back
        // at 1 and the wheel panel has replaced the buttons.
        Tap(input, Key.Escape);
        Assert.Equal(1, MainMenuHandler.currentController);
        Assert.Equal(1f, runner.Engine.Time.Scale);
        Assert.False(menu.ButtonsPanel.ActiveSelf);
        Assert.True(menu.SteerPanel.ActiveSelf);

        // A quarter turn clockwise, from the wheel's left to its top (clear of the angle seam), is half lock right.
        var wheel = runner.Scene.Find("Wheel")!;
        var centre = wheel.GetComponent<Image>()!.ScreenPosition;
        var control = wheel.GetComponent<Countersteer.Game.Vehicle.SteeringControl>()!;
        Frame(input);
        // Grabs the wheel 80 to the left of its centre, the same spot as the first drag step, so
        // the grab itself adds no turn.
        control.OnPointerDown(new PointerEvent(0, centre + new Vector2(-80, 0), Vector2.Zero));
        for (var i = 0; i <= 9; i++)
        {
            // Goes from -90 to 0 degrees in steps of 10. At -90 the offset is (-80, 0), the left;
            // at 0 it is (0, -80), the top, since screen Y grows downwards.
            var a = (i * 10f - 90f) * Engine.Maths.Deg2Rad;
            control.OnDrag(new PointerEvent(0, centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 80f, Vector2.Zero));
        }
        Frame(input);
        Assert.Equal(0.5f, rig.Car.Controller.steerInput, 3);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so a second tap of the same key
    /// counts as a new press.
    /// </summary>
    private void Tap(InputState input, Key key)
    {
        input.SetKey(key, true);
        Frame(input);
        input.SetKey(key, false);
        Frame(input);
    }

    private void Click(string name)
    {
        var button = runner.Scene.Find(name)!.GetComponent<Button>()!;
        // Press is called on the button directly and not through a pointer, so visibility has to
        // be checked here or a hidden button could be clicked.
        Assert.True(button.IsVisible);
        button.Press();
        button.Release();
    }

    private void Frame(InputState input)
    {
        // Input goes first, so that the scene step sees the keys set just before this call.
        input.Update(0.04f);
        runner.Step(1);
    }

}
