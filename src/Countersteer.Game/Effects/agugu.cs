using Countersteer.Engine;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Effects;

/// <summary>On a camera: throws away the contents of a render texture once the camera has drawn.</summary>
public sealed class agugu : Component
{
    public RenderTexture red = null!;

    protected override void OnPostRender() => red.DiscardContents();
}
