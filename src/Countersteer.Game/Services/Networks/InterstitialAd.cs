namespace Countersteer.Game.Services.Networks;

/// <summary>
/// A full-screen card of the first network for one unit id. It loads once, shows once and is closed by the player;
/// a failed load may be tried again on the same object, a closed one is spent.
/// </summary>
public sealed class InterstitialAd
{
    private readonly UnitAdClient _client;
    private AdLoad _state;
    private float _remaining;
    private AdShowing? _showing;

    internal InterstitialAd(UnitAdClient client, string unitId)
    {
        _client = client;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler? Closed;

    public void Load(AdRequest request)
    {
        if (_state != AdLoad.Idle) return;
        _state = AdLoad.Loading;
        _remaining = _client.LoadTime(UnitId);
    }

    public bool IsLoaded() => _state == AdLoad.Loaded;

    /// <summary>Puts the card on screen if it has loaded and no other card shows.</summary>
    public void Show()
    {
        if (_state != AdLoad.Loaded) return;
        _showing = _client.Networks.Stage.Present(_client.Networks.PickCreative(), isVideo: false, rewarded: false, 0f, _ => OnClosed());
        if (_showing is not null) _state = AdLoad.Showing;
    }

    /// <summary>Releases the ad: a card still on screen goes without a word, and no event follows.</summary>
    public void Destroy()
    {
        if (_state == AdLoad.Destroyed) return;
        var showing = _state == AdLoad.Showing ? _showing : null;
        _state = AdLoad.Destroyed;
        if (showing is not null) _client.Networks.Stage.End(showing, watched: false, quietly: true);
        _client.Forget(this);
    }

    internal void Tick(float dt)
    {
        if (_state != AdLoad.Loading) return;
        _remaining -= dt;
        if (_remaining > AdNetworks.Slack) return;
        if (_client.LoadProblem(UnitId) is { } problem)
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
        _client.Networks.Post(() =>
        {
            if (_state != AdLoad.Destroyed) FailedToLoad?.Invoke(this, args);
        });
    }

    private void OnClosed()
    {
        _state = AdLoad.Closed;
        _showing = null;
        _client.Networks.Post(() =>
        {
            if (_state != AdLoad.Destroyed) Closed?.Invoke(this, EventArgs.Empty);
        });
    }
}
