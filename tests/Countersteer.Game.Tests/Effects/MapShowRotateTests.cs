/*
 * Checks the slow turn of a display object in both directions, after one step and after many.
 * Turned builds a rig with the chosen direction, runs the steps and hands back the transform,
 * whose rotation is read after the rig is disposed.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class MapShowRotateTests
{
    private static Transform Turned(bool positive, int steps)
    {
        using var rig = new EffectsRig(r => r.Scene.CreateObject("Show").AddComponent(new MapShowRotate { isPositive = positive }));
        rig.Step(steps);
        var obj = rig.Scene.Find("Show")!;
        return obj.Transform;
    }

    [Theory]
    [InlineData(true, 0.3f)]
    [InlineData(false, -0.3f)]
    public void One_physics_step_turns_a_third_of_a_degree_about_up_with_a_hundredth_of_tilt(bool positive, float yaw)
    {
        var rotation = Turned(positive, 1).LocalRotation;
        var expected = Rotations.Euler(0.01f, yaw, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, expected)) > 0.9999999f);
    }

    [Fact]
    public void The_other_way_mirrors_the_turn_but_keeps_the_same_tilt()
    {
        // 150 steps of 0.3° make a turn of about 45°, and the tilt adds up to about 1.5°, enough
        // to make the forward direction point measurably downwards.
        var ahead = Turned(true, 150).Forward;
        var back = Turned(false, 150).Forward;
        Assert.True(ahead.X > 0.2f);
        Assert.Equal(-ahead.X, back.X, 4);
        Assert.Equal(ahead.Y, back.Y, 4);
        Assert.True(ahead.Y < -0.001f);
    }
}
