using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Content;

/// <summary>Moves a showcase car round the track at a set speed, leaning its nose into the bends like a slide.</summary>
public sealed class ShowcaseCarMover : Component
{
    public ShowcaseTrack Track = null!;
    public float Along;
    public float Speed = 18f;
    /// <summary>Sideways offset from the centre line, positive to the right.</summary>
    public float Lane;
    /// <summary>Degrees of slide per unit of curvature; the look of a drift.</summary>
    public float SlideAngle = 28f;
    public Transform[] Wheels = Array.Empty<Transform>();
    public float WheelRadius = 0.36f;

    private float _spin;
    private float _slide;

    /// <summary>How sideways the car is now, 0 to 1.</summary>
    public float SlideAmount => MathF.Abs(_slide) / MathF.Max(SlideAngle, 1e-3f);

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        Along += Speed * dt;
        var (position, _) = Track.Sample(Along);
        // Headings over a few metres either side, so the body turns smoothly across the line's corners.
        var heading = Vector3.Normalize(Track.Sample(Along + 1.5f).Position - Track.Sample(Along - 1.5f).Position);
        var ahead = Vector3.Normalize(Track.Sample(Along + 7.5f).Position - Track.Sample(Along + 4.5f).Position);
        var right = Vector3.Cross(Vector3.UnitY, heading);
        // Negative turning left: the nose swings further into the bend than the path, as in a slide.
        var turn = Vector3.Cross(heading, ahead).Y;
        _slide = Maths.Lerp(_slide, Maths.Clamp(turn * 5.5f, -1f, 1f) * SlideAngle, dt * 3f);
        Transform.Position = position + right * Lane + new Vector3(0, 0.02f, 0);
        Transform.Rotation = Rotations.LookRotation(heading) * Rotations.Euler(0, _slide, 0);
        _spin = (_spin + Speed * dt / WheelRadius * Maths.Rad2Deg) % 360f;
        foreach (var wheel in Wheels) wheel.LocalRotation = Rotations.Euler(_spin, 0, 0);
    }
}
