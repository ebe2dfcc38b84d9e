using System.Numerics;

namespace Countersteer.Game.Content;

/// <summary>The showcase's closed road: two straights joined by half circles, sampled evenly by distance.</summary>
public sealed class ShowcaseTrack
{
    private readonly Vector3[] _points;
    private readonly float[] _distance;

    public ShowcaseTrack(float straight = 90f, float radius = 32f, float spacing = 2f)
    {
        var length = 2 * straight + MathF.Tau * radius;
        var count = Math.Max(8, (int)(length / spacing));
        _points = new Vector3[count];
        _distance = new float[count + 1];
        for (var i = 0; i < count; i++) _points[i] = At(i * length / count, straight, radius);
        for (var i = 1; i <= count; i++) _distance[i] = _distance[i - 1] + Vector3.Distance(_points[i - 1], _points[i % count]);
        Length = _distance[count];
    }

    public IReadOnlyList<Vector3> Points => _points;
    public float Length { get; }

    /// <summary>Position and unit heading at a distance along the loop (any distance; it wraps).</summary>
    public (Vector3 Position, Vector3 Heading) Sample(float along)
    {
        along = ((along % Length) + Length) % Length;
        var lo = 0;
        var hi = _points.Length;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (_distance[mid] <= along) lo = mid;
            else hi = mid;
        }
        var a = _points[lo];
        var b = _points[(lo + 1) % _points.Length];
        var t = (along - _distance[lo]) / MathF.Max(_distance[lo + 1] - _distance[lo], 1e-5f);
        return (Vector3.Lerp(a, b, t), Vector3.Normalize(b - a));
    }

    // Anticlockwise seen from above: up the right straight (+z), round the far end, back down the left.
    private static Vector3 At(float s, float straight, float radius)
    {
        var half = straight / 2;
        var arc = MathF.PI * radius;
        if (s < straight) return new Vector3(radius, 0, -half + s);
        s -= straight;
        if (s < arc)
        {
            var a = s / radius;
            return new Vector3(radius * MathF.Cos(a), 0, half + radius * MathF.Sin(a));
        }
        s -= arc;
        if (s < straight) return new Vector3(-radius, 0, half - s);
        s -= straight;
        var b = s / radius;
        return new Vector3(-radius * MathF.Cos(b), 0, -half - radius * MathF.Sin(b));
    }
}
