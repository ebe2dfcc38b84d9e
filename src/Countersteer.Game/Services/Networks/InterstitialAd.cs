namespace Countersteer.Game.Services.Networks;

/// <summary>
/// A full-screen card of the first network for one unit id. It loads once, shows once and is closed by the player;
/// a failed load may be tried again on the same object, a closed one is spent.
/// </summary>
public sealed class InterstitialAd
{
    private readonly UnitAdClient _client;
    private readonly UnitAdLoad _load;
    private AdShowing? _showing;

    internal InterstitialAd(UnitAdClient client, string unitId)
    {
        _client = client;
        UnitId = unitId;
        _load = new UnitAdLoad(client, args => FailedToLoad?.Invoke(this, args));
    }

    public string UnitId { get; }

    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler? Closed;

    public void Load(AdRequest request) => _load.Start(UnitId);

    public bool IsLoaded() => _load.State == AdLoad.Loaded;

    /// <summary>Puts the card on screen if it has loaded and no other card shows.</summary>
    public void Show()
    {
        if (_load.State != AdLoad.Loaded) return;
        _showing = _client.Networks.Stage.Present(_client.Networks.PickCreative(), isVideo: false, rewarded: false, 0f, _ => OnClosed());
        if (_showing is not null) _load.State = AdLoad.Showing;
    }

    /// <summary>Releases the ad: a card still on screen goes without a word, and no event follows.</summary>
    public void Destroy()
    {
        if (_load.State == AdLoad.Destroyed) return;
        var showing = _load.State == AdLoad.Showing ? _showing : null;
        _load.State = AdLoad.Destroyed;
        if (showing is not null) _client.Networks.Stage.End(showing, watched: false, quietly: true);
        _client.Forget(this);
    }

    internal void Tick(float dt) => _load.Tick(dt);

    private void OnClosed()
    {
        _load.State = AdLoad.Closed;
        _showing = null;
        _client.Networks.Post(() =>
        {
            if (_load.State != AdLoad.Destroyed) Closed?.Invoke(this, EventArgs.Empty);
        });
    }
}
