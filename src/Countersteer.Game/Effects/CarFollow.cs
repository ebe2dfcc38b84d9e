using Countersteer.Engine;

namespace Countersteer.Game.Effects;

/// <summary>Trails a target's position and rotation after every frame, with a light smoothing.</summary>
public sealed class CarFollow : Component
{
    public Transform target = null!;

    protected override void OnLateFrame()
    {
        Transform.Position = Maths.Lerp(Transform.Position, target.Position, 0.95f);
        Transform.Rotation = Rotations.Lerp(Transform.Rotation, target.Rotation, 0.96f);
    }
}
