/*
 * Pins down the conventions of the rotation helpers: angles in degrees, z applied first, then x,
 * then y, in a left-handed world with y up and +z forward. Expected values are worked out by hand
 * or built from System.Numerics quaternions, and are compared with a tolerance because the results
 * carry float rounding. Angles read back are checked both as numbers and by rebuilding the
 * rotation, since several angle triples can describe one turn.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Maths;

public class RotationsTests
{
    private static readonly ToleranceComparer Close = new(1e-4f);

    public static TheoryData<Vector3, Vector3> ForwardCases => new()
    {
        { new Vector3(0, 90, 0), Vector3.UnitX },        // yaw right turns forward to +x
        { new Vector3(0, -90, 0), -Vector3.UnitX },
        { new Vector3(90, 0, 0), -Vector3.UnitY },       // pitch down
        { new Vector3(0, 0, 90), Vector3.UnitZ },        // roll keeps forward
        { new Vector3(0, 180, 0), -Vector3.UnitZ },
    };

    [Theory, MemberData(nameof(ForwardCases))]
    public void Euler_turns_forward_as_a_left_handed_y_up_world_expects(Vector3 euler, Vector3 expectedForward) =>
        Assert.Equal(expectedForward, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(euler)), Close);

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Rotations.Euler(30, 45, 60);
        // System.Numerics lets the right-hand factor of a product act first, so this reads
        // backwards: z, then x, then y.
        var stepwise = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45 * Engine.Maths.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * Engine.Maths.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60 * Engine.Maths.Deg2Rad);
        Assert.Equal(stepwise, q, Close);
    }

    /// <summary>
    /// Pitch 120 tips forward past straight down to (0, -0.87, -0.5). Pitch 60 with yaw 180 points
    /// the same way, and roll 180 matches the upside-down up axis, hence (60, 180, 180).
    /// </summary>
    public static TheoryData<Vector3, Vector3> RoundTripCases => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(10, 20, 30), new Vector3(10, 20, 30) },
        { new Vector3(-10, -20, -30), new Vector3(350, 340, 330) },
        { new Vector3(0, 360, 0), new Vector3(0, 0, 0) },
        { new Vector3(0, 359.5f, 0), new Vector3(0, 359.5f, 0) },
        { new Vector3(0, 0, -180), new Vector3(0, 0, 180) },
        { new Vector3(89, 10, 0), new Vector3(89, 10, 0) },
        { new Vector3(120, 0, 0), new Vector3(60, 180, 180) },   // same rotation, other branch
    };

    [Theory, MemberData(nameof(RoundTripCases))]
    public void Reading_euler_back_gives_degrees_in_0_to_360(Vector3 input, Vector3 expected)
    {
        var read = Rotations.ToEuler(Rotations.Euler(input));
        // The upper bound shuts out 360 itself, so a full turn has to read as 0.
        foreach (var c in new[] { read.X, read.Y, read.Z }) Assert.InRange(c, 0f, 359.9999f);
        Assert.Equal(Rotations.Euler(input), Rotations.Euler(read), Close);
        // The tolerance here is in degrees, looser than the one for quaternions.
        Assert.Equal(WrapNearZero(expected), WrapNearZero(read), new ToleranceComparer(0.02f));
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Looking_straight_up_or_down_still_rebuilds_the_rotation(float pitch)
    {
        // At a pitch of ±90 yaw and roll turn about the same line, so many pairs fit. The angles
        // themselves are therefore not compared, just the rotation they rebuild.
        var q = Rotations.Euler(pitch, 40, 25);
        Assert.Equal(q, Rotations.Euler(Rotations.ToEuler(q)), Close);
    }

    [Fact]
    public void Lerp_takes_the_short_way_and_clamps()
    {
        var a = Rotations.Euler(0, 350, 0);
        var b = Rotations.Euler(0, 10, 0);
        // From 350 to 10 the short way is 20 degrees with no turn at its middle; the long way
        // would pass through 180.
        Assert.Equal(Quaternion.Identity, Rotations.Lerp(a, b, 0.5f), Close);
        Assert.Equal(b, Rotations.Lerp(a, b, 3f), Close);
        // Negating a quaternion keeps its rotation, so -b is the same target as b, and a factor of
        // -1 has to stop at a.
        Assert.Equal(a, Rotations.Lerp(a, -b, -1f), Close);
        // Halfway, the normalised lerp meets the spherical one on every axis.
        var (c, d) = (Rotations.Euler(10, 20, 30), Rotations.Euler(40, -30, 70));
        // The two blends follow the same arc at different speeds, so they agree at the ends and in
        // the middle but not in between.
        Assert.Equal(Quaternion.Slerp(c, d, 0.5f), Rotations.Lerp(c, d, 0.5f), Close);
    }

    [Fact]
    public void LookRotation_points_forward_along_the_direction()
    {
        // The direction has length √2, so LookRotation has to cope with input that is not
        // normalised.
        var q = Rotations.LookRotation(new Vector3(1, 0, 1));
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q), Close);
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q), Close);
        Assert.Equal(new Vector3(0, 45, 0), Rotations.ToEuler(q), new ToleranceComparer(0.01f));
    }

    // 359.99 and 0.01 are the same angle: compare on a circle.
    private static Vector3 WrapNearZero(Vector3 v) => new(Wrap(v.X), Wrap(v.Y), Wrap(v.Z));
    /// <summary>
    /// Just the last 0.02 degrees move below zero: 359.99 becomes -0.01, close enough to an
    /// expected 0, while the 359.5 case stays as it is.
    /// </summary>
    private static float Wrap(float d) => d > 359.98f ? d - 360f : d;
}
