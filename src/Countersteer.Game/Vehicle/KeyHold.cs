using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Vehicle;

/// <summary>
/// Holds an on-screen button pressed while either of two keys is held, so a key drives exactly what a
/// click on the button does (the friction switching included).
/// </summary>
public sealed class KeyHold : Component
{
    public Button button = null!;
    public Key key;
    public Key altKey;
    private bool held;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        var now = input.IsKeyDown(key) || (altKey != Key.None && input.IsKeyDown(altKey));
        if (now == held) return;
        held = now;
        if (now) button.Press();
        else button.Release(click: false);
    }

    protected override void OnDisable()
    {
        if (!held) return;
        held = false;
        button.Release(click: false);
    }
}
