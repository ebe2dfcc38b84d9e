namespace Countersteer.Leaderboard;

/// <summary>The token is shown this once; the service keeps only its hash.</summary>
public sealed record SignInResponse(long PlayerId, string Name, string Token);
