using Countersteer.Engine;
using Countersteer.Game.Menu;
using Countersteer.Game.Services;

namespace Countersteer.Game.Content.Scenes;

/// <summary>Stands in for the loading scene: on the way home shows one advertisement, clears the flag and moves on to the garage.</summary>
public sealed class LoadingStandIn : Component
{
    protected override void OnStart()
    {
        Time.Scale = 1f;
        if (LoadingScript.Home)
        {
            // The second network's video when ready, else the first network's interstitial when loaded; no waiting.
            if (VideoAddsManager.Instance!.isVideoRead()) VideoAddsManager.Instance.ShowVideo();
            else AddsManager.addmanager!.ShowInter();
        }
        CallLater(nameof(Next), 1.5f);
    }

    public void Next()
    {
        LoadingScript.Home = false;
        Engine.LoadScene(SceneNames.Garage);
    }
}
