/*
 * Checks how renderers and cameras are drawn between two engine frames. Each step of the headless
 * runner records a pose, and DrawMatrix or DrawPose blends from the previous pose to the current
 * one by a fraction from 0 to 1. The tests move a transform, step once and then ask for a blend.
 */
using System.Numerics;
using Countersteer.Engine.Rendering;

namespace Countersteer.Engine.Tests.Rendering;

public class PoseHistoryTests
{
    [Fact]
    public void A_picture_between_frames_is_drawn_part_way_from_the_previous_pose_to_the_last()
    {
        using var runner = new HeadlessRunner();
        MeshRenderer renderer = null!;
        Camera camera = null!;
        runner.Load("p", s =>
        {
            renderer = new MeshRenderer { Mesh = new Mesh() };
            s.CreateObject("box").AddComponent(renderer);
            camera = s.CreateObject("cam").AddComponent<Camera>();
        });
        runner.Step(1);
        // Nothing to blend from after the first frame: drawn where it is.
        Assert.Equal(renderer.Poses.Current, renderer.Poses.Previous);

        renderer.Transform.Position = new Vector3(10, 0, 0);
        renderer.Transform.Rotation = Rotations.Euler(0, 90, 0);
        // The camera goes from y = 0 to y = 4, so a quarter of the way is y = 1.
        camera.Transform.Position = new Vector3(0, 4, 0);
        runner.Step(1);

        var halfway = renderer.DrawMatrix(0.5f);
        Assert.Equal(new Vector3(5, 0, 0), halfway.Translation);
        Assert.Equal(45f, Rotations.ToEuler(Quaternion.CreateFromRotationMatrix(halfway)).Y, 2);
        // A fraction of 1 gives exactly the latest transform, and 0 gives the pose before the
        // move.
        Assert.Equal(renderer.Transform.LocalToWorld, renderer.DrawMatrix(1f));
        Assert.Equal(new Vector3(0, 1, 0), camera.DrawPose(0.25f).Position);
        Assert.Equal(Vector3.Zero, renderer.DrawMatrix(0f).Translation);
    }

    [Fact]
    public void A_jump_is_drawn_where_it_lands_and_nothing_is_taken_with_smooth_motion_off()
    {
        using var runner = new HeadlessRunner();
        MeshRenderer renderer = null!;
        runner.Load("j", s =>
        {
            renderer = new MeshRenderer { Mesh = new Mesh() };
            s.CreateObject("car").AddComponent(renderer);
        });
        runner.Step(1);
        // A move of 400 in one frame counts as a jump. Blending would put the box at z = 40 for a
        // fraction of 0.1.
        renderer.Transform.Position = new Vector3(0, 0, 400);
        runner.Step(1);
        Assert.Equal(new Vector3(0, 0, 400), renderer.DrawMatrix(0.1f).Translation);

        runner.Engine.Graphics.Quality.SmoothMotion = false;
        renderer.Transform.Position = new Vector3(0, 0, 401);
        runner.Step(1);
        // The step recorded no pose, so the current one stays at 400 while the transform is
        // already at 401.
        Assert.Equal(new Vector3(0, 0, 400), renderer.Poses.Current.Position);
    }
}
