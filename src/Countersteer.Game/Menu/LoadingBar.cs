using Countersteer.Engine;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Menu;

/// <summary>Fills the loading scene's bar over the wait before the next scene loads.</summary>
public sealed class LoadingBar : Component
{
    public Image bar = null!;
    private float _elapsed;

    protected override void OnFrame()
    {
        _elapsed += Time.DeltaTime;
        bar.FillAmount = Maths.Clamp01(_elapsed / LoadingScript.Wait);
    }
}
