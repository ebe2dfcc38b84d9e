/*
 * Checks the chase camera frame by frame: its offset behind the target, its turning rate, its
 * fixed pitch and the pull-back while the gas is held. The fixture supplies a disabled car whose
 * speed and gas flag the tests set by hand, so nothing else changes them between frames. Expected
 * values are worked out from the camera's rotation before the step and compared with the result
 * after it. The last test covers the simpler follower in a runner of its own.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Tests.Effects;

public sealed class CameraFollowTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need other camera settings dispose this fixture and build
    /// their own. The old one must go first: its Dispose resets shared static state that the new
    /// one relies on.
    /// </summary>
    private CameraFollowFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void While_paused_the_camera_and_its_pull_back_stay_put()
    {
        f.Car.isGasGoingUp = true;
        f.Frames(5);
        var position = f.Camera.Transform.Position;
        var rotation = f.Camera.Transform.Rotation;
        var pullBack = f.Camera.speedFactor;

        f.Runner.Engine.Time.Scale = 0f;
        // The target is moved and turned during the pause, so a camera that still followed would
        // be caught.
        f.Target.Position += new Vector3(5f, 0f, 5f);
        f.Target.Rotation = Rotations.Euler(0f, 120f, 0f);
        f.Frames(10);

        Assert.Equal(position, f.Camera.Transform.Position);
        Assert.Equal(rotation, f.Camera.Transform.Rotation);
        Assert.Equal(pullBack, f.Camera.speedFactor);
    }

    [Fact]
    public void Holding_the_gas_eases_the_pull_back_to_its_limit_and_releasing_eases_it_back_faster()
    {
        f.Car.isGasGoingUp = true;
        f.Frames(1);
        // Each frame closes 5% of the gap to the limit of -0.35, so the first frame gives -0.0175.
        Assert.Equal(-0.35f * 0.05f, f.Camera.speedFactor, 6);

        f.Frames(199);
        Assert.Equal(-0.35f, f.Camera.speedFactor, 3);

        var held = f.Camera.speedFactor;
        f.Car.isGasGoingUp = false;
        f.Frames(1);
        // Releasing removes 10% of what is left each frame, twice the share used for the
        // pull-back.
        Assert.Equal(held * 0.9f, f.Camera.speedFactor, 6);
        f.Frames(100);
        Assert.Equal(0f, f.Camera.speedFactor, 3);
    }

    [Fact]
    public void The_offset_is_taken_along_the_camera_axes_from_before_this_frame_turn()
    {
        f.Dispose();
        f = new CameraFollowFixture(configure: c =>
        {
            c.distance = -8f;
            c.height = 2f;
            c.Transform.Rotation = Rotations.Euler(13f, 30f, 0f);
        });
        f.Target.Rotation = Rotations.Euler(0f, 100f, 0f);
        f.Car.isGasGoingUp = true;
        // Taken before the step, since the camera also turns during it and the new axes would give
        // a different position.
        var before = f.Camera.Transform.Rotation;
        f.Frames(1);

        var forward = Vector3.Transform(Vector3.UnitZ, before);
        var up = Vector3.Transform(Vector3.UnitY, before);
        // The pull-back is already updated when the offset is used: -8 - 0.0175 = -8.0175 along
        // the forward axis.
        var expected = f.Target.Position + forward * (-8f - 0.35f * 0.05f) + up * 2f;
        Assert.True(Vector3.Distance(expected, f.Camera.Transform.Position) < 1e-4f, $"{f.Camera.Transform.Position} is not {expected}");
    }

    /// <summary>
    /// Speed 20 itself still belongs to the quick rate; only values above it get the slow one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.08f)]
    [InlineData(20f, 0.08f)]
    [InlineData(20.01f, 0.017f)]
    [InlineData(150f, 0.017f)]
    public void The_camera_turns_after_the_target_more_lazily_above_speed_20(float speed, float rate)
    {
        f.Car.speed = speed;
        // Matches the rotation that the fixture gives the camera, so the blend here starts where
        // the camera does.
        var start = Rotations.Euler(13f, 0f, 0f);
        var target = Rotations.Euler(13f, 90f, 0f);
        f.Target.Rotation = target;
        f.Frames(1);

        var expectedYaw = Rotations.ToEuler(Rotations.Lerp(start, target, rate)).Y;
        Assert.Equal(expectedYaw, f.Camera.Transform.EulerAngles.Y, 2);
        // The two rates are far enough apart that the other one could not pass.
        var otherYaw = Rotations.ToEuler(Rotations.Lerp(start, target, rate == 0.08f ? 0.017f : 0.08f)).Y;
        Assert.True(MathF.Abs(otherYaw - expectedYaw) > 2f);
    }

    public static TheoryData<Vector3> TargetPoses => new()
    {
        new Vector3(0f, 0f, 0f),
        new Vector3(-40f, 0f, 0f),
        new Vector3(60f, 45f, 0f),
        new Vector3(0f, 180f, 35f),
        new Vector3(170f, 10f, -80f),
    };

    [Theory]
    [MemberData(nameof(TargetPoses))]
    public void Whatever_the_target_pose_the_camera_pitch_ends_at_13_degrees(Vector3 targetEuler)
    {
        f.Car.speed = 5f;
        f.Target.Rotation = Rotations.Euler(targetEuler);
        for (var frame = 0; frame < 30; frame++)
        {
            // The blend is predicted from the rotation before the step. At speed 5 the rate is
            // 0.08.
            var blended = Rotations.ToEuler(Rotations.Lerp(f.Camera.Transform.Rotation, f.Target.Rotation, 0.08f));
            f.Frames(1);
            var angles = f.Camera.Transform.EulerAngles;
            Assert.Equal(13f, angles.X, 3);
            // Yaw and roll are the blend's, unless the blend looked straight up or down and folded roll into yaw.
            if (MathF.Abs(MathF.Abs(Maths.Repeat360(blended.X + 180f) - 180f) - 90f) > 1f)
            {
                // Wrapping the difference makes 359.999 and 0 count as neighbours instead of
                // almost a full turn apart.
                Assert.Equal(0f, Maths.Repeat360(angles.Y - blended.Y + 180f) - 180f, 2);
                Assert.Equal(0f, Maths.Repeat360(angles.Z - blended.Z + 180f) - 180f, 2);
            }
        }
    }

    /// <summary>
    /// The mountain scene adds 0.35 to the height and 0.1 to the distance: -3 becomes -2.65 and -6
    /// becomes -5.9. A null leaves the component's own value, which the stadium row shows
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("mountain", null, null, -2.65f, 1.0f)]
    [InlineData("mountain", -1f, -6f, -0.65f, -5.9f)]
    [InlineData("stadium", null, null, -3f, 0.9f)]
    public void In_the_mountain_scene_the_camera_sits_a_little_higher_and_further_on_top_of_the_scene_values(
        string scene, float? height, float? distance, float expectedHeight, float expectedDistance)
    {
        f.Dispose();
        f = new CameraFollowFixture(scene, c =>
        {
            if (height is { } h) c.height = h;
            if (distance is { } d) c.distance = d;
        });
        // Three frames show that the extra is added once and not on each frame.
        f.Frames(3);

        Assert.Equal(expectedHeight, f.Camera.height, 5);
        Assert.Equal(expectedDistance, f.Camera.distance, 5);
    }

    [Fact]
    public void The_companion_follower_trails_its_target_with_light_smoothing()
    {
        using var runner = new HeadlessRunner();
        Transform target = null!;
        Transform follower = null!;
        runner.Load("follow-test", scene =>
        {
            target = scene.CreateObject("Target").Transform;
            target.Position = new Vector3(10f, 0f, 0f);
            target.Rotation = Rotations.Euler(0f, 90f, 0f);
            follower = scene.CreateObject("Follower").Transform;
            follower.Owner.AddComponent<Countersteer.Game.Effects.CarFollow>().target = target;
        });
        runner.Step(1);

        // One frame covers 95% of the way from 0 to 10.
        Assert.Equal(9.5f, follower.Position.X, 5);
        var expected = Rotations.Lerp(Quaternion.Identity, target.Rotation, 0.96f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, follower.Rotation)) > 0.999999f);
    }
}
