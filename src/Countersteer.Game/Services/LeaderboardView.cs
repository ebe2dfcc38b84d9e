namespace Countersteer.Game.Services;

/// <summary>What the leaderboard screen shows: the top lines, how many players there are, and the player's own line.</summary>
public sealed record LeaderboardView(string LeaderboardId, IReadOnlyList<LeaderboardEntry> Top, long Players, LeaderboardEntry? Player);
