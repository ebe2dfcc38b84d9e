using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Content.Courses;

/// <summary>The materials a course is built with; each environment has its own.</summary>
public sealed record CourseSurfaces(Material Road, Material Kerb, Material RunOff, Material Wall, Material Ground)
{
    /// <summary>Metres of road per repeat of its texture along the course.</summary>
    public float RoadRepeat { get; init; } = 8f;

    /// <summary>The inside of a roof over the course; the walls' material when left out.</summary>
    public Material? Roof { get; init; }

    /// <summary>The lie of the land away from the road, height at (x, z); flat ground when left out.</summary>
    public Func<float, float, float>? Terrain { get; init; }
}
