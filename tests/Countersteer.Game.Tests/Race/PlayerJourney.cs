using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Race;

/// <summary>
/// A player's second launch, played headless through the game's one entry with an <see cref="InputRecorder"/>
/// writing every input as a script for the window: the garage, a car bought and painted, the forest bought, a
/// compete race in the dust driven from the keyboard by the test pilot, the results, the way home past the
/// advertisement card, and the garage again. Notes the frames worth a picture. Shared with the desktop tests.
/// </summary>
internal sealed class PlayerJourney : IDisposable
{
    public const int Seed = 3;
    public const int StartingPoints = 40000;

    /// <summary>A second launch's save: the first run's keys and points to spend.</summary>
    public static void PrepareData(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "progress.json"), $$"""
            { "Integers": { "FirstTime1": 1, "DriftPoitns": {{StartingPoints}}, "Car1": 1, "LastSelected": 0, "Track1": 1, "Track2": 1,
              "Sounds": 1, "Music": 1, "Skids": 1 }, "Strings": {} }
            """);
    }

    public PlayerJourney(string dataFolder, TextWriter script)
    {
        DataFolder = dataFolder;
        CountersteerGame.ResetSharedState();
        var log = new Log { WriteToStandardError = false };
        var store = new KeyValueStore(log, SaveFile);
        Runner = HeadlessRunner.Boot(new CountersteerGame(new GameStart(Seed: Seed, DataDirectory: dataFolder)), Seed, store, log);
        Runner.Engine.SceneLoaded += scene => Scenes.Add(scene.Name);
        Recorder = new InputRecorder(Runner, script);
    }

    public string DataFolder { get; }
    public string SaveFile => Path.Combine(DataFolder, "progress.json");
    public HeadlessRunner Runner { get; }
    public InputRecorder Recorder { get; }
    public Scene Scene => Runner.Scene;
    public List<string> Scenes { get; } = [];

    /// <summary>Frames worth a picture, by what they show, in journey order.</summary>
    public List<(string Name, int Frame)> Pictures { get; } = [];

    public int BalanceAfterPurchases { get; private set; }
    public int Earned { get; private set; }
    public string Position { get; private set; } = "";
    public int PlayerPlace { get; private set; }
    public float[] OpponentsBanked { get; private set; } = [];
    public float BestDriftInView { get; private set; }
    public int RivalsInView { get; private set; }
    public string ShownBalance { get; private set; } = "";

    public MainMenuHandler Menu => Scene.FindFirst<MainMenuHandler>() ?? throw new InvalidOperationException($"no garage menu in \"{Scene.Name}\"");

    private Vector2 At(string name) =>
        (Scene.Find(name) ?? throw new InvalidOperationException($"no {name} in \"{Scene.Name}\"")).GetComponent<UiElement>()!.ScreenPosition;

    private void Click(string name) => Recorder.Click(At(name));

    private void Picture(string name) => Pictures.Add((name, Recorder.Frame));

    private void Until(string what, Func<bool> done, int maxFrames)
    {
        if (!Recorder.StepUntil(done, maxFrames))
            throw new InvalidOperationException($"{what}: not after {maxFrames} frames (frame {Recorder.Frame}, scene \"{Scene.Name}\")");
    }

    public void Play()
    {
        // The script takes the pointer from the first frame, off every button.
        Recorder.PointerMove(new Vector2(4f, 4f));
        Until("the garage", () => Scene.Name == SceneNames.Garage, 60 * 10);
        Recorder.Step(40);
        Picture("garage-main");
        Garage();
        Race();
        Home();
    }

    private void Garage()
    {
        Click("Garage");
        Recorder.Press(Key.Right);
        Recorder.Press(Key.Enter);
        Click("Swatch0");
        // The stat bars fill a hundredth a fixed step.
        Recorder.Step(60);
        Picture("garage-car-bought-and-painted");
        Recorder.Press(Key.Escape);

        Click("Compete");
        Recorder.Step(20);
        Picture("environments-forest-locked");
        Click("Track3");
        Recorder.Step(20);
        Picture("garage-play-after-forest");
        Recorder.Press(Key.Escape);
        Recorder.Step(20);
        Picture("environments-forest-bought");
        BalanceAfterPurchases = MainMenuHandler.CurrentDiftPoints;
        Click("Track2");
        Recorder.Step(20);
        Picture("garage-play-in-dust");
        Recorder.Press(Key.Enter);
    }

    private void Race()
    {
        Until("the loading scene", () => Scene.Name == SceneNames.Loading, 60);
        Recorder.Step(20);
        Picture("loading-dust");
        Until("the dust", () => Scene.Name == SceneNames.Dust, 60 * 3);
        var manager = Scene.FindAll<GameManager>().Single();
        var line = Scene.FindAll<CourseCentreLine>().Single().points;
        // A player slow off the line, so the rivals have got away and are caught in the bends.
        Recorder.Step(25 * 8);
        manager.carController.Owner.AddComponent(new TestPilot { line = line, keyboard = true });
        var ui = Scene.FindAll<GameUIHandler>().Single();
        var start = Recorder.Frame;
        var best = (Frame: -1, InView: 0, Angle: 0f);
        Until("the results", () =>
        {
            var inView = OpponentsInView(manager);
            var angle = manager.carController.DriftAngle;
            // Settled into the race and well sideways, with as many rivals on the screen as the race gives.
            if (Recorder.Frame - start > 25 * 6 && !GameManager.isEnded && angle > 20f && (inView, angle).CompareTo((best.InView, best.Angle)) > 0)
                best = (Recorder.Frame, inView, angle);
            return ui.FinishPanel is { ActiveSelf: true };
        }, 25 * 300);
        BestDriftInView = best.Angle;
        RivalsInView = best.InView;
        if (best.Frame > 0) Pictures.Add(("race-drift-with-rivals", best.Frame));
        Recorder.Step(25);
        Picture("results");
        // The car is out of the scene by now; its keys would otherwise stay held all the way home.
        Recorder.ReleaseKeys();
        Earned = int.Parse(ui.earned!.Value);
        Position = ui.position!.Value;
        PlayerPlace = ui.GetPosition();
        OpponentsBanked = manager.botControll.Select(b => b.totalDrift).ToArray();
        Click("ResultsHome");
    }

    /// <summary>Opponents whose car is on the screen and within 60 m of the camera.</summary>
    private int OpponentsInView(GameManager manager)
    {
        if (Scene.ActiveCamera is not { } camera) return 0;
        var n = 0;
        foreach (var bot in manager.botControll)
        {
            if (bot is null) continue;
            var p = camera.WorldToScreen(bot.Transform.Position, 1280f, 720f);
            if (p.Z is > 2f and < 60f && p.X is > 80f and < 1200f && p.Y is > 80f and < 640f) n++;
        }
        return n;
    }

    private void Home()
    {
        Until("the loading scene home", () => Scene.Name == SceneNames.Loading, 60);
        Until("the garage again", () => Scene.Name == SceneNames.Garage, 60 * 3);
        Recorder.Step(30);
        Picture("advertisement-card");
        if (Scene.Find(AdCardScreen.RootName) is null) throw new InvalidOperationException("no advertisement card on the way home");
        Click(AdCardScreen.ButtonName);
        Recorder.Step(30);
        Picture("garage-home");
        ShownBalance = Menu.DriftPointsText.Value;
    }

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }
}
