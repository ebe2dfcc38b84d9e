/*
 * Runs the network game-services client against a FakeServer inside a headless engine. A test gets
 * its client from Install, which goes through the settings file and the static GameServices, or
 * from QuickRetrying, which builds one by hand with a short retry delay. Answers come back while
 * frames are stepped, so a test starts a call and then steps the rig until the callback has run.
 * The temporary folder and the server outlast a single client within a test, which lets a second
 * client stand for the next run of the game.
 */
using System.Net;
using Countersteer.Engine;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Services;

namespace Countersteer.Game.Tests.Services;

public sealed class NetworkGameServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-network-").FullName;
    private readonly ServicesRig _rig = new();
    private readonly FakeServer _server = new();

    /// <summary>
    /// Install reads this file, so it has to exist before a test body runs. The half-second timeout
    /// is what the test with the hanging server measures.
    /// </summary>
    public NetworkGameServicesTests() =>
        File.WriteAllText(Path.Combine(_dir, GameServicesSettings.FileName), """{ "server": "http://127.0.0.1:5999", "name": "Ann", "timeoutSeconds": 0.5 }""");

    public void Dispose()
    {
        // The engine goes first, so the folder is deleted only after the scene that used it has
        // been shut down.
        _rig.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The type check proves that the settings file led to the network client. A second call makes
    /// a new client over the same folder and server.
    /// </summary>
    private NetworkGameServices Install()
    {
        GameServices.Install(_rig.Engine, _dir, _server);
        return Assert.IsType<NetworkGameServices>(GameServices.Client);
    }

    /// <summary>A client made by hand, retrying quickly.</summary>
    private NetworkGameServices QuickRetrying()
    {
        var queue = new MainThreadQueue();
        // The queue has to be a system of the running scene, or stepping frames would not deliver
        // the client's callbacks.
        _rig.Runner.Scene.AddSystem(queue);
        var profile = PlayerProfile.Load(_dir, "Ann", _ => { });
        // The last argument gives 100 ms whatever it is passed, so retries don't grow apart and
        // fit well inside StepUntil's ten seconds.
        return new NetworkGameServices(_rig.Engine, new Uri("http://127.0.0.1:5999/"), profile, queue, TimeSpan.FromSeconds(0.5), _server, _ => TimeSpan.FromMilliseconds(100));
    }

    private bool? Authenticate(IGameServicesClient client)
    {
        // Null means not answered yet, which keeps a refusal (false) apart from a callback that
        // never came; the latter fails inside StepUntil.
        bool? result = null;
        client.Authenticate(ok => result = ok);
        _rig.StepUntil(() => result is not null);
        return result;
    }

    private bool? Report(IGameServicesClient client, long score)
    {
        bool? result = null;
        client.ReportScore(score, "drift_kings", ok => result = ok);
        _rig.StepUntil(() => result is not null);
        return result;
    }

    [Fact]
    public void Signs_in_once_reports_and_shows_itself_on_the_board()
    {
        var client = Install();
        Assert.True(Authenticate(client));
        Assert.True(Report(client, 0));
        Assert.True(Report(client, 1_234));
        Assert.Equal(1, _server.SignIns);
        Assert.Equal([0L, 1_234L], _server.Scores);

        client.ShowLeaderboard("drift_kings");
        var panel = _rig.Runner.Scene.FindFirst<LeaderboardPanel>()!;
        // The board is filled in a later frame than the call, so the rows are read only once the
        // total has arrived.
        _rig.StepUntil(() => panel.playerTotal.Value != "");
        Assert.Equal("Ann", panel.nameTexts[0].Value);
        Assert.Equal("TOTAL  1234", panel.playerTotal.Value);
    }

    [Fact]
    public void The_next_run_reuses_the_saved_token_and_a_token_the_server_forgot_is_replaced()
    {
        Assert.True(Authenticate(Install()));
        // The second client finds the token in the shared folder, so the server still counts one
        // sign-in.
        var again = Install();
        Assert.True(Authenticate(again));
        Assert.Equal(1, _server.SignIns);

        _server.ForgetTokens();
        // The stale token costs a second sign-in, but the caller sees one success and the server
        // keeps the score once.
        Assert.True(Report(again, 50));
        Assert.Equal(2, _server.SignIns);
        Assert.Equal([50L], _server.Scores);
    }

    [Fact]
    public void With_the_server_down_calls_fail_at_once_the_game_plays_on_and_the_report_goes_when_it_is_back()
    {
        _server.Down = true;
        using var client = QuickRetrying();
        Assert.False(Authenticate(client));
        // The second report joins the first while it waits for its retry.
        bool? first = null, second = null;
        client.ReportScore(700, "drift_kings", ok => first = ok);
        client.ReportScore(900, "drift_kings", ok => second = ok);
        _rig.StepUntil(() => first is not null && second is not null);
        Assert.False(first);
        Assert.False(second);
        // Three calls have failed by now, the sign-in and two reports, yet the outage is logged
        // once.
        Assert.Single(_rig.Lines(LogLevel.Warning), l => l.Contains("can't be reached"));

        client.ShowLeaderboard("drift_kings");
        var panel = _rig.Runner.Scene.FindFirst<LeaderboardPanel>()!;
        _rig.StepUntil(() => panel.message.Value == LeaderboardScreen.Unreachable);

        // No new report: the one kept back is retried on its own, and only the highest matters.
        _server.Down = false;
        var longest = _rig.StepUntil(() => _server.Scores.Count > 0);
        Assert.Equal([900L], _server.Scores);
        // The longest frame stays short because waiting for the network must not happen on the
        // game's thread.
        Assert.True(longest < TimeSpan.FromMilliseconds(200), $"a frame took {longest.TotalMilliseconds} ms");
        // The server has the score before the client has handled its answer, so the log line may
        // need more frames.
        _rig.StepUntil(() => _rig.Lines(LogLevel.Information).Any(l => l.Contains("reached again")));
    }

    // A busy server's answer is a failure to try again; any other refusal is final for that score.
    [Theory]
    [InlineData(HttpStatusCode.ServiceUnavailable, true)]
    [InlineData(HttpStatusCode.InternalServerError, true)]
    [InlineData(HttpStatusCode.TooManyRequests, true)]
    [InlineData(HttpStatusCode.BadRequest, false)]
    public void A_score_the_server_turns_away_is_tried_again_only_when_the_server_was_busy(HttpStatusCode answer, bool triedAgain)
    {
        using var client = QuickRetrying();
        Assert.True(Authenticate(client));
        // The queued answer serves one score request; a retry after it is accepted as usual.
        _server.ScoreAnswers.Enqueue(answer);

        // The callback says false in every row. Only the warning and what follows tell a kept
        // score from a dropped one.
        Assert.False(Report(client, 300));
        _rig.StepUntil(() => _rig.Lines(LogLevel.Warning).Any());
        var warning = Assert.Single(_rig.Lines(LogLevel.Warning));
        Assert.Contains(triedAgain ? "can't be reached" : "refused the score 300", warning);

        if (triedAgain)
        {
            _rig.StepUntil(() => _server.Scores.Count > 0);
            Assert.Equal([300L], _server.Scores);
        }
        else
        {
            // Three times the client's 100 ms of real time between tries, with frames on either side.
            var asked = _server.Requests;
            _rig.Runner.RunFor(0.5f);
            Thread.Sleep(300);
            _rig.Runner.RunFor(0.5f);
            Assert.Empty(_server.Scores);
            // Comparing request counts also catches a retry that reached the server without
            // leaving a score.
            Assert.Equal(asked, _server.Requests);
        }
    }

    /// <summary>
    /// The rejected token is handled inside the one report: sign in again, send 80 again, then call
    /// back once with true.
    /// </summary>
    [Fact]
    public void A_token_turned_away_with_the_score_is_replaced_and_the_score_sent_with_the_new_one()
    {
        using var client = QuickRetrying();
        Assert.True(Authenticate(client));
        _server.ScoreAnswers.Enqueue(HttpStatusCode.Unauthorized);
        Assert.True(Report(client, 80));
        Assert.Equal(2, _server.SignIns);
        Assert.Equal([80L], _server.Scores);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_without_holding_up_a_frame()
    {
        _server.Hang = true;
        var client = Install();
        var started = DateTime.UtcNow;
        bool? signedIn = null;
        client.Authenticate(ok => signedIn = ok);
        var longest = _rig.StepUntil(() => signedIn is not null);
        Assert.False(signedIn);
        // The lower bound sits just under the 0.5 s timeout and shows that the client really
        // waited instead of failing at once.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.4, 5);
        Assert.True(longest < TimeSpan.FromMilliseconds(200), $"a frame took {longest.TotalMilliseconds} ms");
    }
}
