using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Game.Effects;
using Countersteer.Game.Race;
using Countersteer.Game.Content.Cars;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// Puts the race's chase camera and the car's engine and skid sounds on the test lot: the camera follows the car
/// body, and the sound mount gets its four sources (engine, backfire, skid, turbo) and the engine sounds.
/// </summary>
internal static class DriveTestCameraAndSound
{
    /// <summary>The lot's camera set-up: behind the car and above it, so it sits on the car's line of travel.</summary>
    public const float CameraDistance = -8f;
    public const float CameraHeight = 1.8f;
    private const float CameraPitch = 13f;

    public static void Attach(Scene scene, BuiltCar car, GameManager manager, SceneObject camera)
    {
        var follow = camera.AddComponent<CameraFollow>();
        follow.Target = car.Body.Transform;
        follow.distance = CameraDistance;
        follow.height = CameraHeight;
        // Start where the first frames would settle, so the race does not open with a swoop.
        var yaw = car.Body.Transform.EulerAngles.Y;
        camera.Transform.Rotation = Rotations.Euler(CameraPitch, yaw, 0f);
        camera.Transform.Position = follow.Target.Position + camera.Transform.Forward * follow.distance + camera.Transform.Up * follow.height;
        manager.cam = follow;

        var voice = CarSounds.VoiceFor(car.Definition);
        // The engine's volume is set every step; the skid's only here, since on tarmac the rule leaves it alone.
        Source(scene, car.Sound, "Engine", CarSounds.EngineLoop(voice.Fundamental), 0f, loop: true, playOnActivate: true);
        Source(scene, car.Sound, "Backfire", CarSounds.Backfire(), 0.7f);
        Source(scene, car.Sound, "Skid", CarSounds.SkidLoop(), 0.55f, loop: true);
        Source(scene, car.Sound, "Turbo", CarSounds.Turbo(), 0.45f);
        var sounds = car.Sound.AddComponent<EngineSounds>();
        sounds.startPitch = voice.StartPitch;
        sounds.endPitch = voice.EndPitch;
    }

    private static void Source(Scene scene, SceneObject mount, string name, AudioClip clip, float volume, bool loop = false, bool playOnActivate = false)
    {
        var source = new AudioSource { Clip = clip, Volume = volume, Loop = loop, PlayOnActivate = playOnActivate };
        scene.CreateObject(name, mount.Transform).AddComponent(source);
    }
}
