/*
 * Checks how GameServices picks its client from the settings file, how that client delivers its
 * answers, and how PlayerProfile keeps the player's name and server tokens. Install reads the
 * settings in the data folder and sets Client and Settings, so a test that needs a settings file
 * writes it first; a client becomes active only through Activate. The profile tests mostly skip
 * the services and load the same folder repeatedly, since a second load shows what the first one
 * saved.
 */
using Countersteer.Engine;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Services;

namespace Countersteer.Game.Tests.Services;

public sealed class GameServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-services-").FullName;
    private readonly ServicesRig _rig = new();

    public void Dispose()
    {
        _rig.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void WriteSettings(string json) => File.WriteAllText(Path.Combine(_dir, GameServicesSettings.FileName), json);

    [Fact]
    public void Without_settings_the_board_stays_on_this_machine_and_callbacks_come_in_a_later_frame_on_the_main_thread()
    {
        GameServices.Install(_rig.Engine, _dir);
        var client = Assert.IsType<EmbeddedGameServices>(GameServices.Client);
        // Install only chooses the client. Activate is a step of its own.
        Assert.Null(GameServices.Active);
        GameServices.Activate(client);

        var mainThread = Environment.CurrentManagedThreadId;
        int? signInThread = null;
        bool? signedIn = null, reported = null;
        client.Authenticate(ok => (signedIn, signInThread) = (ok, Environment.CurrentManagedThreadId));
        client.ReportScore(4_321, GameServices.Settings.ReportLeaderboardId, ok => reported = ok);
        // Still null straight after the calls: the callbacks must not run inside Authenticate or
        // ReportScore, but wait for a later frame.
        Assert.Null(signedIn);
        _rig.StepUntil(() => signedIn is not null && reported is not null);
        Assert.True(signedIn);
        Assert.True(reported);
        // The id was taken inside the callback, so this proves where the callback ran, not where
        // the work was done.
        Assert.Equal(mainThread, signInThread);
        Assert.True(File.Exists(Path.Combine(_dir, LocalBoard.FileName)));

        client.ShowLeaderboard(GameServices.Settings.ShownLeaderboardId);
        var panel = _rig.Runner.Scene.FindFirst<LeaderboardPanel>()!;
        // The panel opens at once with its loading text, and the figures arrive some frames later,
        // hence the wait below.
        Assert.Equal(LeaderboardScreen.Loading, panel.message.Value);
        _rig.StepUntil(() => panel.playerTotal.Value != "");
        // The score went in under the report id and is read under the shown id, so this also needs
        // the default ids to lead to the same board. With one player on it the rank is 1 of 1.
        Assert.Equal("TOTAL  4321", panel.playerTotal.Value);
        Assert.Equal("YOUR RANK  1 OF 1", panel.playerRank.Value);
    }

    [Fact]
    public void A_server_address_in_the_settings_picks_the_network_client()
    {
        WriteSettings("""{ "server": "http://127.0.0.1:5080", "reportLeaderboard": "weekly", "shownLeaderboard": "all_time" }""");
        GameServices.Install(_rig.Engine, _dir);
        Assert.IsType<NetworkGameServices>(GameServices.Client);
        Assert.Equal("weekly", GameServices.Settings.ReportLeaderboardId);
        Assert.Equal("all_time", GameServices.Settings.ShownLeaderboardId);
    }

    /// <summary>
    /// In order: JSON cut short, an array, an address that isn't http, text that is no address, a
    /// number for an address, markup in a name, a name of 25 letters, a board id with capitals and
    /// a space, a timeout of zero and a misspelt key.
    /// </summary>
    [Theory]
    [InlineData("{ \"server\": ")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "server": "ftp://example.org" }""")]
    [InlineData("""{ "server": "not an address" }""")]
    [InlineData("""{ "server": 5080 }""")]
    [InlineData("""{ "name": "<b>Ann</b>" }""")]
    [InlineData("""{ "name": "ABCDEFGHIJKLMNOPQRSTUVWXY" }""")]
    [InlineData("""{ "reportLeaderboard": "Drift Kings" }""")]
    [InlineData("""{ "timeoutSeconds": 0 }""")]
    [InlineData("""{ "sever": "http://127.0.0.1:5080" }""")]
    public void A_bad_settings_file_is_reported_once_and_the_defaults_used(string json)
    {
        WriteSettings(json);
        GameServices.Install(_rig.Engine, _dir);
        Assert.IsType<EmbeddedGameServices>(GameServices.Client);
        Assert.Equal(GameServicesSettings.Defaults, GameServices.Settings);
        // A few frames pass before counting, so an error repeated from frame to frame would show.
        _rig.Runner.Step(3);
        Assert.Single(_rig.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_name_is_chosen_once_and_kept()
    {
        WriteSettings("""{ "name": "  Ann  " }""");
        GameServices.Install(_rig.Engine, _dir);
        // Install has already saved the profile with the trimmed name, so changing the settings
        // afterwards has no effect on it.
        WriteSettings("""{ "name": "Bob" }""");
        var profile = PlayerProfile.Load(_dir, GameServicesSettings.Load(_dir, _rig.Engine.Log).Name, _ => { });
        Assert.Equal("Ann", profile.Name);
        // The profile is written to a temporary file and renamed into place; none may be left
        // over.
        Assert.False(File.Exists(Path.Combine(_dir, PlayerProfile.FileName + ".tmp")));
    }

    [Fact]
    public void Without_a_name_a_made_up_one_is_kept_until_the_player_gives_theirs()
    {
        var server = new Uri("http://127.0.0.1:5080/");
        var first = PlayerProfile.Load(_dir, null, _ => { });
        Assert.Matches(@"^Driver \d{4}$", first.Name);
        first.SetToken(server, "made-up-token");
        // The made-up name is saved, so a second load doesn't draw a new number.
        Assert.Equal(first.Name, PlayerProfile.Load(_dir, null, _ => { }).Name);

        var named = PlayerProfile.Load(_dir, "Ann", _ => { });
        Assert.Equal("Ann", named.Name);
        // Taking a real name drops the token, which had been stored under the made-up one.
        Assert.Null(named.TokenFor(server));
        // A name the player gave is final, unlike a made-up one: the later "Bob" is ignored.
        Assert.Equal("Ann", PlayerProfile.Load(_dir, "Bob", _ => { }).Name);
    }

    /// <summary>
    /// Spaces at the ends are trimmed. Null means that no usable name is left, as with a slash or
    /// an empty text.
    /// </summary>
    [Theory]
    [InlineData("root", "root")]
    [InlineData("  jo  ", "jo")]
    [InlineData("a/b", null)]
    [InlineData("", null)]
    public void Names_are_cleaned_to_what_the_server_accepts(string name, string? expected) =>
        Assert.Equal(expected, PlayerProfile.CleanName(name));

    [Fact]
    public void A_damaged_profile_is_reported_and_replaced()
    {
        File.WriteAllText(Path.Combine(_dir, PlayerProfile.FileName), "{ nope");
        var reports = new List<string>();
        var profile = PlayerProfile.Load(_dir, "Ann", reports.Add);
        Assert.Equal("Ann", profile.Name);
        Assert.Single(reports);
        // Loading with another name and still getting "Ann" shows that the replacement was saved,
        // not just held in memory.
        Assert.Equal("Ann", PlayerProfile.Load(_dir, "Bob", reports.Add).Name);
    }

    [Fact]
    public void A_profile_that_cant_be_saved_is_reported_once_and_kept_for_the_run()
    {
        // A folder where the file should be: every rename onto it fails, whoever runs the test.
        var path = Path.Combine(_dir, PlayerProfile.FileName);
        Directory.CreateDirectory(path);
        var reports = new List<string>();
        var profile = PlayerProfile.Load(_dir, "Ann", reports.Add);
        var server = new Uri("http://192.0.2.10:5080/");
        // Each new token brings another save that fails, yet only one report may come of them all.
        profile.SetToken(server, "token-one");
        profile.SetToken(server, "token-two");

        Assert.Contains("couldn't save the player profile", Assert.Single(reports));
        // The failed saves must not lose the token: the latest one stays in memory for the run.
        Assert.Equal("token-two", profile.TokenFor(server));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
