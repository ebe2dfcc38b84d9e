namespace Countersteer.Engine;

public sealed partial class GameEngine
{
    /// <summary>Game-wide physics settings: layer matrix, gravity, sub-steps.</summary>
    public PhysicsSettings Physics { get; } = new();
}
