using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class SnowFallTests
{
    [Fact]
    public void The_cloud_hangs_ahead_of_the_camera_and_leads_it_by_its_speed_but_not_across_a_cut()
    {
        using var runner = new HeadlessRunner();
        SceneObject camera = null!;
        SnowFall snow = null!;
        runner.Load("snow", scene =>
        {
            camera = scene.CreateObject("Camera");
            camera.AddComponent<Camera>();
            // Looking east and a little down: the cloud is placed by the level heading.
            camera.Transform.Rotation = Rotations.Euler(13f, 90f, 0f);
            snow = new SnowFall { above = 5f, ahead = 17f, lead = 0.5f };
            scene.CreateObject("Snowfall").AddComponent(snow);
        });
        runner.Step(1, 0.04f);
        AssertNear(new Vector3(17f, 5f, 0f), snow.Transform.Position);

        // Driving east at 30 m/s for a few seconds: the cloud ends up 15 m further ahead.
        for (var frame = 0; frame < 75; frame++)
        {
            camera.Transform.Position += new Vector3(1.2f, 0f, 0f);
            runner.Step(1, 0.04f);
        }
        AssertNear(camera.Transform.Position + new Vector3(17f + 15f, 5f, 0f), snow.Transform.Position);

        // A put-back jumps the camera: no lead out of that.
        camera.Transform.Position += new Vector3(0f, 0f, 400f);
        runner.Step(1, 0.04f);
        AssertNear(camera.Transform.Position + new Vector3(17f, 5f, 0f), snow.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.2f, $"expected {expected}, got {actual}");
}
