using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.Input;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Effects;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Race;

/// <summary>
/// The race screen over a race manager whose cars sit on inactive objects, so nothing but the test writes their
/// figures; one engine voice to mute. The saved switches are written before the scene starts (null leaves a key
/// out). Frames are 0.04 s.
/// </summary>
internal sealed class RaceScreenFixture : IDisposable
{
    public const string SceneName = "race";

    public readonly HeadlessRunner Runner;
    public RaceScreenRig Screen = null!;
    public GameManager Manager = null!;
    public CarController Car = null!;
    public readonly CarController[] Bots = new CarController[3];
    public AudioSource Voice = null!;
    private EngineSounds sounds = null!;

    public RaceScreenFixture(int? music = 1, int? sound = 1, int? skids = 1, int controller = 0, bool bots = false)
    {
        CountersteerGame.ResetSharedState();
        MainMenuHandler.currentController = controller;
        MainMenuHandler.isBot = bots;
        Runner = new HeadlessRunner();
        Save(SavedKeys.Music, music);
        Save(SavedKeys.Sounds, sound);
        Save(SavedKeys.Skids, skids);
        Runner.Engine.RegisterScene(SceneNames.Loading, _ => { });
        Runner.Load(SceneName, Build);
        // The manager makes its opponent list on creation and gathers the active engine sounds when it starts;
        // ours sit on inactive objects.
        for (var i = 0; i < 3; i++) Manager.botControll[i] = Bots[i];
        Runner.Step(1);
        Manager.engineSounds = [sounds];
    }

    public GameUIHandler Menu => Screen.Menu;
    public CarUIHandler Display => Screen.Display;
    public KeyValueStore Store => Runner.Engine.Store;
    public GameTime Time => Runner.Engine.Time;

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Runner.Engine.Input.Update(0.04f);
            Runner.Step(1);
        }
    }

    /// <summary>A key pressed for a frame and let go, as a tap on the keyboard.</summary>
    public void Tap(Key key)
    {
        Runner.Engine.Input.SetKey(key, true);
        Frames();
        Runner.Engine.Input.SetKey(key, false);
        Frames();
    }

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }

    private void Save(string key, int? value)
    {
        if (value is { } v) Runner.Engine.Store.SetInt(key, v);
    }

    private void Build(Scene scene)
    {
        Manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        Manager.carController = Car = Parked(scene, "Car");
        for (var i = 0; i < 3; i++) Bots[i] = Parked(scene, "Bot" + i);
        var mount = scene.CreateObject("Sounds");
        mount.SetActive(false);
        sounds = mount.AddComponent<EngineSounds>();
        Voice = scene.CreateObject("Engine", mount.Transform).AddComponent<AudioSource>();
        Screen = RaceScreen.Build(scene);
    }

    private static CarController Parked(Scene scene, string name)
    {
        var obj = scene.CreateObject(name);
        obj.SetActive(false);
        return obj.AddComponent<CarController>();
    }
}
