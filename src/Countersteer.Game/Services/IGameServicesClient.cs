namespace Countersteer.Game.Services;

/// <summary>
/// The game-services client: sign-in, score reports and the leaderboard screen. Every callback arrives on the main
/// thread, in a later frame than the call; none of the operations waits on a disk or a network.
/// </summary>
public interface IGameServicesClient
{
    void Initialize(GameServicesConfiguration configuration);

    /// <summary>Signs the local player in; the callback gets whether it worked.</summary>
    void Authenticate(Action<bool> callback);

    /// <summary>Reports a score to a leaderboard, which keeps the player's highest; the callback gets whether it arrived.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>Opens the leaderboard screen over the active scene.</summary>
    void ShowLeaderboard(string leaderboardId);
}
