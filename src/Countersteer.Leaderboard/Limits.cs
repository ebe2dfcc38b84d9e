namespace Countersteer.Leaderboard;

/// <summary>Sizes every field and request is held to.</summary>
public static class Limits
{
    public const int MaxNameLength = 24;
    public const int MaxBoardIdLength = 64;
    public const int DefaultTop = 10;

    /// <summary>A sign-in or a report is a few dozen bytes; anything near this is not one.</summary>
    public const int MaxBodyBytes = 1024;

    /// <summary>Bearer tokens are 32 random bytes in base64url: 43 characters.</summary>
    public const int TokenLength = 43;
}
