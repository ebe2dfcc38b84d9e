namespace Countersteer.Leaderboard;

/// <summary>POST /v1/boards/{board}/scores.</summary>
public sealed record ScoreReport(long? Score);
