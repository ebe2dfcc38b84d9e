using Countersteer.Engine;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Content.Scenes;

/// <summary>Stands in for the loading scene: clears the way-home flag and moves on to the garage.</summary>
public sealed class LoadingStandIn : Component
{
    protected override void OnStart()
    {
        Time.Scale = 1f;
        CallLater(nameof(Next), 1.5f);
    }

    public void Next()
    {
        LoadingScript.Home = false;
        Engine.LoadScene(SceneNames.Garage);
    }
}
