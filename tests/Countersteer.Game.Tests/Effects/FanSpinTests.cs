using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class FanSpinTests
{
    [Fact]
    public void A_fan_turns_its_angles_once_a_frame_however_many_steps_the_frame_holds()
    {
        using var rig = new EffectsRig(r =>
        {
            var fan = r.Scene.CreateObject("Fan");
            fan.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
            fan.AddComponent(new FanSpin { z = 10f });
        });
        // Three frames of two physics steps each.
        rig.Runner.Step(3, 0.04f);
        var rotation = rig.Scene.Find("Fan")!.Transform.LocalRotation;
        // About its own z, which the 90° yaw has turned to face along x.
        var expected = Rotations.Euler(0f, 90f, 0f) * Rotations.Euler(0f, 0f, 30f);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, expected)) > 0.999999f);
    }
}
