namespace Countersteer.Game.Services.Networks;

/// <summary>
/// A placement's video: it loads after the client starts and again after every showing, and is ready in between.
/// Loading waits while the network is offline, and nothing is ready then.
/// </summary>
public sealed class ShowablePlacementAd : PlacementContent
{
    private readonly PlacementAdClient _client;
    private State _state = State.Waiting;
    private float _remaining;
    private Action<ShowResult>? _finished;

    internal ShowablePlacementAd(PlacementAdClient client, string name, bool rewarded)
    {
        _client = client;
        Name = name;
        Rewarded = rewarded;
    }

    public string Name { get; }

    /// <summary>The card tells the player that watching to the end earns something.</summary>
    public bool Rewarded { get; }

    internal bool IsReady => _state == State.Ready && _client.Online;

    /// <summary>
    /// Shows the video if it is ready and no other card shows; the callback, if given, hears how it ended on a
    /// later frame, and hears <see cref="ShowResult.Failed"/> when it could not be shown.
    /// </summary>
    public void Show(Action<ShowResult>? finished = null)
    {
        var networks = _client.Networks;
        var showing = IsReady ? networks.Stage.Present(networks.PickCreative(), isVideo: true, Rewarded, networks.Settings.videoSeconds, OnEnded) : null;
        if (showing is null)
        {
            if (finished is not null) networks.Post(() => finished(ShowResult.Failed));
            return;
        }
        _state = State.Showing;
        _finished = finished;
    }

    internal void StartLoading()
    {
        _state = State.Loading;
        _remaining = _client.Networks.Settings.loadSeconds;
    }

    internal void Tick(float dt)
    {
        if (_state != State.Loading || !_client.Online) return;
        _remaining -= dt;
        if (_remaining <= AdNetworks.Slack) _state = State.Ready;
    }

    private void OnEnded(bool watched)
    {
        var finished = _finished;
        _finished = null;
        StartLoading();
        if (finished is not null) _client.Networks.Post(() => finished(watched ? ShowResult.Finished : ShowResult.Skipped));
    }

    private enum State { Waiting, Loading, Ready, Showing }
}
