/*
 * Checks that the TTEST component keeps adding spin to a rigid body, and that the spin is about
 * the body's own up axis.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class TTESTTests
{
    [Fact]
    public void The_test_body_spins_up_about_its_own_up_axis()
    {
        using var rig = new EffectsRig(r =>
        {
            var obj = r.Scene.CreateObject("Top");
            // The 30 degree tilt separates the body's up from the world's; upright, the two axes
            // couldn't be told apart.
            obj.Transform.LocalRotation = Rotations.Euler(0f, 0f, 30f);
            obj.AddComponent(new BoxCollider { Size = Vector3.One });
            obj.AddComponent(new RigidBody { Mass = 100f, UseGravity = false });
            obj.AddComponent<TTEST>();
        });
        var body = rig.Scene.Find("Top")!.GetComponent<RigidBody>()!;
        rig.Runner.Step(3, 0.04f);
        var first = body.AngularVelocity.Length();
        rig.Runner.Step(3, 0.04f);

        Assert.True(first > 0f);
        // A steady push would about double the speed over twice the steps, so 1.5 leaves some
        // room.
        Assert.True(body.AngularVelocity.Length() > first * 1.5f);
        var axis = Vector3.Normalize(body.AngularVelocity);
        Assert.True(Vector3.Dot(axis, body.Transform.Up) > 0.999f);
    }
}
