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
    private readonly UnitAdLoad _load;

    internal RewardedVideoAd(UnitAdClient client)
    {
        _client = client;
        _load = new UnitAdLoad(client, args => FailedToLoad?.Invoke(this, args));
    }

    public event EventHandler<RewardEventArgs>? Rewarded;
    public event EventHandler? Closed;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;

    /// <summary>Starts a load unless one is under way, the video is loaded or on screen.</summary>
    public void Load(AdRequest request, string unitId) => _load.Start(unitId);

    public bool IsLoaded() => _load.State == AdLoad.Loaded;

    public void Show()
    {
        if (_load.State != AdLoad.Loaded) return;
        var settings = _client.Networks.Settings;
        if (_client.Networks.Stage.Present(_client.Networks.PickCreative(), isVideo: true, rewarded: true, settings.videoSeconds, OnEnded) is not null)
            _load.State = AdLoad.Showing;
    }

    internal void Tick(float dt) => _load.Tick(dt);

    private void OnEnded(bool watched)
    {
        _load.State = AdLoad.Idle;
        _client.Networks.Post(() =>
        {
            if (watched) Rewarded?.Invoke(this, new RewardEventArgs(RewardType, RewardAmount));
            Closed?.Invoke(this, EventArgs.Empty);
        });
    }
}
