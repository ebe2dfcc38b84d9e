using Countersteer.Engine;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Menu;
using Countersteer.Game.Opponents;

namespace Countersteer.Game.Race;

/// <summary>
/// One race without a window, a frame at a time: the real game started through its own entry in a race scene, the
/// player's car driven by the <see cref="TestPilot"/>, opponents by their own bot drivers. A frame allocates nothing.
/// </summary>
public sealed class RaceSimulation : IDisposable
{
    public const float FrameSeconds = 0.04f;

    private readonly SimulationRequest _request;
    private readonly HeadlessRunner _runner;
    private readonly GameManager _manager;
    private readonly InputRecorder? _recorder;
    private readonly BotController?[] _bots = new BotController?[3];
    private readonly int[] _putBacks = new int[3];
    private readonly bool[] _wasRespawning = new bool[3];
    private int _frame;
    private int _endedAt = -1;

    /// <summary>
    /// Builds the race scene. With <paramref name="keyLog"/> (and a keyboard pilot) every key the pilot presses or
    /// lets go is written as an input-script line for the host to replay: the host runs scripted frames at the
    /// scene's own frame length, so the replayed race is the same race.
    /// </summary>
    public RaceSimulation(SimulationRequest request, TextWriter? keyLog = null)
    {
        _request = request;
        CountersteerGame.ResetSharedState();
        var log = new Log { WriteToStandardError = false };
        var store = new KeyValueStore(log);
        store.SetInt(SavedKeys.FirstTime, 1);
        MainMenuHandler.currentCar = request.Car - 1;
        MainMenuHandler.carColor = CarCatalog.Cars[request.Car - 1].Paint;
        MainMenuHandler.isBot = request.Compete;
        MainMenuHandler.EnviromentNumber = Math.Max(0, Array.IndexOf(SceneNames.Environments.ToArray(), request.Scene));

        var game = new CountersteerGame(new GameStart(Scene: request.Scene, Car: request.Car, Seed: request.Seed));
        _runner = new HeadlessRunner(request.Seed, store, log) { ReadsInput = request.Keyboard };
        game.Install(_runner.Engine);
        var scene = _runner.Engine.LoadSceneNow(game.FirstScene);
        _manager = scene.FindAll<GameManager>().FirstOrDefault()
            ?? throw new InvalidOperationException($"'{request.Scene}' is not a race scene");
        var line = scene.FindAll<CourseCentreLine>().FirstOrDefault()
            ?? throw new InvalidOperationException($"'{request.Scene}' has no course line to follow");
        _manager.carController.Owner.AddComponent(new TestPilot { line = line.points, keyboard = request.Keyboard });
        if (keyLog is not null) _recorder = new InputRecorder(_runner, keyLog);
    }

    public GameEngine Engine => _runner.Engine;

    /// <summary>The player has finished, the results have landed and every opponent has reached its finish.</summary>
    public bool IsOver { get; private set; }

    /// <summary>The race's frames so far, up to the request's limit of game time.</summary>
    public bool FramesLeft => _frame < (int)(_request.MaxSeconds / FrameSeconds);

    /// <summary>One frame of the race.</summary>
    public void Frame()
    {
        // The recorder steps at the scene's frame length too (25 a second in a race) and writes the pilot's keys.
        if (_recorder is not null) _recorder.Step();
        else _runner.Step(1, FrameSeconds);
        if (_frame == 0)
            for (var i = 0; i < 3; i++) _bots[i] = _manager.botControll[i]?.Owner.GetComponent<BotController>();
        for (var i = 0; i < 3; i++)
        {
            var respawning = _bots[i]?.respawning ?? false;
            if (respawning && !_wasRespawning[i]) _putBacks[i]++;
            _wasRespawning[i] = respawning;
        }
        if (GameManager.isEnded && _endedAt < 0) _endedAt = _frame;
        // The results are computed a second after the finish; a little more lets them land. The opponents
        // race on to their own finish.
        if (_endedAt >= 0 && _frame - _endedAt > 35 && AllFinished()) IsOver = true;
        _frame++;
    }

    /// <summary>How the race has gone so far, at a speed multiple measured by the caller.</summary>
    public SimulationResult Result(double realTime)
    {
        var player = _manager.carController;
        var opponents = new List<OpponentResult>();
        for (var i = 0; i < 3; i++)
            if (_manager.botControll[i] is { } bot)
                opponents.Add(new OpponentResult(bot.totalDrift, _bots[i]?.RaceEnded ?? false, _putBacks[i]));
        return new SimulationResult(_request, _runner.Engine.Time.Time, _endedAt >= 0, player.totalDrift, player.LostPoints,
            player.MaxAngle, opponents, realTime);
    }

    private bool AllFinished()
    {
        foreach (var bot in _bots)
            if (bot is { RaceEnded: false }) return false;
        return true;
    }

    public void Dispose()
    {
        _runner.Dispose();
        CountersteerGame.ResetSharedState();
    }
}
