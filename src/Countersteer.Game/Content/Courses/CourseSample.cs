using System.Numerics;

namespace Countersteer.Game.Content.Courses;

/// <summary>
/// A point of a course's smoothed centre line, on the road's surface: the heading along the course, the level
/// direction to its right, the distance from the first control point, and the road's tilt there in degrees
/// (positive: the right side lower, as in a right-hand corner).
/// </summary>
public readonly record struct CourseSample(Vector3 Position, Vector3 Forward, Vector3 Right, float Distance, float Bank);
