/*
 * Drives catalog cars on the test lot through DriveFixture and checks the chase camera, first how
 * it is wired and then how it frames the car during a drift.
 */
using Countersteer.Engine.Rendering;
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Effects;
using Countersteer.Game.Tests.Content.Scenes;

namespace Countersteer.Game.Tests.Content.Scenes;

/// <summary>The chase camera as the test lot wires it, with a catalog car driven through the controls.</summary>
public sealed class CameraFollowLotTests
{
    [Fact]
    public void The_lot_camera_is_the_chase_camera_on_the_car_body()
    {
        using var drive = new DriveFixture(8);
        var camera = drive.Runner.Scene.ActiveCamera!.Owner;

        var follow = camera.GetComponent<CameraFollow>();
        Assert.NotNull(follow);
        Assert.Single(camera.Components.OfType<Camera>());
        Assert.Same(follow, drive.Rig.Manager.cam);
        Assert.Same(drive.Rig.Car.Body.Transform, follow.Target);
    }

    [Theory]
    [InlineData(8, false)]
    [InlineData(1, true)]
    [InlineData(18, false)]
    public void Through_a_long_drift_the_car_stays_in_the_middle_of_the_view(int car, bool right)
    {
        using var drive = new DriveFixture(car);
        var camera = drive.Runner.Scene.ActiveCamera!.Transform;
        drive.Press(drive.Rig.Gas);
        // Fifty frames of 0.04 s give the car two seconds of gas to gain speed before it is
        // steered.
        drive.Frames(50);
        drive.Press(right ? drive.Rig.Right : drive.Rig.Left);

        var drifted = false;
        for (var frame = 0; frame < 120; frame++)
        {
            drive.Frames();
            // Remembers a drift from any frame, as it may be over by the last one. Without the
            // final check, a car that never slid would pass.
            drifted |= drive.Car.tempDrift > 0f;
            // Aims 0.6 above the body's origin, and points from camera to car, so a negative Y
            // means the camera is higher.
            var toCar = drive.Rig.Car.Body.Transform.Position + new Vector3(0f, 0.6f, 0f) - camera.Position;
            // Well inside the 58° vertical field of view, and neither crowding the lens nor lost in the distance.
            Assert.InRange(Maths.Angle(camera.Forward, toCar), 0f, 20f);
            Assert.InRange(toCar.Length(), 5f, 12f);
            Assert.True(toCar.Y < 0f, "the camera looks down on the car");
        }
        Assert.True(drifted);
    }
}
