using Countersteer.Engine;
using Countersteer.Game.Race;

namespace Countersteer.Game.Effects;

/// <summary>
/// The race's chase camera: after every frame it sits at a fixed offset from the target along its own axes,
/// pulls back a little while the gas is held, turns after the target's heading (more lazily at speed) and
/// keeps a fixed 13° downward pitch. The race manager sets <see cref="Target"/> to the player's car body.
/// </summary>
public sealed class CameraFollow : Component
{
    public Transform Target = null!;
    /// <summary>Offset along the camera's own up axis.</summary>
    public float height = -3f;
    /// <summary>Offset along the camera's own forward axis.</summary>
    public float distance = 0.9f;
    /// <summary>Extra forward offset: eases towards -0.35 while the gas is held, back to 0 otherwise.</summary>
    public float speedFactor;

    private const float Pitch = 13f;

    protected override void OnStart()
    {
        if (Scene.Name == SceneNames.Mountain)
        {
            height += 0.35f;
            distance += 0.1f;
        }
    }

    // Rates are per rendered frame: the race scenes run at 25 frames a second.
    protected override void OnLateFrame()
    {
        if (!(Time.Scale > 0f)) return;
        var car = GameManager.manager!.carController;

        speedFactor = car.isGasGoingUp ? Maths.Lerp(speedFactor, -0.35f, 0.05f) : Maths.Lerp(speedFactor, 0f, 0.1f);

        // The offset uses the camera's axes from before this frame's turn.
        Transform.Position = Target.Position + Transform.Forward * (distance + speedFactor) + Transform.Up * height;

        var t = car.speed > 20f ? 0.017f : 0.08f;
        Transform.Rotation = Rotations.Lerp(Transform.Rotation, Target.Rotation, t);

        var angles = Transform.EulerAngles;
        Transform.EulerAngles = angles with { X = Pitch };
    }
}
