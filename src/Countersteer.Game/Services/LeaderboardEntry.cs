namespace Countersteer.Game.Services;

/// <summary>One line of a leaderboard; equal scores share a rank.</summary>
public sealed record LeaderboardEntry(long Rank, string Name, long Score);
