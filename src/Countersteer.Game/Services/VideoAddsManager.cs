using Countersteer.Engine;
using Countersteer.Game.Menu;
using Countersteer.Game.Services.Networks;

namespace Countersteer.Game.Services;

/// <summary>
/// Drives the second ad network, by placement: "video" between races, "rewardedVideo" on the player's request,
/// whose viewing to the end adds <see cref="Reward"/> drift points to the balance. Belongs to its scene; the first
/// one that starts while no live one exists is the shared <see cref="Instance"/>. Its checks and shows go straight
/// to the client, so they work on whichever instance they are called.
/// </summary>
public sealed class VideoAddsManager : Component
{
    public const int Reward = 4500;

    public string gameId = AdSettings.DefaultGameId;

    public static VideoAddsManager? Instance;

    // Before the scene's own components, so a loading scene that starts with it finds the shared instance.
    protected override int StartOrder => -100;

    private PlacementAdClient Client => AdNetworks.Of(Engine).Second;

    protected override void OnStart()
    {
        if (Client.IsSupported()) Client.Initialize(gameId, testMode: false);
        if (Instance is null || Instance.Owner.Destroyed) Instance = this;
    }

    public bool isVideoRead() => Client.IsReady(AdNetworks.VideoPlacement);

    /// <summary>Shows the between-race video, with no result handling.</summary>
    public void ShowVideo()
    {
        if (Client.GetPlacementContent(AdNetworks.VideoPlacement) is ShowablePlacementAd ad) ad.Show();
    }

    public bool isRewardedReady() => Client.IsReady(AdNetworks.RewardedPlacement);

    public void ShowRewarded()
    {
        if (Client.GetPlacementContent(AdNetworks.RewardedPlacement) is ShowablePlacementAd ad) ad.Show(HandleShowResult);
    }

    /// <summary>Grants the reward for a video watched to the end; a skipped or failed one earns nothing.</summary>
    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                MainMenuHandler.CurrentDiftPoints += Reward;
                Store.SetInt(SavedKeys.DriftPoints, MainMenuHandler.CurrentDiftPoints);
                break;
            case ShowResult.Skipped:
                Log.Warning("The player skipped the video - DO NOT REWARD!");
                break;
            case ShowResult.Failed:
                Log.Error("Video failed to show");
                break;
        }
    }
}
