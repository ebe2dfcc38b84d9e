using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Content.Scenes;

/// <summary>Circles the camera slowly round a target, in real time so it moves even while the game waits.</summary>
public sealed class SplashOrbit : Component
{
    public Transform target = null!;
    public float radius = 7.5f;
    public float height = 1.8f;
    /// <summary>Degrees per second.</summary>
    public float speed = 14f;
    private float angle = 200f;

    protected override void OnLateFrame()
    {
        angle += speed * Time.UnscaledDeltaTime;
        var around = Maths.RotateAboutUp(Vector3.UnitZ, angle) * radius;
        var centre = target.Position + Vector3.UnitY * 0.6f;
        Transform.Position = centre + around + Vector3.UnitY * height;
        Transform.LookAt(centre);
    }
}
