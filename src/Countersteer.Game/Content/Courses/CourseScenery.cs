namespace Countersteer.Game.Content.Courses;

/// <summary>
/// One kind of scenery scattered round a course: how many pieces, from which seed, and the band they stand in:
/// no nearer than <see cref="Clear"/> metres beyond the backs of the walls, and no more than <see cref="Reach"/>
/// metres beyond that.
/// </summary>
public sealed record CourseScenery(string Kind, int Count, int Seed, float Clear, float Reach);
