using System.Numerics;

namespace Countersteer.Game.Content.Courses;

/// <summary>
/// A course's closed centre line: the control points joined by a centripetal Catmull-Rom curve (no loops or
/// cusps however the points are spaced), sampled every metre or so, with the road's height and banking across
/// it. Made from checked data only: <see cref="From"/> throws a <see cref="CourseFileException"/> for a line
/// whose corners are too tight for its walls or whose road runs into itself.
/// </summary>
public sealed class CourseLine
{
    /// <summary>The target spacing of the samples; the real one divides the lap evenly.</summary>
    public const float SampleSpacing = 1f;
    private const int Subdivisions = 24;
    // Banking follows curvature averaged over this many metres either side, so it rolls in and out smoothly.
    private const int BankSmoothing = 12;

    private readonly CourseSample[] _samples;
    private readonly float[] _height;
    private readonly float[] _tan;
    private readonly float _halfRoad;
    private readonly float _kerbWidth;
    private readonly float _kerbHeight;

    private CourseLine(CourseSample[] samples, float[] height, float[] tan, CourseData data, float length)
    {
        _samples = samples;
        _height = height;
        _tan = tan;
        _halfRoad = data.RoadWidth * 0.5f;
        _kerbWidth = data.KerbWidth;
        _kerbHeight = data.KerbHeight;
        Length = length;
    }

    /// <summary>The length of one lap along the centre line.</summary>
    public float Length { get; }
    public int Count => _samples.Length;
    public float Spacing => Length / _samples.Length;
    public ReadOnlySpan<CourseSample> Samples => _samples;
    public CourseSample this[int index] => _samples[Wrap(index)];

    /// <summary>Which side the infield lies on: +1 right (the course runs clockwise seen from above), −1 left.</summary>
    public int InfieldSide { get; private init; }

    public int Wrap(int index) => ((index % _samples.Length) + _samples.Length) % _samples.Length;

    /// <summary>The sample nearest to a distance along the lap (any distance: it wraps).</summary>
    public int IndexAt(float distance) => Wrap((int)MathF.Round(distance / Spacing));

    /// <summary>The centre of the road at a distance along the lap, between samples.</summary>
    public Vector3 PositionAt(float distance)
    {
        var f = distance / Spacing;
        var i = (int)MathF.Floor(f);
        return Vector3.Lerp(this[i].Position, this[i + 1].Position, f - i);
    }

    /// <summary>
    /// The sample nearest a point. With a hint (the last answer) only the samples within 60 m of it are searched,
    /// which suits something driving along; without one (−1) the whole line is.
    /// </summary>
    public int Nearest(Vector3 point, int hint = -1)
    {
        var from = hint < 0 ? 0 : hint - (int)(60f / Spacing);
        var count = hint < 0 ? _samples.Length : 2 * (int)(60f / Spacing) + 1;
        var best = from;
        var bestDistance = float.MaxValue;
        for (var k = 0; k < count; k++)
        {
            var i = Wrap(from + k);
            var p = _samples[i].Position;
            var d = (p.X - point.X) * (p.X - point.X) + (p.Z - point.Z) * (p.Z - point.Z);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The road's surface at a sideways offset from sample <paramref name="index"/> (positive to the right). The
    /// road tilts about its inner edge, so the inner kerb and run-off stay level with it and the outer ones level
    /// with the raised outer edge. A raised kerb climbs across its width, and the run-off lies at its top.
    /// </summary>
    public Vector3 Surface(int index, float offset)
    {
        var i = Wrap(index);
        var s = _samples[i];
        return (s.Position + s.Right * offset) with { Y = SurfaceHeight(i, offset) };
    }

    private float SurfaceHeight(int i, float offset) => RoadHeight(i, offset) + KerbLift(offset);

    private float KerbLift(float offset)
    {
        if (_kerbHeight == 0f) return 0f;
        return _kerbHeight * Math.Clamp((MathF.Abs(offset) - _halfRoad) / _kerbWidth, 0f, 1f);
    }

    private float RoadHeight(int i, float offset)
    {
        var tan = _tan[i];
        if (tan == 0f) return _height[i];
        // Distance across the road from its inner edge: the inner side is the side the road leans to.
        var inner = tan > 0f ? 1f : -1f;
        var across = Math.Clamp(_halfRoad - inner * offset, 0f, 2f * _halfRoad);
        return _height[i] + MathF.Abs(tan) * across;
    }

    /// <summary>Smooths and samples a course's centre line, checking it as it goes.</summary>
    public static CourseLine From(CourseData data)
    {
        var (dense, source) = Smooth(data.Points);
        var (positions, origins, length) = Resample(dense, source);
        var n = positions.Length;
        var spacing = length / n;

        var forward = new Vector3[n];
        var right = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var d = positions[(i + 1) % n] - positions[(i - 1 + n) % n];
            forward[i] = Vector3.Normalize(d);
            right[i] = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d with { Y = 0f }));
        }

        // Signed curvature, 1/radius, positive when the road bends right.
        var curvature = new float[n];
        for (var i = 0; i < n; i++)
        {
            var turn = forward[(i + 1) % n] with { Y = 0f } - forward[(i - 1 + n) % n] with { Y = 0f };
            curvature[i] = Vector3.Dot(right[i], turn) / (2f * spacing);
        }
        var tight = Average(curvature, (int)MathF.Ceiling(3f / spacing));
        CheckCorners(data, tight, origins, n);
        CheckCrossings(data, positions, origins, spacing);

        var bend = Average(Average(curvature, (int)(BankSmoothing / spacing)), (int)(BankSmoothing / spacing));
        var sharpest = bend.Max(MathF.Abs);
        var tan = new float[n];
        if (data.Banking > 0f && sharpest > 1e-5f)
        {
            var full = MathF.Tan(data.Banking * MathF.PI / 180f);
            for (var i = 0; i < n; i++) tan[i] = full * bend[i] / sharpest;
        }

        var height = new float[n];
        var samples = new CourseSample[n];
        var halfRoad = data.RoadWidth * 0.5f;
        for (var i = 0; i < n; i++)
        {
            height[i] = positions[i].Y;
            var centreLift = MathF.Abs(tan[i]) * halfRoad;
            var bank = MathF.Atan(tan[i]) * 180f / MathF.PI;
            samples[i] = new CourseSample(positions[i] + new Vector3(0f, centreLift, 0f), forward[i], right[i], i * spacing, bank);
        }
        var turning = curvature.Sum();
        return new CourseLine(samples, height, tan, data, length) { InfieldSide = turning >= 0f ? 1 : -1 };
    }

    /// <summary>The dense curve, and for each of its points the control point its segment starts at.</summary>
    private static (List<Vector3> Points, List<int> Source) Smooth(IReadOnlyList<CoursePoint> control)
    {
        var n = control.Count;
        var dense = new List<Vector3>(n * Subdivisions);
        var source = new List<int>(n * Subdivisions);
        Vector3 P(int i) { var c = control[((i % n) + n) % n]; return new Vector3(c.X, c.Y, c.Z); }
        for (var i = 0; i < n; i++)
        {
            Vector3 p0 = P(i - 1), p1 = P(i), p2 = P(i + 1), p3 = P(i + 2);
            float t0 = 0f, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
            for (var k = 0; k < Subdivisions; k++)
            {
                var t = t1 + (t2 - t1) * k / Subdivisions;
                var a1 = Mix(p0, p1, t0, t1, t);
                var a2 = Mix(p1, p2, t1, t2, t);
                var a3 = Mix(p2, p3, t2, t3, t);
                var b1 = Mix(a1, a2, t0, t2, t);
                var b2 = Mix(a2, a3, t1, t3, t);
                dense.Add(Mix(b1, b2, t1, t2, t));
                source.Add(i);
            }
        }
        return (dense, source);

        static float Knot(float t, Vector3 a, Vector3 b) => t + MathF.Sqrt(MathF.Max(Vector3.Distance(a, b), 1e-4f));
        static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) => a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
    }

    private static (Vector3[] Positions, int[] Origins, float Length) Resample(List<Vector3> dense, List<int> source)
    {
        var m = dense.Count;
        var along = new float[m + 1];
        for (var i = 0; i < m; i++) along[i + 1] = along[i] + Vector3.Distance(dense[i], dense[(i + 1) % m]);
        var length = along[m];
        var n = Math.Max(8, (int)MathF.Round(length / SampleSpacing));
        var positions = new Vector3[n];
        var origins = new int[n];
        var j = 0;
        for (var k = 0; k < n; k++)
        {
            var s = k * length / n;
            while (along[j + 1] < s) j++;
            var t = (s - along[j]) / MathF.Max(along[j + 1] - along[j], 1e-6f);
            positions[k] = Vector3.Lerp(dense[j], dense[(j + 1) % m], t);
            origins[k] = source[j];
        }
        return (positions, origins, length);
    }

    private static float[] Average(float[] values, int radius)
    {
        var n = values.Length;
        var result = new float[n];
        for (var i = 0; i < n; i++)
        {
            var sum = 0f;
            for (var k = -radius; k <= radius; k++) sum += values[((i + k) % n + n) % n];
            result[i] = sum / (2 * radius + 1);
        }
        return result;
    }

    /// <summary>A corner tighter than the distance to its inner wall would fold the wall over itself.</summary>
    private static void CheckCorners(CourseData data, float[] curvature, int[] origins, int n)
    {
        var reach = (data.InnerWall ? data.WallOffset : data.RoadWidth * 0.5f + data.KerbWidth) + 1f;
        for (var i = 0; i < n; i++)
        {
            if (MathF.Abs(curvature[i]) * reach <= 1f) continue;
            var radius = 1f / MathF.Abs(curvature[i]);
            throw new CourseFileException(data.FileName, $"points[{origins[i]}]",
                $"starts a corner of radius {radius:0.0} m; with this road its centre line must turn no tighter than {reach:0.0} m");
        }
    }

    /// <summary>Two stretches of road closer than the width between their walls overlap.</summary>
    private static void CheckCrossings(CourseData data, Vector3[] positions, int[] origins, float spacing)
    {
        var n = positions.Length;
        var clearance = 2f * (data.WallOffset + CourseBuilder.WallThickness) + 1f;
        // Stretches closer along the road than this are neighbours, not a crossing.
        var apart = (int)MathF.Ceiling(3f * clearance / spacing);
        var stride = Math.Max(1, (int)(2f / spacing));
        for (var i = 0; i < n; i += stride)
        for (var j = i + apart; j < n; j += stride)
        {
            if (n - (j - i) < apart) break;
            var a = positions[i];
            var b = positions[j];
            if ((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) >= clearance * clearance) continue;
            throw new CourseFileException(data.FileName, "points",
                $"make a road that runs into itself near points[{origins[i]}] and points[{origins[j]}]");
        }
    }
}
