using Countersteer.Engine.Rendering;

namespace Countersteer.Engine;

public sealed partial class GameEngine
{
    /// <summary>Cameras, image effects, full-screen passes and the render-texture pool; draws nothing until the host sets a device.</summary>
    public Graphics Graphics { get; } = new();
}
