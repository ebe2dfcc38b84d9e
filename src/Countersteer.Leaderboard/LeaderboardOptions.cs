namespace Countersteer.Leaderboard;

/// <summary>The service's settings, read from the "Leaderboard" section (appsettings, environment, command line).</summary>
public sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";

    /// <summary>Loopback only unless told otherwise: a group opens it to their network on purpose.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The SQLite file; created with its folder on first start. By default in the user's data folder.</summary>
    public string Database { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "countersteer-leaderboard", "leaderboard.db");

    /// <summary>Requests a client may make in a burst before it is slowed to <see cref="RequestsPerSecond"/>.</summary>
    public int RequestBurst { get; set; } = 60;

    public int RequestsPerSecond { get; set; } = 10;

    /// <summary>The most entries one board request may ask for.</summary>
    public int MaxTop { get; set; } = 100;
}
