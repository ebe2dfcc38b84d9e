using System.Net.Http.Json;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;
using Countersteer.Game.Services;

namespace Countersteer.Leaderboard.Tests;

/// <summary>
/// The whole game, headless through its one entry, pointed by its settings file at the real service on loopback:
/// the garage signs in and reports, a race raises the total, and a server that is down stops nothing.
/// </summary>
[Collection("the game's process-wide state")]
public sealed class GameJourneyTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly int _port = LeaderboardHost.FreeLoopbackPort();
    private string DataFolder => _folder.File("game");

    public GameJourneyTests()
    {
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(Path.Combine(DataFolder, GameServicesSettings.FileName),
            $$"""{ "server": "http://127.0.0.1:{{_port}}", "name": "Ann", "timeoutSeconds": 2 }""");
        File.WriteAllText(Path.Combine(DataFolder, "progress.json"), """
            { "Integers": { "FirstTime1": 1, "DriftPoitns": 0, "totalpoints": 0, "Car1": 1, "LastSelected": 0,
              "Track1": 1, "Track2": 1, "Sounds": 1, "Music": 1, "Skids": 1 }, "Strings": {} }
            """);
        CountersteerGame.ResetSharedState();
    }

    public void Dispose()
    {
        CountersteerGame.ResetSharedState();
        _folder.Dispose();
    }

    private LeaderboardHost StartServer()
    {
        var host = new LeaderboardHost(_folder.File("board.db"), kestrel: true, port: _port);
        host.StartServer();
        return host;
    }

    private HeadlessRunner Launch()
    {
        var log = new Log { WriteToStandardError = false };
        return HeadlessRunner.Boot(new CountersteerGame(new GameStart(DataDirectory: DataFolder)),
            store: new KeyValueStore(log, Path.Combine(DataFolder, "progress.json")), log: log);
    }

    /// <summary>Steps frames in real time until the condition holds, as a player's game would while the network answers.</summary>
    private static void RunUntil(HeadlessRunner runner, Func<bool> done, float seconds = 20f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            runner.Step(1);
            Thread.Sleep(2);
        }
    }

    private static async Task<BoardEntry?> Ann(LeaderboardHost server)
    {
        var board = await server.CreateClient().GetFromJsonAsync<BoardResponse>("/v1/boards/drift_kings");
        return board!.Top.FirstOrDefault(e => e.Name == "Ann");
    }

    /// <summary>From the garage, a solo race in the stadium driven by the test pilot, and home to the garage.</summary>
    private static int RaceAndComeHome(HeadlessRunner runner)
    {
        runner.Engine.LoadScene(SceneNames.Stadium);
        runner.Step(1);
        var manager = runner.Scene.FindAll<GameManager>().Single();
        manager.carController.Owner.AddComponent(new TestPilot { line = runner.Scene.FindAll<CourseCentreLine>().Single().points });
        var menu = runner.Scene.FindAll<GameUIHandler>().Single();
        for (var frame = 0; frame < 25 * 200 && menu.FinishPanel is not { ActiveSelf: true }; frame++) runner.Step(1);
        Assert.True(menu.FinishPanel!.ActiveSelf, "the race never finished");
        menu.MainMenu();
        for (var frame = 0; frame < 200 && runner.Scene.Name != SceneNames.Garage; frame++) runner.Step(1);
        Assert.Equal(SceneNames.Garage, runner.Scene.Name);
        return runner.Engine.Store.GetInt(SavedKeys.TotalPoints);
    }

    [Fact]
    public void The_garage_signs_in_and_reports_a_race_raises_the_total_and_a_server_that_is_down_stops_nothing()
    {
        using (var server = StartServer())
        using (var runner = Launch())
        {
            runner.RunFor(3.2f);
            Assert.Equal(SceneNames.Garage, runner.Scene.Name);
            RunUntil(runner, () => MainMenuHandler.LeaderLogged);
            var total = RaceAndComeHome(runner);
            Assert.True(total > 0);
            BoardEntry? entry = null;
            RunUntil(runner, () => (entry = Ann(server).GetAwaiter().GetResult()) is { } e && e.Score == total);
        }

        // The server is gone: the next launch still reaches the garage and races; the report waits.
        int later;
        CountersteerGame.ResetSharedState();
        using (var runner = Launch())
        {
            runner.RunFor(3.2f);
            Assert.Equal(SceneNames.Garage, runner.Scene.Name);
            later = RaceAndComeHome(runner);

            using var server = StartServer();
            // Back up: the next garage start sends the new total.
            runner.Engine.LoadScene(SceneNames.Garage);
            RunUntil(runner, () => Ann(server).GetAwaiter().GetResult() is { } e && e.Score == later);
        }
    }
}
