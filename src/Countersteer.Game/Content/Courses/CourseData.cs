namespace Countersteer.Game.Content.Courses;

/// <summary>
/// One course as its file gives it. Lengths in metres, <see cref="Banking"/> in degrees: the road's tilt into the
/// tightest corner, the others tilted in proportion to their curvature, straights flat.
/// </summary>
public sealed record CourseData(
    string FileName,
    string Theme,
    float RoadWidth,
    float KerbWidth,
    float RunOff,
    float WallHeight,
    float Banking,
    int Checkpoints,
    float StartDistance,
    float StartOffset,
    bool InnerWall,
    IReadOnlyList<CoursePoint> Points)
{
    /// <summary>From the centre line to the foot of each wall.</summary>
    public float WallOffset => RoadWidth * 0.5f + KerbWidth + RunOff;

    /// <summary>How far each kerb rises from the road's edge to its outer edge; the run-off lies at that height.</summary>
    public float KerbHeight { get; init; }

    /// <summary>Stretches of the course under a roof.</summary>
    public IReadOnlyList<CourseRoof> Roofs { get; init; } = [];

    /// <summary>Scenery the look scatters round the course, each set from its own seed.</summary>
    public IReadOnlyList<CourseScenery> Scenery { get; init; } = [];
}
