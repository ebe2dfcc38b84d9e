namespace Countersteer.Engine.Tests.Physics;

public class WheelFrictionCurveTests
{
    // Curve (extremum slip, value, asymptote slip, value, stiffness), a slip, the coefficient expected there.
    [Theory]
    // The normal forward set: peak 2.7 at 2, asymptote slip 0.8 lies before it, so it eases to 1.25 by 3.2.
    [InlineData(2f, 2.7f, 0.8f, 1.25f, 1.5f, 0f, 0f)]
    [InlineData(2f, 2.7f, 0.8f, 1.25f, 1.5f, 2f, 4.05f)]
    [InlineData(2f, 2.7f, 0.8f, 1.25f, 1.5f, -2f, 4.05f)]
    [InlineData(2f, 2.7f, 0.8f, 1.25f, 1.5f, 3.2f, 1.875f)]
    [InlineData(2f, 2.7f, 0.8f, 1.25f, 1.5f, 9f, 1.875f)]
    // The normal sideways set: peak 2.35 at 1.5, down to 1 at 2.5.
    [InlineData(1.5f, 2.35f, 0.5f, 1f, 1.5f, 1.5f, 3.525f)]
    [InlineData(1.5f, 2.35f, 0.5f, 1f, 1.5f, 2.5f, 1.5f)]
    // The drift sideways set: a knee at 1.15, still climbing, flat at 8.61 from 4.33 on.
    [InlineData(1.15f, 0.47f, 4.33f, 8.61f, 1.51f, 1.15f, 0.7097f)]
    [InlineData(1.15f, 0.47f, 4.33f, 8.61f, 1.51f, 4.33f, 13.0011f)]
    [InlineData(1.15f, 0.47f, 4.33f, 8.61f, 1.51f, 20f, 13.0011f)]
    // A plain falling curve, the shape most tyres have.
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 1f, 0.4f, 1f)]
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 1f, 0.8f, 0.5f)]
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 1f, 0.2f, 0.6875f)]
    public void Curve_passes_through_its_points(float es, float ev, float @as, float av, float stiffness, float slip, float expected)
    {
        var curve = new WheelFrictionCurve(es, ev, @as, av, stiffness);
        Assert.Equal(expected, curve.Evaluate(slip), 3);
    }

    public static TheoryData<WheelFrictionCurve> GameCurves => new()
    {
        new WheelFrictionCurve(2f, 2.7f, 0.8f, 1.25f, 1.5f),
        new WheelFrictionCurve(1.5f, 2.35f, 0.5f, 1f, 1.5f),
        new WheelFrictionCurve(0.92f, 0.79f, 4.33f, 5.76f, 1.65f),
        new WheelFrictionCurve(1.15f, 0.47f, 4.33f, 8.61f, 1.51f),
        new WheelFrictionCurve(2f, 1f, 0.8f, 1.1f, 3f),
        new WheelFrictionCurve(1.5f, 2.1f, 0.5f, 1f, 3f),
    };

    [Theory]
    [MemberData(nameof(GameCurves))]
    public void Curve_rises_to_the_extremum_then_moves_without_jumps_or_overshoot(WheelFrictionCurve curve)
    {
        var peak = curve.ExtremumValue * curve.Stiffness;
        var asymptote = curve.AsymptoteValue * curve.Stiffness;
        var previous = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var slip = curve.ExtremumSlip * i / 1000f;
            var value = curve.Evaluate(slip);
            Assert.True(value >= previous - 1e-4f, $"falls at slip {slip}");
            Assert.True(value - previous < 0.02f * peak + 1e-3f, $"jumps at slip {slip}");
            previous = value;
        }
        Assert.Equal(peak, previous, 3);
        var low = MathF.Min(peak, asymptote) - 1e-3f;
        var high = MathF.Max(peak, asymptote) + 1e-3f;
        for (var i = 1; i <= 1000; i++)
        {
            var slip = curve.ExtremumSlip + 10f * i / 1000f;
            var value = curve.Evaluate(slip);
            Assert.InRange(value, low, high);
            Assert.True(MathF.Abs(value - previous) < 0.05f * MathF.Max(peak, asymptote) + 1e-3f, $"jumps at slip {slip}");
            previous = value;
        }
        Assert.Equal(asymptote, previous, 3);
    }
}
