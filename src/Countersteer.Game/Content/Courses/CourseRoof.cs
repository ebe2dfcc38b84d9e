namespace Countersteer.Game.Content.Courses;

/// <summary>
/// A roof over the course from one distance along the lap to another (running on past the first point when
/// <see cref="To"/> is the smaller), its ceiling <see cref="Height"/> metres above the road, wall to wall.
/// </summary>
public readonly record struct CourseRoof(float From, float To, float Height)
{
    /// <summary>Whether a distance along the lap lies under this roof.</summary>
    public bool Covers(float distance) => From <= To ? distance >= From && distance <= To : distance >= From || distance <= To;
}
