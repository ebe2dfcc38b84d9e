using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Content;

/// <summary>Follows a car from behind and above, easing towards the spot so slides swing the view.</summary>
public sealed class ShowcaseChaseCamera : Component
{
    public Transform Target = null!;
    public ShowcaseCarMover? Mover;
    public float Distance = 10f;
    public float Height = 4.2f;
    public float Stiffness = 4f;

    private bool _placed;

    protected override void OnLateFrame()
    {
        // Follow the path's heading rather than the sliding body, so the camera does not swing with the slide.
        var heading = Mover is null ? Target.Forward : Mover.Track.Sample(Mover.Along).Heading;
        var wanted = Target.Position - heading * Distance + new Vector3(0, Height, 0);
        Transform.Position = _placed ? Vector3.Lerp(Transform.Position, wanted, Maths.Clamp01(Stiffness * Time.DeltaTime)) : wanted;
        _placed = true;
        Transform.LookAt(Target.Position + heading * 5f + new Vector3(0, 0.8f, 0));
    }
}
