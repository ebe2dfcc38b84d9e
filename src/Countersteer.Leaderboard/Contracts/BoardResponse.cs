namespace Countersteer.Leaderboard;

/// <summary>GET /v1/boards/{board}: the top entries, how many players have a score, and the caller's own line.</summary>
public sealed record BoardResponse(string Board, long Players, IReadOnlyList<BoardEntry> Top, BoardEntry? You);
