using Countersteer.Engine;

namespace Countersteer.Game.Effects;

/// <summary>A test body that every frame pushes itself round its own up axis with a torque of 5500.</summary>
public sealed class TTEST : Component
{
    protected override void OnFrame() => GetComponent<RigidBody>()!.AddTorque(Transform.Up * 5500f);
}
