/*
 * Builds the leaderboard web app and runs it until it shuts down; rejected settings end the
 * process with exit code 2 and a database that can't be opened with 1, each explained on standard
 * error.
 */
using Countersteer.Leaderboard;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;

WebApplication app;
try
{
    app = LeaderboardApp.Build(args);
}
catch (OptionsValidationException e)
{
    Console.Error.WriteLine($"Countersteer.Leaderboard: bad settings: {string.Join("; ", e.Failures)}");
    return 2;
}
catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Countersteer.Leaderboard: can't open the database: {e.Message}");
    return 1;
}
app.Run();
return 0;

/// <summary>The service's entry point; the test host starts it through this type.</summary>
public partial class Program;
