namespace Countersteer.Leaderboard.Tests;

public sealed class AddressTests
{
    // Other machines get in only when someone says so: by default the service answers this machine alone.
    [Theory]
    [InlineData(new string[0], "http://127.0.0.1:5080")]
    [InlineData(new[] { "--urls", "http://0.0.0.0:6123" }, "http://0.0.0.0:6123")]
    public async Task It_listens_on_loopback_unless_an_address_is_given(string[] args, string expected)
    {
        await using var app = LeaderboardApp.Build(args);
        Assert.Equal(expected, app.Configuration["urls"]);
    }
}
