using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;
using Countersteer.Game.Race;

namespace Countersteer.Game.Content.Scenes;

/// <summary>The race's chase camera: the scene's camera with a <see cref="CameraFollow"/>, handed to the race manager.</summary>
public static class ChaseCamera
{
    /// <summary>Behind the car and above it, so the camera sits on the car's line of travel.</summary>
    public const float CameraDistance = -8f;
    public const float CameraHeight = 1.8f;
    private const float CameraPitch = 13f;

    /// <summary>
    /// Makes the camera, aimed at <paramref name="target"/> and placed where the first frames would settle it, so the
    /// race does not open with a swoop. A race manager with a car container retargets it at the player's car.
    /// </summary>
    public static CameraFollow Attach(Scene scene, GameManager manager, Transform target)
    {
        var camera = scene.CreateObject("Camera");
        camera.AddComponent(new Camera { FieldOfView = 58f, Near = 0.1f, Far = 900f });
        // Reflections on wet asphalt are soft anyway: a sixteenth of the pixels, blurred, is what software GL affords.
        camera.AddComponent(new ScreenSpaceReflections { downSample = 4 });
        camera.AddComponent<CameraQuality>();
        var follow = camera.AddComponent<CameraFollow>();
        follow.Target = target;
        follow.distance = CameraDistance;
        follow.height = CameraHeight;
        var yaw = target.EulerAngles.Y;
        camera.Transform.Rotation = Rotations.Euler(CameraPitch, yaw, 0f);
        camera.Transform.Position = target.Position + camera.Transform.Forward * follow.distance + camera.Transform.Up * follow.height;
        manager.cam = follow;
        return follow;
    }
}
