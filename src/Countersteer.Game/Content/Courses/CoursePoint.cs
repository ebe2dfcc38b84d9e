namespace Countersteer.Game.Content.Courses;

/// <summary>A control point of a course's centre line: ground position, and the road's height there (0 when flat).</summary>
public readonly record struct CoursePoint(float X, float Z, float Y = 0f);
