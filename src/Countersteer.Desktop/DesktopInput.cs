using Countersteer.Engine.Input;

namespace Countersteer.Desktop;

/// <summary>Reads the mouse, keyboard and gamepad into the engine's input state. Placeholder.</summary>
internal sealed class DesktopInput
{
    public void Poll(InputState input, float frameSeconds) { }
}
