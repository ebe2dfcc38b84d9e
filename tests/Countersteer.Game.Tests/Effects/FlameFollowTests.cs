/*
 * Checks that the follower copies its target's position and pitch but leaves yaw and roll at zero.
 * The target is posed before the first step, and the follower is read after it.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class FlameFollowTests : IDisposable
{
    private readonly EffectsRig rig;
    private FlameFollow follow = null!;
    private SceneObject target = null!;

    public FlameFollowTests()
    {
        rig = new EffectsRig(r =>
        {
            target = r.Scene.CreateObject("Pipe");
            follow = r.Scene.CreateObject("Flames").AddComponent<FlameFollow>();
            follow.target = target;
        });
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Follows_the_targets_position_and_takes_only_its_pitch()
    {
        target.Transform.Position = new Vector3(3f, 1f, -7f);
        // All three angles are non-zero, so a yaw or roll copied by mistake would show. The pitch
        // is compared with the angle read back from the target, which puts both through the same
        // conversion.
        target.Transform.EulerAngles = new Vector3(20f, 75f, 10f);
        rig.Step();

        Assert.Equal(new Vector3(3f, 1f, -7f), follow.Transform.Position);
        var euler = follow.Transform.EulerAngles;
        Assert.Equal(target.Transform.EulerAngles.X, euler.X, 3);
        Assert.Equal(0f, euler.Y, 3);
        Assert.Equal(0f, euler.Z, 3);
    }
}
