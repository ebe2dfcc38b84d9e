using Countersteer.Engine;
using Countersteer.Game.Content;
using Countersteer.Engine.Audio;
using Countersteer.Game.Effects;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Effects;

/// <summary>
/// A car root in the race layout (body, driven object with a controller, sound object under the driven object
/// with its engine, backfire, skid and turbo sources) and a race manager. The controller is disabled, so a test
/// writes its published state directly; each frame is one fixed step.
/// </summary>
internal sealed class EngineSoundsFixture : IDisposable
{
    public const float StartPitch = 0.6f;
    public const float EndPitch = 2.8f;

    public readonly HeadlessRunner Runner = new();
    public EngineSounds Sounds = null!;
    public CarController Car = null!;
    public GameManager Manager = null!;
    public AudioSource Engine = null!, Backfire = null!, Skid = null!;
    public AudioSource? Turbo, Extra;

    public EngineSoundsFixture(bool allowTurbo = true, bool isOffRoad = false, bool extraChild = false)
    {
        CountersteerGame.ResetSharedState();
        Runner.Load("sound-test", scene =>
        {
            var root = scene.CreateObject("Car");
            scene.CreateObject("Body", root.Transform);
            var driven = scene.CreateObject("Driven", root.Transform);
            Car = driven.AddComponent<CarController>();
            Car.Enabled = false;
            var sound = scene.CreateObject("Sound", driven.Transform);
            Engine = Source(scene, sound, "Engine", loop: true);
            Backfire = Source(scene, sound, "Backfire", loop: false);
            Skid = Source(scene, sound, "Skid", loop: true);
            if (allowTurbo) Turbo = Source(scene, sound, "Turbo", loop: false);
            if (extraChild) Extra = Source(scene, sound, "Horn", loop: false);
            Sounds = sound.AddComponent<EngineSounds>();
            Sounds.allowTurbo = allowTurbo;
            Sounds.isOffRoad = isOffRoad;
            Sounds.startPitch = StartPitch;
            Sounds.endPitch = EndPitch;

            Manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
            Manager.carController = Car;
        });
        Step();
    }

    /// <summary>One-second clips, so a one-shot started in a test is still playing a few frames later.</summary>
    private static AudioSource Source(Scene scene, SceneObject parent, string name, bool loop) =>
        scene.CreateObject(name, parent.Transform).With(new AudioSource
        {
            Clip = new AudioClip(name, new float[AudioClip.DefaultSampleRate]),
            Loop = loop,
            Volume = 0.5f,
        });

    public void Step(int steps = 1) => Runner.Step(steps, 0.02f);

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }
}
