/*
 * Checks the transform hierarchy: world and local poses, reparenting, version counting and LookAt.
 * Each test takes the same three-level chain from Chain, disposes the runner that comes with it
 * and changes the chain freely, since it is built anew per call. Positions are compared through
 * Near, as rotations leave small float errors; exact equality is kept for values that must not
 * have been touched or that come out exactly.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Core;

public class TransformTests
{
    private static readonly Quaternion QuarterTurnAboutY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    /// <summary>
    /// A parent at (1, 2, 3), a quarter turn about y (x goes to -z), scaled 2; a child under it at half scale, a
    /// grandchild under that.
    /// </summary>
    private static (HeadlessRunner Runner, Transform Parent, Transform Child, Transform Grandchild) Chain()
    {
        var runner = new HeadlessRunner();
        Transform parent = null!, child = null!, grandchild = null!;
        runner.Load("test", scene =>
        {
            parent = scene.CreateObject("parent").Transform;
            child = scene.CreateObject("child", parent).Transform;
            grandchild = scene.CreateObject("grandchild", child).Transform;
        });
        // The poses are set after the load, in local terms, so world values must follow from
        // changes made to an already linked chain.
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = QuarterTurnAboutY;
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        child.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        grandchild.LocalPosition = new Vector3(0, 0.5f, 1.5f);
        return (runner, parent, child, grandchild);
    }

    /// <summary>
    /// The bound is an absolute distance, which suits the coordinates of a few units used here.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_agree_down_a_turned_and_scaled_chain()
    {
        var (runner, parent, child, grandchild) = Chain();
        // A variable from a deconstruction cannot itself be a using declaration, so a second one
        // takes over the disposal.
        using var _ = runner;

        // (1, 0, 0) scaled to (2, 0, 0), turned to (0, 0, -2), moved by (1, 2, 3).
        Near(new Vector3(1, 2, 1), child.Position);
        // 2 × 0.5 × 1 = 1 on each axis, all exact in floats, so no tolerance is needed.
        Assert.Equal(Vector3.One, grandchild.LossyScale);
        // Position and the matrix must agree on where the local origin lies.
        Near(grandchild.Position, Vector3.Transform(Vector3.Zero, grandchild.LocalToWorld));
        var point = new Vector3(0.3f, -1f, 2f);
        Near(grandchild.TransformPoint(point), Vector3.Transform(point, grandchild.LocalToWorld));
        Near(point, grandchild.InverseTransformPoint(grandchild.TransformPoint(point)));

        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.9f);
        grandchild.SetPositionAndRotation(new Vector3(-4, 5, 6), rotation);
        Near(new Vector3(-4, 5, 6), grandchild.Position);
        // The absolute value is taken because q and −q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, grandchild.Rotation)) > 0.9999f);
        // Forward is the local +z axis turned by the world rotation.
        Near(Vector3.Transform(Vector3.UnitZ, rotation), grandchild.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked_else_the_local_and_refuses_a_loop()
    {
        var (runner, parent, child, grandchild) = Chain();
        using var _ = runner;
        var (position, rotation) = (grandchild.Position, grandchild.Rotation);

        // The world pose stays, so the local pose has to be worked out again for the new parent,
        // which has another scale and rotation than the child.
        grandchild.SetParent(parent, keepWorldPose: true);
        Near(position, grandchild.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, grandchild.Rotation)) > 0.9999f);
        Assert.Equal(0, child.ChildCount);
        // The old child and the grandchild are now siblings.
        Assert.Equal(2, parent.ChildCount);

        var localUnderParent = grandchild.LocalPosition;
        // Without the flag the local values stay as they are; with no parent they are the world
        // values too, so the object jumps in the world.
        grandchild.SetParent(null);
        Assert.Equal(localUnderParent, grandchild.LocalPosition);
        Near(localUnderParent, grandchild.Position);

        // The child already hangs under the parent, so this would close a loop. The call must
        // throw and leave the existing link as it was.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Same(parent, child.Parent);
    }

    [Fact]
    public void Any_change_up_the_chain_bumps_every_descendants_version()
    {
        var (runner, parent, child, grandchild) = Chain();
        using var _ = runner;
        // Applied one after another to the same chain, each altering a value still at its Chain
        // setting. Detaching comes last, because changes to the parent no longer reach the
        // grandchild after it.
        var changes = new Action[]
        {
            () => parent.LocalPosition += Vector3.UnitX,
            () => parent.LocalRotation = Quaternion.Identity,
            () => parent.LocalScale = Vector3.One,
            () => child.SetParent(null),
        };
        foreach (var change in changes)
        {
            var before = grandchild.Version;
            change();
            // Only a difference is required, not a step of one, so one change may bump the version
            // more than once.
            Assert.NotEqual(before, grandchild.Version);
        }
    }

    [Fact]
    public void Look_at_turns_the_forward_axis_to_the_point_and_leaves_it_for_a_point_on_itself()
    {
        var (runner, _, _, grandchild) = Chain();
        using var __ = runner;
        var target = grandchild.Position + new Vector3(3, 1, -2);
        grandchild.LookAt(target);
        Near(Vector3.Normalize(target - grandchild.Position), grandchild.Forward);

        var rotation = grandchild.Rotation;
        // The direction to its own position has zero length and cannot be normalised; exact
        // equality shows the rotation was left alone.
        grandchild.LookAt(grandchild.Position);
        Assert.Equal(rotation, grandchild.Rotation);
    }
}
