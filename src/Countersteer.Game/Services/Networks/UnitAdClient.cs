namespace Countersteer.Game.Services.Networks;

/// <summary>
/// The first ad network's client: interstitials made per unit id, and the one rewarded video of the process. A load
/// takes the settings' moment and fails when the network is offline, the client has no application id or the ad
/// no unit id.
/// </summary>
public sealed class UnitAdClient
{
    private readonly List<InterstitialAd> _interstitials = new();

    internal UnitAdClient(AdNetworks networks)
    {
        Networks = networks;
        Online = networks.Settings.firstNetworkOnline;
        RewardedVideo = new RewardedVideoAd(this);
    }

    internal AdNetworks Networks { get; }

    /// <summary>Starts from the settings; a test may pull the plug at any moment.</summary>
    public bool Online { get; set; }

    /// <summary>The application id the client was initialised with; null before.</summary>
    public string? AppId { get; private set; }

    /// <summary>The single rewarded-video object, shared by the whole process.</summary>
    public RewardedVideoAd RewardedVideo { get; }

    /// <summary>Interstitials made and not yet destroyed.</summary>
    public int LiveInterstitials => _interstitials.Count;

    /// <summary>The first call sets the application id; later calls change nothing.</summary>
    public void Initialize(string appId) => AppId ??= appId;

    public InterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new InterstitialAd(this, unitId);
        _interstitials.Add(ad);
        return ad;
    }

    /// <summary>Why a load for this unit can't succeed now; null when it can.</summary>
    internal string? LoadProblem(string unitId)
    {
        if (string.IsNullOrEmpty(AppId)) return "the client has no application id";
        if (!Online) return "no connection to the ad network";
        if (string.IsNullOrEmpty(unitId)) return "no ad unit id";
        return null;
    }

    /// <summary>How long a load takes: a moment online, none at all when it is bound to fail.</summary>
    internal float LoadTime(string unitId) => LoadProblem(unitId) is null ? Networks.Settings.loadSeconds : 0f;

    internal void Forget(InterstitialAd ad) => _interstitials.Remove(ad);

    internal void Tick(float dt)
    {
        for (var i = 0; i < _interstitials.Count; i++) _interstitials[i].Tick(dt);
        RewardedVideo.Tick(dt);
    }
}
