namespace Countersteer.Engine;

/// <summary>
/// A tyre friction curve: friction coefficient against slip, through three points (0, 0), the extremum and the
/// asymptote, flat beyond the asymptote. Between the points it is a monotone cubic (Hermite, slopes chosen as for a
/// shape-preserving spline): it leaves 0 at 1.5 × the mean slope up to the extremum; at the extremum it is flat
/// when the asymptote is lower (a true peak) and keeps climbing when the asymptote is higher (a knee, as the drift
/// curves have); it arrives flat at the asymptote. The result is multiplied by the stiffness; the wheel multiplies
/// it by its load. An asymptote slip at or below the extremum slip cannot lie after the extremum, so it is read as a
/// mirror image: the curve reaches the asymptote value as far past the extremum as the asymptote slip lies before
/// it (at 2 × extremumSlip − asymptoteSlip). The tyre thus keeps its peak and eases off instead of dropping off a cliff.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    // Below this an extremum slip counts as zero: the curve starts at its peak.
    private const float MinimumSlip = 1e-4f;

    /// <summary>Friction coefficient (force per newton of load) at a slip of either sign.</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        var x1 = MathF.Max(ExtremumSlip, MinimumSlip);
        var x2 = AsymptoteSlip > x1 ? AsymptoteSlip : 2f * x1 - AsymptoteSlip;
        if (x2 - x1 < MinimumSlip) x2 = x1 + MinimumSlip;
        var y1 = ExtremumValue;
        var y2 = AsymptoteValue;
        float value;
        if (s >= x2) value = y2;
        else
        {
            var d0 = y1 / x1;
            var d1 = (y2 - y1) / (x2 - x1);
            // Slope at the extremum: flat at a peak, the harmonic mean of both sides at a knee.
            var knee = d0 * d1 > 0f ? 2f * d0 * d1 / (d0 + d1) : 0f;
            value = s <= x1
                ? Hermite(s / x1, x1, 0f, y1, 1.5f * d0, knee)
                : Hermite((s - x1) / (x2 - x1), x2 - x1, y1, y2, knee, 0f);
        }
        return value * Stiffness;
    }

    private static float Hermite(float t, float width, float from, float to, float slopeFrom, float slopeTo)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * from + (t3 - 2f * t2 + t) * width * slopeFrom
             + (-2f * t3 + 3f * t2) * to + (t3 - t2) * width * slopeTo;
    }

    /// <summary>The most the tyre holds, the extremum's coefficient: a wheel's friction circle is the larger of its two curves'.</summary>
    public readonly float Holds => MathF.Max(ExtremumValue * Stiffness, 0f);

    public override readonly string ToString() =>
        $"({ExtremumSlip}, {ExtremumValue}, {AsymptoteSlip}, {AsymptoteValue}, ×{Stiffness})";
}
