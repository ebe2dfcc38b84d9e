using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Content.Cars;

/// <summary>
/// A car's engine and skid sounds: its sound mount gets the four sources the engine sounds play (engine, backfire,
/// skid, turbo) in that order, and the engine sounds with the car's own voice.
/// </summary>
public static class CarSoundRig
{
    public static EngineSounds Attach(Scene scene, BuiltCar car)
    {
        var voice = CarSounds.VoiceFor(car.Definition);
        // The engine's volume is set every step; the skid's only here, since on tarmac the rule leaves it alone.
        Source(scene, car.Sound, "Engine", CarSounds.EngineLoop(voice.Fundamental), 0f, loop: true, playOnActivate: true);
        Source(scene, car.Sound, "Backfire", CarSounds.Backfire(), 0.7f);
        Source(scene, car.Sound, "Skid", CarSounds.SkidLoop(), 0.55f, loop: true);
        Source(scene, car.Sound, "Turbo", CarSounds.Turbo(), 0.45f);
        var sounds = car.Sound.AddComponent<EngineSounds>();
        sounds.startPitch = voice.StartPitch;
        sounds.endPitch = voice.EndPitch;
        return sounds;
    }

    private static void Source(Scene scene, SceneObject mount, string name, AudioClip clip, float volume, bool loop = false, bool playOnActivate = false)
    {
        var source = new AudioSource { Clip = clip, Volume = volume, Loop = loop, PlayOnActivate = playOnActivate };
        scene.CreateObject(name, mount.Transform).AddComponent(source);
    }
}
