/*
 * Checks that the service refuses unusable settings while being built, and that it creates its
 * database along with any missing parent folders.
 */
using Microsoft.Extensions.Options;

namespace Countersteer.Leaderboard.Tests;

public sealed class SettingsTests
{
    /// <summary>
    /// MaxTop is tried on both sides of its range, 0 and 1001; the two rate settings share one
    /// message.
    /// </summary>
    [Theory]
    [InlineData("--Leaderboard:RequestBurst", "0", "RequestBurst and RequestsPerSecond")]
    [InlineData("--Leaderboard:RequestsPerSecond", "0", "RequestBurst and RequestsPerSecond")]
    [InlineData("--Leaderboard:MaxTop", "0", "MaxTop")]
    [InlineData("--Leaderboard:MaxTop", "1001", "MaxTop")]
    public void Settings_that_would_refuse_every_request_stop_the_service_before_it_starts(string setting, string value, string named)
    {
        using var folder = new TempFolder();
        var refused = Assert.Throws<OptionsValidationException>(() =>
            LeaderboardApp.Build(["--Leaderboard:Database", folder.File("board.db"), setting, value]));
        Assert.Contains(named, refused.Message);
    }

    [Fact]
    public async Task A_database_in_a_folder_not_made_yet_is_made_with_it()
    {
        using var folder = new TempFolder();
        var database = Path.Combine(folder.Path, "first", "run", "board.db");
        using var host = new LeaderboardHost(database);
        // The factory starts the service lazily, so this sign-in is what brings it up and makes it
        // write.
        await host.SignInAsync("Ann");
        Assert.True(File.Exists(database));
    }
}
