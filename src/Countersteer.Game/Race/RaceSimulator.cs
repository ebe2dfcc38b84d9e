using System.Diagnostics;
using System.Globalization;
using System.Text;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Menu;
using Countersteer.Game.Opponents;

namespace Countersteer.Game.Race;

/// <summary>What one simulated race is asked to be.</summary>
/// <param name="Keyboard">The pilot drives with the W, S, A and D keys only, as a desk player would.</param>
public sealed record SimulationRequest(string Scene, int Car = 1, bool Compete = false, int Seed = 1, float MaxSeconds = 300f, bool Keyboard = false);

/// <summary>One opponent's race.</summary>
public readonly record struct OpponentResult(float Banked, bool Finished, int PutBacks);

/// <summary>How one simulated race went.</summary>
public sealed record SimulationResult(
    SimulationRequest Request,
    float Seconds,
    bool Finished,
    float Banked,
    int Lost,
    int MaxAngle,
    IReadOnlyList<OpponentResult> Opponents,
    double RealTime)
{
    /// <summary>One line of JSON with the simulator's field names.</summary>
    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(c, $"{{\"scene\":\"{Request.Scene}\",\"car\":{Request.Car},\"seed\":{Request.Seed},\"seconds\":{Seconds:0.00},");
        b.Append(c, $"\"finished\":{(Finished ? "true" : "false")},\"banked\":{(int)Banked},\"lost\":{Lost},\"maxAngle\":{MaxAngle},\"opponents\":[");
        for (var i = 0; i < Opponents.Count; i++)
        {
            var o = Opponents[i];
            if (i > 0) b.Append(',');
            b.Append(c, $"{{\"banked\":{(int)o.Banked},\"finished\":{(o.Finished ? "true" : "false")},\"putBacks\":{o.PutBacks}}}");
        }
        b.Append(c, $"],\"realTime\":{RealTime:0.0}}}");
        return b.ToString();
    }
}

/// <summary>
/// Runs races without a window as fast as the machine allows: the real game started through its own entry in a
/// race scene, the player's car driven by the <see cref="TestPilot"/>, opponents by their own bot drivers.
/// </summary>
public static class RaceSimulator
{
    public const float FrameSeconds = 0.04f;

    private static readonly Key[] PilotKeys = [Key.W, Key.S, Key.A, Key.D];

    /// <summary>
    /// Runs one race. With <paramref name="keyLog"/> (and a keyboard pilot) every key the pilot presses or lets go is
    /// written as an input-script line for the host to replay: the host runs scripted frames at the scene's own
    /// frame length, so the replayed race is the same race.
    /// </summary>
    public static SimulationResult Run(SimulationRequest request, TextWriter? keyLog = null)
    {
        CountersteerGame.ResetSharedState();
        var log = new Log { WriteToStandardError = false };
        var store = new KeyValueStore(log);
        store.SetInt(SavedKeys.FirstTime, 1);
        MainMenuHandler.currentCar = request.Car - 1;
        MainMenuHandler.carColor = CarCatalog.Cars[request.Car - 1].Paint;
        MainMenuHandler.isBot = request.Compete;
        MainMenuHandler.EnviromentNumber = Math.Max(0, SceneNames.Environments.ToList().IndexOf(request.Scene));

        var game = new CountersteerGame(new GameStart(Scene: request.Scene, Car: request.Car, Seed: request.Seed));
        using var runner = new HeadlessRunner(request.Seed, store, log) { ReadsInput = request.Keyboard };
        game.Install(runner.Engine);
        var scene = runner.Engine.LoadSceneNow(game.FirstScene);
        var manager = scene.FindAll<GameManager>().FirstOrDefault()
            ?? throw new InvalidOperationException($"'{request.Scene}' is not a race scene");
        var line = scene.FindAll<CourseCentreLine>().FirstOrDefault()
            ?? throw new InvalidOperationException($"'{request.Scene}' has no course line to follow");
        manager.carController.Owner.AddComponent(new TestPilot { line = line.points, keyboard = request.Keyboard });
        var held = new bool[PilotKeys.Length];

        // The speed multiple counts the race, not the building of its scene.
        var clock = Stopwatch.StartNew();
        var bots = new BotController?[3];
        var putBacks = new int[3];
        var wasRespawning = new bool[3];
        var frames = (int)(request.MaxSeconds / FrameSeconds);
        var endedAt = -1;
        for (var frame = 0; frame < frames; frame++)
        {
            runner.Step(1, FrameSeconds);
            if (keyLog is not null) LogKeys(runner.Engine.Input, held, frame + 1, keyLog);
            if (frame == 0)
                for (var i = 0; i < 3; i++) bots[i] = manager.botControll[i]?.Owner.GetComponent<BotController>();
            for (var i = 0; i < 3; i++)
            {
                var respawning = bots[i]?.respawning ?? false;
                if (respawning && !wasRespawning[i]) putBacks[i]++;
                wasRespawning[i] = respawning;
            }
            if (GameManager.isEnded && endedAt < 0) endedAt = frame;
            // The results are computed a second after the finish; a little more lets them land. The opponents
            // race on to their own finish.
            if (endedAt >= 0 && frame - endedAt > 35 && AllFinished(bots)) break;
        }
        var seconds = runner.Engine.Time.Time;
        var wall = clock.Elapsed.TotalSeconds;

        var player = manager.carController;
        var opponents = new List<OpponentResult>();
        for (var i = 0; i < 3; i++)
            if (manager.botControll[i] is { } bot)
                opponents.Add(new OpponentResult(bot.totalDrift, bots[i]?.RaceEnded ?? false, putBacks[i]));
        var result = new SimulationResult(request, seconds, endedAt >= 0, player.totalDrift, player.LostPoints, player.MaxAngle,
            opponents, wall > 0 ? seconds / wall : 0);
        CountersteerGame.ResetSharedState();
        return result;
    }

    // Keys the pilot set during frame n reach the game at frame n + 1.
    private static void LogKeys(InputState input, bool[] held, int frame, TextWriter keyLog)
    {
        for (var i = 0; i < PilotKeys.Length; i++)
        {
            var down = input.IsKeyDown(PilotKeys[i]);
            if (down == held[i]) continue;
            held[i] = down;
            keyLog.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame + 1} {(down ? "key-down" : "key-up")} {PilotKeys[i]}"));
        }
    }

    private static bool AllFinished(BotController?[] bots)
    {
        foreach (var bot in bots)
            if (bot is { RaceEnded: false }) return false;
        return true;
    }

    /// <summary>The last line of a batch: finish rates and the mean speed multiple.</summary>
    public static string Summary(IReadOnlyList<SimulationResult> runs)
    {
        var c = CultureInfo.InvariantCulture;
        var finished = runs.Count(r => r.Finished);
        var opponents = runs.SelectMany(r => r.Opponents).ToList();
        var opponentsFinished = opponents.Count(o => o.Finished);
        var meanPutBacks = runs.Count == 0 ? 0 : runs.Average(r => (double)r.Opponents.Sum(o => o.PutBacks));
        var meanOpponentBanked = opponents.Count == 0 ? 0 : opponents.Average(o => o.Banked);
        var meanRealTime = runs.Count == 0 ? 0 : runs.Average(r => r.RealTime);
        return string.Create(c,
            $"{{\"summary\":{{\"runs\":{runs.Count},\"finishRate\":{Rate(finished, runs.Count):0.000},\"opponentFinishRate\":{Rate(opponentsFinished, opponents.Count):0.000}," +
            $"\"meanPutBacks\":{meanPutBacks:0.00},\"meanOpponentBanked\":{meanOpponentBanked:0},\"meanBanked\":{(runs.Count == 0 ? 0 : runs.Average(r => r.Banked)):0}," +
            $"\"meanSeconds\":{(runs.Count == 0 ? 0 : runs.Average(r => r.Seconds)):0.0},\"meanRealTime\":{meanRealTime:0.0}}}}}");
    }

    private static double Rate(int count, int total) => total == 0 ? 0 : (double)count / total;
}
