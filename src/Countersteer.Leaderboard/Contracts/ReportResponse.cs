namespace Countersteer.Leaderboard;

/// <summary>The player's best on the board after the report, and its rank.</summary>
public sealed record ReportResponse(long Best, long Rank);
