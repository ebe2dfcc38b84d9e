using Countersteer.Engine;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Content.Screens;

/// <summary>A dark copy drawn just under a text that floats over the scene, so it reads against a bright sky.</summary>
public sealed class TextShadow : Component
{
    public Text source = null!;
    public Text shadow = null!;

    // After the frame's updates, so the copy shows this frame's value.
    protected override void OnLateFrame() => shadow.CopyFrom(source);
}
