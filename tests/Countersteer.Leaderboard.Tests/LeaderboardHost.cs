using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace Countersteer.Leaderboard.Tests;

/// <summary>The service on a database file of the test's choosing, in production mode, optionally on real loopback sockets.</summary>
public sealed class LeaderboardHost : WebApplicationFactory<Program>
{
    private readonly string _database;
    private readonly Dictionary<string, string?> _settings;

    /// <summary>A clock for the service; one that throws stands in for storage failing mid-request.</summary>
    public TimeProvider? Clock { get; init; }

    public LeaderboardHost(string database, bool kestrel = false, int burst = 100_000, int perSecond = 100_000, int port = 0)
    {
        _database = database;
        _settings = new()
        {
            ["Leaderboard:Database"] = database,
            ["Leaderboard:RequestBurst"] = burst.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Leaderboard:RequestsPerSecond"] = perSecond.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        // Bound by Kestrel's own options: asking the factory for a port makes it rewrite the server's addresses after
        // the app has begun binding them, which throws now and then.
        if (kestrel) UseKestrel(options => options.Listen(System.Net.IPAddress.Loopback, port));
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        // Production, so nothing the developer pages would show can leak into an answer.
        builder.UseEnvironment("Production");
        foreach (var (key, value) in _settings) builder.UseSetting(key, value);
        if (Clock is { } clock) builder.ConfigureServices(services => services.AddSingleton(clock));
    }

    /// <summary>Signs a new player in and returns a client that sends their token.</summary>
    public async Task<(HttpClient Client, SignInResponse Player)> SignInAsync(string name)
    {
        var client = CreateClient();
        var response = await client.PostAsJsonAsync("/v1/signin", new { name });
        response.EnsureSuccessStatusCode();
        var player = (await response.Content.ReadFromJsonAsync<SignInResponse>())!;
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        return (client, player);
    }

    public string DatabasePath => _database;

    /// <summary>A loopback port free at the moment of asking, for a server started on it.</summary>
    public static int FreeLoopbackPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }
}
