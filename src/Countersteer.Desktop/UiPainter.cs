using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>Draws the active scene's UI canvas over the 3-D view. Placeholder.</summary>
internal sealed class UiPainter : IDisposable
{
    public void Draw(Scene scene, int screenWidth, int screenHeight) { }
    public void Dispose() { }
}
