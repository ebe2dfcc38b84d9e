using Countersteer.Engine;
using Countersteer.Game.Content.Screens;

namespace Countersteer.Game.Services;

/// <summary>
/// The game services with no server: the local player profile always signs in, and scores go to the leaderboard
/// kept on this machine. The database work runs off the main thread; results come back on it.
/// </summary>
public sealed class EmbeddedGameServices : IGameServicesClient, IDisposable
{
    private readonly GameEngine _engine;
    private readonly PlayerProfile _profile;
    private readonly LocalBoard _board;
    private readonly SerialWorker _worker;

    public EmbeddedGameServices(GameEngine engine, PlayerProfile profile, LocalBoard board, SerialWorker worker)
    {
        _engine = engine;
        _profile = profile;
        _board = board;
        _worker = worker;
    }

    public GameServicesConfiguration? Configuration { get; private set; }

    public void Initialize(GameServicesConfiguration configuration) => Configuration = configuration;

    public void Authenticate(Action<bool> callback) => _worker.Run(() => true, false, callback);

    public void ReportScore(long score, string leaderboardId, Action<bool> callback) =>
        _worker.Run(() => _board.Report(leaderboardId, _profile.Name, score), false, callback);

    public void ShowLeaderboard(string leaderboardId)
    {
        var panel = LeaderboardScreen.Open(_engine.ActiveScene);
        _worker.Run<LeaderboardView?>(() => _board.Read(leaderboardId, LeaderboardScreen.Rows, _profile.Name), null, view =>
        {
            if (!panel.IsOpen) return;
            if (view is null) panel.ShowMessage(LeaderboardScreen.Unreachable);
            else panel.Show(view);
        });
    }

    /// <summary>Waits for the database work handed over so far.</summary>
    public void Drain() => _worker.Drain();

    public void Dispose()
    {
        _worker.Drain();
        _board.Dispose();
    }
}
