/*
 * Pins down the engine's numeric helpers with small worked values, above all at the edges: factors
 * outside 0 to 1, zero-length vectors, steps past the target and distances around the epsilon.
 * Results that carry float error are compared to a number of decimals or through
 * ToleranceComparer, which the vector tests pass to the assertion.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Maths;

using M = Countersteer.Engine.Maths;

public class MathsTests
{
    /// <summary>
    /// The fourth row is 0.25 + 0.75 × 0.25 = 0.4375; the second and third show t held within 0 to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, -1f, 0f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0.25f, 1f, 0.25f, 0.4375f)]
    [InlineData(-1f, 0f, 0.125f, -0.875f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected) => Assert.Equal(expected, M.Lerp(a, b, t), 6);

    /// <summary>
    /// The curve is u = 3t² − 2t³. For t = 0.75, u = 0.84375, and −2 + 4 × 0.84375 = 1.375.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 0.25f, 1.5625f)]   // u = 3/16 − 2/64 = 0.15625
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(10f, 0f, -3f, 10f)]
    [InlineData(-2f, 2f, 0.75f, 1.375f)]
    public void SmoothStep_eases_with_clamped_t(float a, float b, float t, float expected) => Assert.Equal(expected, M.SmoothStep(a, b, t), 5);

    /// <summary>
    /// A zero vector has no direction, and the rule is to answer 0 degrees instead of NaN. The
    /// vector of length 1e-20 falls under the same rule, its squared length being below the normal
    /// float range. The last row shows that length does not affect the angle.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> AngleCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, 90f },
        { Vector3.UnitZ, -Vector3.UnitZ, 180f },
        { Vector3.UnitZ, new Vector3(1, 0, 1), 45f },
        { Vector3.UnitZ, Vector3.Zero, 0f },
        { Vector3.Zero, Vector3.UnitX, 0f },
        { new Vector3(0, 0, 1e-20f), Vector3.UnitX, 0f },
        { Vector3.UnitZ * 50f, Vector3.UnitZ * 0.01f, 0f },
    };

    [Theory, MemberData(nameof(AngleCases))]
    public void Angle_is_unsigned_and_zero_for_zero_vectors(Vector3 a, Vector3 b, float expected) => Assert.Equal(expected, M.Angle(a, b), 3);

    /// <summary>
    /// With y as the axis, z × x points along +y, so turning from z to x is +90 and the reverse is
    /// −90.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> SignedAngleCases => new()
    {
        // Velocity to forward about up: forward to the right of the velocity is positive.
        { Vector3.UnitZ, Vector3.UnitX, 90f },
        { Vector3.UnitX, Vector3.UnitZ, -90f },
        { Vector3.UnitZ, new Vector3(-1, 0, 1), -45f },
        { Vector3.UnitZ, Vector3.UnitZ, 0f },
        { Vector3.UnitZ, -Vector3.UnitZ, 180f },   // cross is zero: counts as positive
    };

    [Theory, MemberData(nameof(SignedAngleCases))]
    public void SignedAngle_takes_the_sign_of_the_cross_product_about_the_axis(Vector3 from, Vector3 to, float expected) =>
        Assert.Equal(expected, M.SignedAngle(from, to, Vector3.UnitY), 3);

    /// <summary>
    /// A length of 1e-5 still gives zero, while 2e-5 is scaled up to a unit vector; zero input
    /// therefore never causes a division by zero.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0.00001f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.00002f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalise_gives_zero_at_or_below_the_epsilon(float x, float y, float z, float ex, float ey, float ez)
    {
        var n = M.Normalise(new Vector3(x, y, z));
        Assert.Equal(new Vector3(ex, ey, ez), n, new ToleranceComparer(1e-5f));
    }

    /// <summary>
    /// The step is a size without direction: from 5 towards −5 by 2 gives 3. The vector form must
    /// give the same numbers along x.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    public void MoveTowards_never_overshoots(float from, float to, float step, float expected)
    {
        Assert.Equal(expected, M.MoveTowards(from, to, step), 5);
        Assert.Equal(new Vector3(expected, 0, 0), M.MoveTowards(new Vector3(from, 0, 0), new Vector3(to, 0, 0), step), new ToleranceComparer(1e-5f));
    }

    [Fact]
    public void Approximate_equality_uses_a_squared_distance_of_1e_10()
    {
        // 5e-6 squared is 2.5e-11, under the limit; 2e-5 squared is 4e-10, over it.
        Assert.True(M.ApproximatelyEqual(Vector3.One, Vector3.One + new Vector3(5e-6f, 0, 0)));
        Assert.False(M.ApproximatelyEqual(Vector3.Zero, new Vector3(2e-5f, 0, 0)));
    }
}

/// <summary>
/// Lets assertions accept small float errors. Vectors are compared by distance, while quaternions
/// are compared by how far the size of their dot product is from 1, which presumes unit length.
/// That tolerance is therefore not an angle.
/// </summary>
public sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>, IEqualityComparer<Quaternion>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    // q and −q are the same rotation.
    public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(MathF.Abs(Quaternion.Dot(a, b)) - 1f) <= tolerance;
    /// <summary>
    /// Values within the tolerance count as equal and must share a hash code, which only a constant
    /// ensures.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
    public int GetHashCode(Quaternion q) => 0;
}
