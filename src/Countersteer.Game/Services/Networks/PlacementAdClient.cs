using Countersteer.Engine;

namespace Countersteer.Game.Services.Networks;

/// <summary>
/// The second ad network's client: videos by placement name. Once initialised with a game id each placement loads
/// (the settings' moment, and only while the network is online) and is ready until it is shown.
/// </summary>
public sealed class PlacementAdClient
{
    private readonly ShowablePlacementAd[] _placements;

    internal PlacementAdClient(AdNetworks networks, (string Name, bool Rewarded)[] placements)
    {
        Networks = networks;
        Online = networks.Settings.secondNetworkOnline;
        _placements = new ShowablePlacementAd[placements.Length];
        for (var i = 0; i < placements.Length; i++) _placements[i] = new ShowablePlacementAd(this, placements[i].Name, placements[i].Rewarded);
    }

    internal AdNetworks Networks { get; }

    /// <summary>Starts from the settings; a test may pull the plug at any moment.</summary>
    public bool Online { get; set; }

    /// <summary>The game id the client was initialised with; null before.</summary>
    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>Every desktop can show the cards.</summary>
    public bool IsSupported() => true;

    /// <summary>The first call with a game id starts the placements loading; later calls change nothing.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (GameId is not null) return;
        if (string.IsNullOrEmpty(gameId))
        {
            Networks.Engine.Log.Error("the video ad network was given no game id; no video will be ready");
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        foreach (var placement in _placements) placement.StartLoading();
    }

    public bool IsReady(string placement) => Find(placement)?.IsReady ?? false;

    /// <summary>The placement's video, or content that is no ad for a name the network doesn't serve.</summary>
    public PlacementContent GetPlacementContent(string placement) => Find(placement) ?? PlacementContent.Nothing;

    internal void Tick(float dt)
    {
        for (var i = 0; i < _placements.Length; i++) _placements[i].Tick(dt);
    }

    private ShowablePlacementAd? Find(string name)
    {
        foreach (var placement in _placements)
            if (placement.Name == name) return placement;
        return null;
    }
}
