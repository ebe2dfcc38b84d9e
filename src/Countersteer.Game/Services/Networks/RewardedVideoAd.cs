namespace Countersteer.Game.Services.Networks;

/// <summary>
/// The first network's rewarded video: one object per process, loaded for a unit id, shown as a video card. Watched
/// to the end it reports a reward and then its close; skipped, only the close. After a showing it must load again.
/// </summary>
public sealed class RewardedVideoAd
{
    /// <summary>What the network says a viewing earns; the game decides what, if anything, that is worth.</summary>
    public const string RewardType = "points";
    public const double RewardAmount = 4500;

    private readonly UnitAdClient _client;
    private AdLoad _state;
    private float _remaining;
    private string _unitId = "";

    internal RewardedVideoAd(UnitAdClient client) => _client = client;

    public event EventHandler<RewardEventArgs>? Rewarded;
    public event EventHandler? Closed;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;

    /// <summary>Starts a load unless one is under way, the video is loaded or on screen.</summary>
    public void Load(AdRequest request, string unitId)
    {
        if (_state != AdLoad.Idle) return;
        _unitId = unitId;
        _state = AdLoad.Loading;
        _remaining = _client.LoadTime(unitId);
    }

    public bool IsLoaded() => _state == AdLoad.Loaded;

    public void Show()
    {
        if (_state != AdLoad.Loaded) return;
        var settings = _client.Networks.Settings;
        if (_client.Networks.Stage.Present(_client.Networks.PickCreative(), isVideo: true, rewarded: true, settings.videoSeconds, OnEnded) is not null)
            _state = AdLoad.Showing;
    }

    internal void Tick(float dt)
    {
        if (_state != AdLoad.Loading) return;
        _remaining -= dt;
        if (_remaining > AdNetworks.Slack) return;
        if (_client.LoadProblem(_unitId) is { } problem)
        {
            _state = AdLoad.Idle;
            PostFailure(problem);
            return;
        }
        _state = AdLoad.Loaded;
    }

    // Apart from Tick: the compiler makes a lambda's captures on entry to the method that holds it, every frame.
    private void PostFailure(string problem)
    {
        var args = new AdFailedEventArgs(problem);
        _client.Networks.Post(() => FailedToLoad?.Invoke(this, args));
    }

    private void OnEnded(bool watched)
    {
        _state = AdLoad.Idle;
        _client.Networks.Post(() =>
        {
            if (watched) Rewarded?.Invoke(this, new RewardEventArgs(RewardType, RewardAmount));
            Closed?.Invoke(this, EventArgs.Empty);
        });
    }
}
