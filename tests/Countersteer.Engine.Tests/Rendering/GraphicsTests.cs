/*
 * Checks how temporary textures are pooled, how image effects pass a camera's picture on to its
 * target, which camera draws to the screen and which rendering path takes effect. The drawing
 * tests build a scene in a HeadlessRunner, put a RecordingRenderDevice into the engine's graphics,
 * call Render and then read the recorded Calls. Effect and AfterCamera are components that note
 * how the renderer called them, so a test can compare both views of the same frame. The pool test
 * needs no engine.
 */
using Countersteer.Engine.Rendering;

namespace Countersteer.Engine.Tests.Rendering;

public class GraphicsTests
{
    /// <summary>
    /// Notes the textures it is given, then copies source to destination. Without that copy the
    /// next effect, or the target, would get no picture.
    /// </summary>
    private sealed class Effect : Component
    {
        public readonly List<(RenderTexture Source, RenderTexture? Destination)> Seen = new();

        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Seen.Add((source, destination));
            Engine.Graphics.Blit(source, destination);
        }
    }

    private sealed class AfterCamera : Component
    {
        public int Calls;
        protected internal override void OnPostRender() => Calls++;
    }

    /// <summary>
    /// A texture is reused only if it has been returned and width, height, third argument and
    /// format all match.
    /// </summary>
    [Fact]
    public void The_pool_hands_a_returned_texture_to_the_next_request_of_its_kind_only()
    {
        var pool = new RenderTexturePool();
        var a = pool.Get(640, 360, 0, RenderTextureFormat.ARGBHalf);
        var b = pool.Get(640, 360, 0, RenderTextureFormat.ARGBHalf);
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.InUse);

        // Only the first release counts: the second finds a already back, and the new texture
        // never came from this pool. InUse therefore goes from 2 to 1, not lower.
        pool.Release(a);
        pool.Release(a);
        pool.Release(new RenderTexture(640, 360));
        Assert.Equal(1, pool.InUse);
        // Each of these four requests differs from a in one property, so each must make a new
        // texture while a lies free.
        Assert.NotSame(a, pool.Get(640, 360, 24, RenderTextureFormat.ARGBHalf));
        Assert.NotSame(a, pool.Get(640, 360, 0, RenderTextureFormat.ARGB32));
        Assert.NotSame(a, pool.Get(640, 720, 0, RenderTextureFormat.ARGBHalf));
        Assert.NotSame(a, pool.Get(1280, 360, 0, RenderTextureFormat.ARGBHalf));
        Assert.Same(a, pool.Get(640, 360, 0, RenderTextureFormat.ARGBHalf));
        // Six are a, b and the four made above; a is out again, so all six are in use.
        Assert.Equal(6, pool.All.Count);
        Assert.Equal(6, pool.InUse);

        pool.Release(b);
        // Trim frees what has been returned and leaves the five still in use alone.
        pool.Trim();
        Assert.True(b.Released);
        Assert.Equal(5, pool.All.Count);

        // Once all are back, a trim frees every one of them.
        foreach (var t in pool.All) pool.Release(t);
        pool.Trim();
        Assert.Empty(pool.All);
        Assert.True(a.Released);
    }

    [Fact]
    public void Image_effects_chain_in_component_order_from_the_cameras_picture_to_its_target_and_return_their_buffers()
    {
        using var runner = new HeadlessRunner();
        Camera camera = null!;
        Effect first = null!, second = null!;
        AfterCamera after = null!;
        // The size differs from the 1280 by 720 passed to Render, so the asserts show that the
        // picture takes its size from the target.
        var target = new RenderTexture(320, 200);
        runner.Load("fx", s =>
        {
            var obj = s.CreateObject("camera");
            camera = obj.AddComponent<Camera>();
            camera.TargetTexture = target;
            camera.AllowHdr = true;
            first = obj.AddComponent<Effect>();
            second = obj.AddComponent<Effect>();
            after = obj.AddComponent<AfterCamera>();
            s.CreateObject("screen").AddComponent<Camera>();
        });
        runner.Step(1);
        var graphics = runner.Engine.Graphics;
        // The device goes in after the first step, so Calls holds only the renders asked for
        // below.
        var device = new RecordingRenderDevice(graphics);
        graphics.Device = device;

        graphics.Render(runner.Scene, 1280, 720);

        // The target camera first, then the screen's.
        Assert.Equal(4, device.Calls.Count);
        var picture = device.Calls[0].Destination!;
        Assert.True(device.Calls[0].Scene);
        Assert.Equal((320, 200, RenderTextureFormat.ARGBHalf), (picture.Width, picture.Height, picture.Format));
        Assert.Equal(RenderTextureFormat.ARGBHalf, first.Seen[0].Destination!.Format);
        Assert.Same(picture, first.Seen[0].Source);
        // The first effect's output is the second's input, held in a buffer other than the
        // picture. The last effect writes straight into the target, so two effects need two
        // buffers.
        Assert.Same(first.Seen[0].Destination, second.Seen[0].Source);
        Assert.NotSame(picture, second.Seen[0].Source);
        Assert.Same(target, second.Seen[0].Destination);
        Assert.Equal(1, after.Calls);
        Assert.True(Graphics.HasImageEffects(camera));
        Assert.True(device.Calls[3].Scene);
        Assert.Null(device.Calls[3].Destination);
        Assert.Equal(0, graphics.Temporary.InUse);

        // A second frame reuses the same two buffers.
        graphics.Render(runner.Scene, 1280, 720);
        Assert.Equal(2, graphics.Temporary.All.Count);
    }

    [Fact]
    public void A_camera_without_effects_draws_straight_into_its_target_and_a_disabled_effect_is_skipped()
    {
        using var runner = new HeadlessRunner();
        Camera camera = null!;
        Effect effect = null!;
        AfterCamera after = null!, switchedOff = null!;
        runner.Load("plain", s =>
        {
            var obj = s.CreateObject("camera");
            camera = obj.AddComponent<Camera>();
            effect = obj.AddComponent<Effect>();
            after = obj.AddComponent<AfterCamera>();
            switchedOff = obj.AddComponent<AfterCamera>();
        });
        runner.Step(1);
        var graphics = runner.Engine.Graphics;
        var device = new RecordingRenderDevice(graphics);
        graphics.Device = device;
        // Switched off after a frame has run, so the renderer has to look at Enabled when it
        // draws.
        effect.Enabled = false;
        switchedOff.Enabled = false;

        graphics.Render(runner.Scene, 800, 600);

        // With no effect active the scene goes out in a single call, and a null destination means
        // the screen.
        Assert.Single(device.Calls);
        Assert.Null(device.Calls[0].Destination);
        Assert.Empty(effect.Seen);
        Assert.False(Graphics.HasImageEffects(camera));
        Assert.Equal((800, 600), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal((1, 0), (after.Calls, switchedOff.Calls));

        // The host's own target for the screen's picture (drawn smaller, or smoothed on its way) sizes the view.
        var screen = new RenderTexture(400, 300);
        graphics.Render(runner.Scene, 800, 600, screen);
        Assert.Same(screen, device.Calls[^1].Destination);
        Assert.Equal((400, 300), (camera.PixelWidth, camera.PixelHeight));
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_is_never_the_screens_camera()
    {
        using var runner = new HeadlessRunner();
        Camera mirror = null!, main = null!;
        var scene = runner.Load("cams", s =>
        {
            // Made first and given priority 10, mirror is still passed over because it has a
            // target texture.
            mirror = s.CreateObject("mirror").AddComponent<Camera>();
            mirror.Priority = 10;
            mirror.TargetTexture = new RenderTexture(64, 64);
            main = s.CreateObject("main").AddComponent<Camera>();
        });
        Assert.Same(main, scene.ActiveCamera);
    }

    /// <summary>
    /// Deferred falls back to forward on a device that can't do it, while a camera that asks for
    /// forward keeps it even where deferred is possible.
    /// </summary>
    [Theory]
    [InlineData(RenderingPath.DeferredShading, true, RenderingPath.DeferredShading)]
    [InlineData(RenderingPath.DeferredShading, false, RenderingPath.Forward)]
    [InlineData(RenderingPath.Forward, true, RenderingPath.Forward)]
    public void The_path_in_effect_is_deferred_only_where_the_device_can(RenderingPath asked, bool deviceCan, RenderingPath expected)
    {
        using var runner = new HeadlessRunner();
        Camera camera = null!;
        runner.Load("path", s => camera = s.CreateObject("c").AddComponent<Camera>());
        runner.Engine.Graphics.Device = new RecordingRenderDevice(runner.Engine.Graphics, deviceCan);
        camera.RenderingPath = asked;
        Assert.Equal(expected, camera.ActualRenderingPath);
    }
}
