using Countersteer.Engine;

namespace Countersteer.Game.Vehicle;

/// <summary>Steering from the device's sideways tilt; unclamped, so a device held fully sideways gives about ±2.</summary>
public sealed class InputTilt : Component
{
    public float Value;

    protected override void OnFrame() => Value = 2f * Engine.Input.Acceleration.X;
}
