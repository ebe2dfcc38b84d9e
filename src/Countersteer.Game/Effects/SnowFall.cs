using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Effects;

/// <summary>
/// Keeps a snowfall's emitter in the air ahead of the scene's camera after every frame, so the flakes (world-space
/// particles) fall round the player wherever the car goes, and a few hundred of them are enough. The cloud leads the
/// camera by where it will be in <see cref="lead"/> seconds: a fast car drives into the flakes instead of away from them.
/// </summary>
public sealed class SnowFall : Component
{
    /// <summary>Metres above the camera the cloud is centred.</summary>
    public float above = 5f;
    /// <summary>Metres ahead of the camera, level, the cloud is centred when standing still.</summary>
    public float ahead = 17f;
    /// <summary>Seconds of the camera's travel the cloud is put ahead by.</summary>
    public float lead = 0.5f;

    private Vector3 _lastCamera;
    private Vector3 _velocity;
    private bool _seen;

    protected override void OnLateFrame()
    {
        var camera = Scene.ActiveCamera;
        if (camera is null) return;
        var position = camera.Transform.Position;
        var dt = Time.DeltaTime;
        if (_seen && dt > 0f)
        {
            var moved = (position - _lastCamera) / dt;
            // Smoothed, and a cut or a put-back (a jump of the camera) counts as no speed at all.
            _velocity = moved.Length() > 120f ? Vector3.Zero : Vector3.Lerp(_velocity, moved with { Y = 0f }, 0.2f);
        }
        _lastCamera = position;
        _seen = true;

        var forward = camera.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-6f) forward = Vector3.Normalize(forward);
        Transform.Position = position + forward * ahead + _velocity * lead + new Vector3(0f, above, 0f);
    }
}
