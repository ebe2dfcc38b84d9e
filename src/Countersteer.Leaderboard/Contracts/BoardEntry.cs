namespace Countersteer.Leaderboard;

/// <summary>One line of a board. Equal scores share a rank.</summary>
public sealed record BoardEntry(long Rank, string Name, long Score);
