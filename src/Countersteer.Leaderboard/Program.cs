using Countersteer.Leaderboard;

LeaderboardApp.Build(args).Run();

/// <summary>The service's entry point; the test host starts it through this type.</summary>
public partial class Program;
