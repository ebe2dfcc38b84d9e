/*
 * Checks the rate and the axis of TowerRotation on a tipped object.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class TowerRotationTests
{
    [Fact]
    public void A_tower_turns_half_a_degree_a_physics_step_about_its_own_z()
    {
        using var rig = new EffectsRig(r =>
        {
            var head = r.Scene.CreateObject("Head");
            // Tipped so its own z points along world y.
            head.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
            head.AddComponent<TowerRotation>();
        });
        var head = rig.Scene.Find("Head")!.Transform;
        var axis = head.Forward;
        // Ten frames of 0.04 s hold 20 physics steps of 0.02 s, and 20 × 0.5 gives the 10 degrees
        // expected below.
        rig.Runner.Step(10, 0.04f);

        Assert.Equal(axis, head.Forward);
        // Right starts on world x, so its angle to that axis is the turn so far. The clamp keeps a
        // dot product rounded past 1 from giving NaN.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(head.Right, Vector3.UnitX), -1f, 1f)) * Maths.Rad2Deg;
        Assert.Equal(10f, angle, 3);
    }
}
