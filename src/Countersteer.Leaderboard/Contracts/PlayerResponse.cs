namespace Countersteer.Leaderboard;

/// <summary>GET /v1/me.</summary>
public sealed record PlayerResponse(long PlayerId, string Name);
