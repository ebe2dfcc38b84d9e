using Countersteer.Engine;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;

namespace Countersteer.Game.Vehicle;

/// <summary>Copies the chosen control scheme into the player's car every frame and switches its friction sets.</summary>
public sealed class CarInputController : Component
{
    /// <summary>The gas button.</summary>
    public InputButtons raceButton = null!;
    public InputButtons brakeButton = null!;
    public InputTilt tilt = null!;
    // The gas button has put the car on the drift set.
    private bool isDirft;

    protected override void OnFrame()
    {
        var car = GameManager.manager!.carController;
        if (GameManager.isEnded)
        {
            Stop(car);
            return;
        }
        car.isGasGoingUp = raceButton.down;
        switch (MainMenuHandler.currentController)
        {
            case 0:
                car.gasInput = raceButton.Value;
                car.brakeInput = brakeButton.Value;
                car.steerInput = InputSteerButtons.Value;
                break;
            case 1:
                // The steering wheel writes the steering itself.
                car.gasInput = raceButton.Value;
                car.brakeInput = brakeButton.Value;
                break;
            case 2:
                car.gasInput = raceButton.Value;
                car.brakeInput = brakeButton.Value;
                car.steerInput = tilt.Value;
                break;
        }
    }

    // The end of a race hides the controls, and this component with them, before its next frame: the car is
    // stopped here, or it would drive on with the last inputs it was given.
    protected override void OnDisable()
    {
        if (GameManager.isEnded) Stop(GameManager.manager!.carController);
    }

    /// <summary>After every press or release of gas or brake: brake set while braking, drift set on gas, normal after a drift.</summary>
    public void SetWheelColliders()
    {
        var car = GameManager.manager!.carController;
        if (brakeButton.down) car.SetWheelsBrake();
        else if (!raceButton.down && isDirft)
        {
            isDirft = false;
            car.SetWheelsNormal();
        }
        else if (raceButton.down && !isDirft)
        {
            isDirft = true;
            car.SetWheelsDrift();
        }
    }

    private static void Stop(CarController car)
    {
        car.gasInput = 0f;
        car.isGasGoingUp = false;
        car.steerInput = 0f;
        car.brakeInput = 1f;
    }
}
