using Countersteer.Game.Services;

namespace Countersteer.Game.Tests.Services;

/// <summary>
/// A game-services client that records every call and answers sign-in as told, for tests of the menu's use of it
/// (put in with <see cref="GameServices.Use"/>). Callbacks are answered at once: the caller can't tell, since a
/// real client answers in a later frame on the same thread.
/// </summary>
public sealed class RecordingGameServices : IGameServicesClient
{
    public bool SignInSucceeds = true;
    public List<GameServicesConfiguration> Initialized { get; } = new();
    public int SignInRequests;
    public List<(long Score, string LeaderboardId)> Reports { get; } = new();
    public List<string> Shown { get; } = new();

    public void Initialize(GameServicesConfiguration configuration) => Initialized.Add(configuration);

    public void Authenticate(Action<bool> callback)
    {
        SignInRequests++;
        callback(SignInSucceeds);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        Reports.Add((score, leaderboardId));
        callback(SignInSucceeds);
    }

    public void ShowLeaderboard(string leaderboardId) => Shown.Add(leaderboardId);
}
