using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Content;

/// <summary>A plain chase camera for the test lot: behind and above the target, easing after its heading.</summary>
public sealed class DriveTestCamera : Component
{
    public Transform target = null!;
    public float distance = 7f;
    public float height = 2.6f;
    /// <summary>Share of the remaining heading and position error caught up per second.</summary>
    public float stiffness = 4f;
    private Vector3 heading = Vector3.UnitZ;

    protected override void OnStart()
    {
        heading = FlatForward(target);
        Place(1f);
    }

    protected override void OnLateFrame() => Place(Maths.Clamp01(stiffness * Time.UnscaledDeltaTime));

    private void Place(float t)
    {
        heading = Maths.Normalise(Vector3.Lerp(heading, FlatForward(target), t));
        if (heading == Vector3.Zero) heading = Vector3.UnitZ;
        var wanted = target.Position - heading * distance + Vector3.UnitY * height;
        Transform.Position = t >= 1f ? wanted : Vector3.Lerp(Transform.Position, wanted, Maths.Clamp01(t * 2f));
        Transform.LookAt(target.Position + Vector3.UnitY * 0.9f + heading * 2f);
    }

    private static Vector3 FlatForward(Transform t)
    {
        var f = t.Forward;
        f.Y = 0f;
        return Maths.Normalise(f);
    }
}
