namespace Countersteer.Leaderboard;

/// <summary>POST /v1/signin.</summary>
public sealed record SignInRequest(string? Name);
