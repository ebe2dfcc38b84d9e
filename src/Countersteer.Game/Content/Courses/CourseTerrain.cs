using System.Numerics;

namespace Countersteer.Game.Content.Courses;

/// <summary>
/// The ground round a course: level with the foot of the road out to a little beyond the backs of the walls,
/// then easing to the look's own lie of the land (or the flat ground level) over a slope no steeper than about
/// 50 degrees, so a raised road stands on a bank and a sunken one runs in a cutting.
/// </summary>
public sealed class CourseTerrain
{
    /// <summary>The ground keeps this far below the road's lowest edge, so it never shows through.</summary>
    public const float BelowRoad = 0.25f;
    /// <summary>
    /// Beyond the backs of the walls, this much more ground stays level with the road before it falls or climbs: more
    /// than the diagonal of a ground cell, so no cell that reaches under the road has a corner on the slope.
    /// </summary>
    public const float Shoulder = 12f;
    private const int CoarseStride = 4;

    private readonly CourseLine _line;
    private readonly float _level;
    private readonly float _wallBack;
    private readonly Func<float, float, float>? _natural;

    public CourseTerrain(CourseData data, CourseLine line, Func<float, float, float>? natural)
    {
        _line = line;
        _natural = natural;
        _wallBack = data.WallOffset + CourseBuilder.WallThickness;
        var hilly = false;
        foreach (var p in data.Points) hilly |= p.Y != 0f;
        IsFlat = natural is null && !hilly;
        _level = CourseBuilder.GroundLevel;
    }

    /// <summary>No heights anywhere: the ground is one level plane.</summary>
    public bool IsFlat { get; }

    /// <summary>The land as the look shapes it, before the course is cut or banked into it.</summary>
    public float Natural(float x, float z) => _natural?.Invoke(x, z) ?? _level;

    /// <summary>The ground's height at a point.</summary>
    public float Height(float x, float z)
    {
        if (IsFlat) return _level;
        var (index, distance) = Nearest(x, z);
        var road = MathF.Min(_line.Surface(index, -_wallBack).Y, _line.Surface(index, _wallBack).Y) - BelowRoad;
        var natural = Natural(x, z);
        var inner = _wallBack + Shoulder;
        if (distance <= inner) return road;
        var fall = MathF.Max(20f, MathF.Abs(natural - road) * 1.2f);
        var t = Math.Clamp((distance - inner) / fall, 0f, 1f);
        return road + (natural - road) * t * t * (3f - 2f * t);
    }

    /// <summary>The nearest sample of the centre line to a ground point and the level distance to it.</summary>
    public (int Index, float Distance) Nearest(float x, float z)
    {
        var samples = _line.Samples;
        var best = 0;
        var bestSquared = float.MaxValue;
        for (var i = 0; i < samples.Length; i += CoarseStride)
        {
            var d = Squared(samples[i].Position, x, z);
            if (d < bestSquared) (best, bestSquared) = (i, d);
        }
        for (var k = -CoarseStride; k <= CoarseStride; k++)
        {
            var i = _line.Wrap(best + k);
            var d = Squared(samples[i].Position, x, z);
            if (d < bestSquared) (best, bestSquared) = (i, d);
        }
        return (best, MathF.Sqrt(bestSquared));

        static float Squared(Vector3 p, float x, float z) => (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
    }
}
