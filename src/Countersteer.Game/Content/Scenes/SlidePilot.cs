using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// Keeps a car sliding round in circles: a computer car by holding its gas and steering on the drift tyres, the
/// player's car by holding its on-screen pedal and steer button down, as a player would.
/// </summary>
public sealed class SlidePilot : Component
{
    public float steer = 1f;
    /// <summary>For the player's car: the buttons held down from the start. Empty for a computer car.</summary>
    public Button[] hold = [];
    private CarController? car;

    protected override void OnStart()
    {
        foreach (var button in hold) button.Press();
        if (hold.Length > 0) return;
        car = Owner.GetComponent<CarController>()!;
        car.SetWheelsDrift();
    }

    protected override void OnFixedStep()
    {
        if (car is null) return;
        car.gasInput = 1f;
        car.isGasGoingUp = true;
        car.steerInput = steer;
    }
}
