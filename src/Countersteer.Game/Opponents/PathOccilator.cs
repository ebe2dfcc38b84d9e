using Countersteer.Engine;

namespace Countersteer.Game.Opponents;

/// <summary>The course guide. For now only its process-wide flags.</summary>
public sealed class PathOccilator : Component
{
    /// <summary>The player faces along the course; while false no car scores.</summary>
    public static bool IsRigtDirection = true;
    /// <summary>An opponent is being put back; only one at a time.</summary>
    public static bool Respawning;
}
