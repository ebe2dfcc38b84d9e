/*
 * Checks that the agugu component discards its render texture once per render of its camera, and
 * that steps without drawing leave it alone.
 */
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class aguguTests
{
    [Fact]
    public void The_texture_is_discarded_once_each_time_its_camera_has_drawn_and_not_otherwise()
    {
        using var runner = new HeadlessRunner();
        var red = new RenderTexture(256, 256);
        var device = new RecordingRenderDevice(runner.Engine.Graphics);
        runner.Load("a", s =>
        {
            var obj = s.CreateObject("Camera");
            obj.AddComponent<Camera>();
            obj.AddComponent(new agugu { red = red });
        });
        runner.Engine.Graphics.Device = device;
        // Stepping runs the game without drawing, so the count has to stay at 0 until Render is
        // called.
        runner.Step(3);
        Assert.Equal(0, red.DiscardCount);

        for (var i = 0; i < 3; i++)
        {
            // Compared with the count just before, so each render must add exactly one discard.
            var before = red.DiscardCount;
            runner.Engine.Graphics.Render(runner.Scene, 640, 480);
            Assert.Equal(before + 1, red.DiscardCount);
            Assert.True(device.Calls[^1].Scene);
        }
    }
}
