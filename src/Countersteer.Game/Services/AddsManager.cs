using System.Globalization;
using Countersteer.Engine;
using Countersteer.Game.Services.Networks;

namespace Countersteer.Game.Services;

/// <summary>
/// Drives the first ad network: keeps an interstitial loaded at all times, showing it when asked, and holds the
/// handlers of that network's rewarded video. Its object lives for the whole process; the first one that starts is
/// the shared <see cref="addmanager"/>, and any later one only initialises the client.
/// </summary>
public sealed class AddsManager : Component
{
    /// <summary>Seconds between a failed interstitial load and the next try.</summary>
    public const float RetrySeconds = 15f;

    public string AppId = AdSettings.DefaultAppId;
    public string InterAddID = AdSettings.DefaultInterstitialId;
    public string RewardedVantroId = AdSettings.DefaultRewardedId;

    /// <summary>The current interstitial; replacing it releases the one before.</summary>
    public InterstitialAd? interAdd;

    /// <summary>The client's one rewarded video, once <see cref="ReuqestRewardeVantro"/> has run.</summary>
    public RewardedVideoAd? rewardedVantro;

    /// <summary>The shared instance: the first manager that started.</summary>
    public static AddsManager? addmanager;

    private static bool s_rewardedHandlersAttached;

    // Before the scene's own components, so a loading scene that starts with it finds the shared instance.
    protected override int StartOrder => -100;

    private UnitAdClient Client => AdNetworks.Of(Engine).First;

    protected override void OnCreate() => Engine.KeepAcrossLoads(Owner);

    protected override void OnStart()
    {
        Client.Initialize(AppId);
        if (addmanager is { Owner.Destroyed: false }) return;
        addmanager = this;
        ReuqestInter();
    }

    /// <summary>Shows the interstitial if it has loaded; otherwise nothing.</summary>
    public void ShowInter()
    {
        if (interAdd is not null && interAdd.IsLoaded()) interAdd.Show();
    }

    /// <summary>Creates and loads a fresh interstitial.</summary>
    public void ReuqestInter()
    {
        // Exactly one interstitial object at a time, also when a failed one is replaced.
        interAdd?.Destroy();
        interAdd = Client.CreateInterstitial(InterAddID);
        interAdd.FailedToLoad += HandleOnAdFailedToLoad;
        interAdd.Closed += HandleOnAdClosed;
        interAdd.Load(AdRequest.Build());
    }

    public void HandleOnAdFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Log.Info(" failed add " + args.Message);
        CallLater(nameof(ReuqestInter), RetrySeconds);
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        interAdd?.Destroy();
        ReuqestInter();
    }

    /// <summary>Loads the rewarded video. Nothing in the game asks for it, so it never loads unless called.</summary>
    public void ReuqestRewardeVantro()
    {
        rewardedVantro = Client.RewardedVideo;
        if (!s_rewardedHandlersAttached)
        {
            rewardedVantro.Rewarded += HandleRewardBasedVideoRewarded;
            rewardedVantro.Closed += HandleRewardBasedVideoClosed;
            rewardedVantro.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
            s_rewardedHandlersAttached = true;
        }
        rewardedVantro.Load(AdRequest.Build(), RewardedVantroId);
    }

    /// <summary>Shows the rewarded video if it has loaded; otherwise nothing.</summary>
    public void ShowRewardedVantro()
    {
        if (rewardedVantro is not null && rewardedVantro.IsLoaded()) rewardedVantro.Show();
    }

    /// <summary>Grants nothing: the reward the player is promised comes from the second network's video.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, RewardEventArgs args)
    {
        Log.Info(" reward amount " + args.Amount.ToString(CultureInfo.InvariantCulture));
        ReuqestRewardeVantro();
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Log.Info(" reward closed! ");
        ReuqestRewardeVantro();
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args) => Log.Info(" add fail rewarded");

    /// <summary>The values at process start.</summary>
    internal static void ResetShared()
    {
        addmanager = null;
        s_rewardedHandlersAttached = false;
    }
}
