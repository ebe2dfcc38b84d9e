using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Content.Courses;

/// <summary>The materials a course is built with; each environment has its own.</summary>
public sealed record CourseSurfaces(Material Road, Material Kerb, Material RunOff, Material Wall, Material Ground)
{
    /// <summary>Metres of road per repeat of its texture along the course.</summary>
    public float RoadRepeat { get; init; } = 8f;
}
