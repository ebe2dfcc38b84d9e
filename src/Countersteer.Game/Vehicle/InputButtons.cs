using Countersteer.Engine;
using Countersteer.Game.Race;

namespace Countersteer.Game.Vehicle;

/// <summary>A hold button (gas or brake) with a level that rises smoothly while held and drops at once on release.</summary>
public sealed class InputButtons : Component
{
    public bool down;
    /// <summary>Smoothed level, 0 to 1.</summary>
    public float Value;
    private CarInputController carInputController = null!;

    protected override void OnStart() =>
        carInputController = Transform.Parent!.Owner.GetComponent<CarInputController>()!;

    protected override void OnFrame() =>
        Value = down ? Maths.Lerp(Value, 1f, GameManager.manager!.BUTTONGRAVITY) : 0f;

    public void ButtonDown()
    {
        down = true;
        carInputController.SetWheelColliders();
    }

    public void ButtonUp()
    {
        down = false;
        carInputController.SetWheelColliders();
    }
}
