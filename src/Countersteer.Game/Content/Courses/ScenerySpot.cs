using System.Numerics;

namespace Countersteer.Game.Content.Courses;

/// <summary>Where one piece of scattered scenery stands: its foot on the ground, its turn, a size between 0 and 1, and its distance from the centre line.</summary>
public readonly record struct ScenerySpot(Vector3 Foot, float Yaw, float Size, float FromLine);
