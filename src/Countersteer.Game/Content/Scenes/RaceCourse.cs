using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// A course already built in a race scene, as the race set-up needs it: where the cars wait, the checkpoint chain in
/// driving order (trigger boxes, only the first one's box collider switched on), the player's finish line (a trigger
/// box, switched off), the opponents' finish trigger, the course guide's waypoint container, and whether the walls
/// the bots' rays see are on layer 13 rather than 11.
/// </summary>
public sealed record RaceCourse(
    Vector3 StartPosition,
    float StartHeadingDegrees,
    IReadOnlyList<SceneObject> Checkpoints,
    SceneObject Finish,
    SceneObject BotFinish,
    SceneObject Waypoints,
    bool IsFakeCollider);
