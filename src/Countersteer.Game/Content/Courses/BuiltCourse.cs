using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Content.Courses;

/// <summary>
/// The handles of a built course: where the cars start, the checkpoint chain in order (only the first armed), the
/// player's finish line (disarmed), the opponents' finish trigger (armed), the waypoint container whose children
/// are the course guide's waypoints in course order, the walls, and the centre line for a test pilot to follow.
/// </summary>
public sealed record BuiltCourse(
    CourseData Data,
    CourseLine Line,
    SceneObject Root,
    SceneObject Start,
    Vector3 StartPosition,
    Quaternion StartRotation,
    IReadOnlyList<SceneObject> Checkpoints,
    SceneObject Finish,
    SceneObject BotFinish,
    SceneObject Waypoints,
    IReadOnlyList<SceneObject> Walls)
{
    public float LapLength => Line.Length;

    /// <summary>How far along the lap the finish line lies, in metres from the first control point.</summary>
    public float FinishDistance { get; init; }

    /// <summary>The ground the course lies in.</summary>
    public required CourseTerrain Terrain { get; init; }

    /// <summary>Where each of the file's scenery sets stands, in the file's order.</summary>
    public IReadOnlyList<ScenerySpot[]> Scenery { get; init; } = [];
}
