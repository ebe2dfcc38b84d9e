/*
 * Extends the bare car scene with a race manager, pedals, steer buttons and tilt, so tests can
 * press controls and see what reaches the car. CarFixture calls Build while it loads the scene,
 * which puts the controls in the same scene as the car. Tests then press the buttons, advance with
 * Frames and read the result through Controlled.
 */
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Vehicle;

/// <summary>The car with a race manager and the control panels: pedals under their input controller, steer buttons, tilt.</summary>
internal sealed class ControlsFixture : IDisposable
{
    public readonly CarFixture Car;
    public GameManager Manager = null!;
    public CarInputController Input = null!;
    public InputButtons Gas = null!, Brake = null!;
    public Button GasButton = null!, BrakeButton = null!;
    public InputSteerButtons Left = null!, Right = null!;
    public InputTilt Tilt = null!;

    /// <summary>
    /// Build runs inside the CarFixture constructor, before this field is assigned, so it must use
    /// its car parameter and not Car or Controlled.
    /// </summary>
    public ControlsFixture() => Car = new CarFixture(alongside: Build);

    private void Build(Scene scene, CarController car)
    {
        Manager = scene.CreateObject("Manager").AddComponent<GameManager>();
        Manager.carController = car;
        var pedals = scene.CreateObject("Pedals");
        Input = pedals.AddComponent<CarInputController>();
        (Gas, GasButton) = Pedal(scene, pedals, "Gas");
        (Brake, BrakeButton) = Pedal(scene, pedals, "Brake");
        Tilt = scene.CreateObject("Tilt").AddComponent<InputTilt>();
        Input.raceButton = Gas;
        Input.brakeButton = Brake;
        Input.tilt = Tilt;
        var steer = scene.CreateObject("Steer");
        Left = scene.CreateObject("Left", steer.Transform).AddComponent<InputSteerButtons>();
        // Marks the left-hand button; the right one keeps the flag's default.
        Left.Left = true;
        Right = scene.CreateObject("Right", steer.Transform).AddComponent<InputSteerButtons>();
    }

    private static (InputButtons, Button) Pedal(Scene scene, SceneObject parent, string name)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        var button = obj.AddComponent<Button>();
        var input = obj.AddComponent<InputButtons>();
        // Without this binding, Press and Release on the button would not reach the pedal's input.
        ButtonBinding.Bind(button, input);
        return (input, button);
    }

    public CarController Controlled => Car.Car;

    /// <summary>Frames of one fixed step each.</summary>
    public void Frames(int n = 1) => Car.Runner.Step(n, 0.02f);

    /// <summary>
    /// CarFixture owns the runner and also resets the shared game state.
    /// </summary>
    public void Dispose() => Car.Dispose();
}
