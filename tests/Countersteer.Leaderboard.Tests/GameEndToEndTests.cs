/*
 * Runs the game's service client against a real server over loopback, through sign-in, a report,
 * the leaderboard panel, an outage and a return. The constructor picks a port and writes it to the
 * settings file before installing the services, so the game knows its address before a server
 * listens there. Call and StepWhile keep stepping frames while an answer is pending. The game's
 * state is shared by the whole process, so it is reset before and after, and the collection keeps
 * such tests from running side by side.
 */
using System.Net.Http.Json;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Services;

namespace Countersteer.Leaderboard.Tests;

/// <summary>The game, headless, pointed by its settings file at the real service on a loopback port.</summary>
[Collection("the game's process-wide state")]
public sealed class GameEndToEndTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessRunner _runner = new();
    private readonly int _port = LeaderboardHost.FreeLoopbackPort();

    public GameEndToEndTests()
    {
        Directory.CreateDirectory(_folder.File("game"));
        File.WriteAllText(Path.Combine(_folder.File("game"), GameServicesSettings.FileName),
            $$"""{ "server": "http://127.0.0.1:{{_port}}", "name": "Ann", "timeoutSeconds": 2 }""");
        CountersteerGame.ResetSharedState();
        _runner.Load("menu", _ => { });
        GameServices.Install(_runner.Engine, _folder.File("game"));
    }

    public void Dispose()
    {
        CountersteerGame.ResetSharedState();
        _runner.Dispose();
        _folder.Dispose();
    }

    private LeaderboardHost StartServer()
    {
        // The same file and port serve each start, so a later server carries on the earlier board
        // at the address the game already has.
        var host = new LeaderboardHost(_folder.File("board.db"), kestrel: true, port: _port);
        host.StartServer();
        return host;
    }

    /// <summary>Steps frames, as the game would, while the condition holds.</summary>
    private void StepWhile(Func<bool> waiting)
    {
        // The deadline makes a lost answer fail the test after 20 seconds instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (waiting())
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer from the game services");
            _runner.Step(1);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Turns a callback into a return value: null means no answer yet, so false still counts as an
    /// answer and ends the wait.
    /// </summary>
    private bool Call(Action<Action<bool>> start)
    {
        bool? result = null;
        start(ok => result = ok);
        StepWhile(() => result is null);
        return result!.Value;
    }

    private bool Report(long total) => Call(done => GameServices.Client.ReportScore(total, GameServices.Settings.ReportLeaderboardId, done));

    [Fact]
    public async Task The_game_signs_in_reports_and_sees_itself_and_with_the_server_stopped_plays_on_and_reports_when_it_is_back()
    {
        var client = GameServices.Client;
        using (var server = StartServer())
        {
            var (rival, _) = await server.SignInAsync("Rival");
            // Rival's 9,000 is in before Ann's 4,500, which is why the panel must show her as 2 of
            // 2.
            await rival.PostAsJsonAsync("/v1/boards/drift_kings/scores", new { score = 9_000 });

            Assert.True(Call(client.Authenticate));
            Assert.True(Report(4_500));
            client.ShowLeaderboard(GameServices.Settings.ShownLeaderboardId);
            var panel = _runner.Scene.FindFirst<LeaderboardPanel>()!;
            // The panel opens before its data arrives; an empty total means it is still waiting.
            StepWhile(() => panel.playerTotal.Value == "");
            Assert.Equal(["Rival", "Ann"], panel.nameTexts.Take(2).Select(t => t.Value));
            Assert.Equal("YOUR RANK  2 OF 2", panel.playerRank.Value);
            Assert.Equal("TOTAL  4500", panel.playerTotal.Value);
            panel.Close();
        }

        // Server gone: the call answers false, and the frames go on meanwhile.
        var frames = _runner.Engine.Time.FrameCount;
        // The using block has stopped the server, so nothing listens on the port.
        Assert.False(Report(6_000));
        // Frames are counted across the failed call, which shows that waiting for the answer did
        // not hold up the game.
        Assert.True(_runner.Engine.Time.FrameCount > frames);

        using (var server = StartServer())
        {
            // The next garage visit's report; the first one kept back may well have gone already on its own.
            Assert.True(Report(6_000));
            var board = await server.CreateClient().GetFromJsonAsync<BoardResponse>("/v1/boards/drift_kings");
            // Ann's 6,000 replaces her 4,500 and Players stays at 2, so the game is still the same
            // player after the restart.
            Assert.Equal([new BoardEntry(1, "Rival", 9_000), new BoardEntry(2, "Ann", 6_000)], board!.Top);
            Assert.Equal(2, board.Players);
        }
    }
}
