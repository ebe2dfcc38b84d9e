using Countersteer.Engine;

namespace Countersteer.Game.Content.Cars;

/// <summary>
/// Keeps a car's body object on its driven object. The body is a sibling of the physics body (so the camera and
/// the bots can find it by index), so something has to carry it along once the fixed steps of a frame are done.
/// </summary>
public sealed class BodyFollow : Component
{
    public Transform target = null!;

    protected override void OnStart() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow() => Transform.SetPositionAndRotation(target.Position, target.Rotation);
}
