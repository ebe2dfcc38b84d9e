using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Physics settings of the whole game, kept across scene loads: the layer matrix, gravity and how finely
/// each fixed step is cut. A scene's world reads them every step.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>Which layers collide; set once by the game at start-up.</summary>
    public LayerCollisionMatrix Layers { get; } = new();

    /// <summary>Metres per second squared.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Solver sub-steps per fixed step. The fixed step stays 0.02 s for the game; 3 keeps each solver step
    /// at 1/150 s, well inside the 1/60 s the solver is built for.
    /// </summary>
    public int SubstepCount = 3;

    /// <summary>Bodies that stay still for a second go to sleep and cost nothing until touched.</summary>
    public bool AllowSleeping = true;
}
