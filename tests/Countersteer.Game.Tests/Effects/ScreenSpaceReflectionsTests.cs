/*
 * Checks the sequence of render passes that ScreenSpaceReflections issues, with a recording device
 * in place of the graphics device. The constructor loads a deferred camera carrying the effect,
 * runs one step so the effect sets itself up, and only then installs the recorder. Tests change
 * the camera or the effect, call RenderFrame and inspect sources, targets, shaders and material
 * properties. The mask, the noise texture and Graphics.Globals are static, so they are shared
 * beyond one test instance.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class ScreenSpaceReflectionsTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly RecordingRenderDevice _device;
    private Camera _camera = null!;
    private ScreenSpaceReflections _ssr = null!;

    public ScreenSpaceReflectionsTests()
    {
        _runner.Load("ssr", s =>
        {
            var obj = s.CreateObject("Main Camera");
            _camera = obj.AddComponent<Camera>();
            _camera.RenderingPath = RenderingPath.DeferredShading;
            _ssr = obj.AddComponent<ScreenSpaceReflections>();
        });
        _runner.Step(1);
        _device = new RecordingRenderDevice(_runner.Engine.Graphics);
        _runner.Engine.Graphics.Device = _device;
    }

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Clears the record first, so indexes count from the start of this frame. Scene drawing is
    /// filtered out of the result but stays in _device.Calls, where the first entry's target is the
    /// picture the effect works on. The result is a copied list, so a later frame doesn't empty it.
    /// </summary>
    private List<RecordingRenderDevice.Call> RenderFrame(int width = 1280, int height = 720)
    {
        _device.Calls.Clear();
        _runner.Engine.Graphics.Render(_runner.Scene, width, height);
        return _device.Calls.Where(c => !c.Scene).ToList();
    }

    [Fact]
    public void Set_up_makes_the_four_materials_from_their_shaders_shares_the_two_textures_and_finds_its_camera()
    {
        Assert.Same(_camera, _ssr.cam);
        Assert.Equal("SSR/ScreenSpaceReflections", _ssr.ssrMaterial!.Shader!.Name);
        Assert.Equal("SSR/PixelWorldPosition", _ssr.pixelWorldPosMaterial!.Shader!.Name);
        Assert.Equal("SSR/Combine", _ssr.combineMaterial!.Shader!.Name);
        Assert.Equal("SSR/Blur", _ssr.blurMaterial!.Shader!.Name);
        Assert.Equal("SSR/ssrMaskSoft", ScreenSpaceReflections.ssrMask!.Name);
        Assert.Equal("SSR/Noise", ScreenSpaceReflections.noise!.Name);
        var globals = Graphics.Globals;
        Assert.Same(ScreenSpaceReflections.ssrMask, globals.GetTexture("_ssrMask"));
        Assert.Same(ScreenSpaceReflections.noise, globals.GetTexture("_Noise"));
    }

    /// <summary>
    /// The shader names differ from the effect's own, and the given camera sits on another object,
    /// so set-up that replaced either would be noticed.
    /// </summary>
    [Fact]
    public void Set_up_keeps_the_materials_and_camera_it_was_given()
    {
        var given = new[] { "mine/Reflect", "mine/Positions", "mine/Combine", "mine/Blur" }.Select(n => new Material(Shader.Find(n))).ToArray();
        Camera other = null!;
        ScreenSpaceReflections ssr = null!;
        _runner.Load("ssr given", s =>
        {
            other = s.CreateObject("Other Camera").AddComponent<Camera>();
            ssr = new ScreenSpaceReflections
            {
                ssrMaterial = given[0], pixelWorldPosMaterial = given[1], combineMaterial = given[2], blurMaterial = given[3], cam = other,
            };
            s.CreateObject("Effect").AddComponent(ssr);
        });
        _runner.Step(1);
        Assert.Equal(given, new Material?[] { ssr.ssrMaterial, ssr.pixelWorldPosMaterial, ssr.combineMaterial, ssr.blurMaterial });
        Assert.Same(other, ssr.cam);
    }

    /// <summary>
    /// Runs with the default settings. A downSample of 2 halves 1280 x 720 to 640 x 360 for the
    /// reflections, while world positions keep full size and float precision.
    /// </summary>
    [Fact]
    public void A_frame_runs_world_positions_reflections_one_blur_pair_and_the_combine_and_returns_every_buffer()
    {
        var calls = RenderFrame();
        // Taken from the unfiltered record: this is the scene's target, which both the reflection
        // pass and the combine must read.
        var picture = _device.Calls[0].Destination!;
        Assert.Equal(RenderTextureFormat.ARGB32, picture.Format);
        Assert.Equal(["SSR/PixelWorldPosition", "SSR/ScreenSpaceReflections", "SSR/Blur", "SSR/Blur", "SSR/Combine"], calls.Select(c => c.Shader));

        var positions = calls[0].Destination!;
        Assert.Null(calls[0].Source);
        Assert.Equal((1280, 720, 0, RenderTextureFormat.ARGBFloat), (positions.Width, positions.Height, positions.DepthBits, positions.Format));
        Assert.Same(positions, _ssr.ssrMaterial!.Properties.GetTexture("_WPOS"));

        var reflections = calls[1].Destination!;
        Assert.Same(picture, calls[1].Source);
        Assert.Equal((640, 360, 0, RenderTextureFormat.ARGB32), (reflections.Width, reflections.Height, reflections.DepthBits, reflections.Format));
        Assert.Equal(2, _ssr.ssrMaterial.Properties.GetInt("_Downscale"));
        Assert.Same(reflections, _ssr.combineMaterial!.Properties.GetTexture("_SSR"));
        Assert.Same(picture, calls[4].Source);
        Assert.Null(calls[4].Destination);
        // Temporary buffers are pooled, so one not handed back would stay in use after each frame.
        Assert.Equal(0, _runner.Engine.Graphics.Temporary.InUse);
    }

    /// <summary>
    /// Sizes come from whole-number division by the kept value: 1280 / 3 gives 426 and 720 / 3
    /// gives 240. Asking for 12 keeps 8, so 160 x 90, and asking for 0 keeps 1, which also avoids
    /// dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1280, 720)]
    [InlineData(12, 8, 160, 90)]
    [InlineData(3, 3, 426, 240)]
    public void DownSample_is_clamped_to_1_to_8_and_stored_back_before_the_buffers_are_sized(int asked, int kept, int width, int height)
    {
        _ssr.downSample = asked;
        var calls = RenderFrame();
        Assert.Equal(kept, _ssr.downSample);
        var (reflections, blur) = (calls[1].Destination!, calls[2].Destination!);
        Assert.Equal((width, height), (reflections.Width, reflections.Height));
        Assert.Equal((width, height), (blur.Width, blur.Height));
        Assert.Equal(kept, _ssr.ssrMaterial!.Properties.GetInt("_Downscale"));
    }

    /// <summary>
    /// Each unit of blurAmount is one pair of passes: horizontal from reflections to blur, then
    /// vertical back again. Whatever the amount, the finished result lands in the reflections
    /// buffer, the one the combine reads as _SSR.
    /// </summary>
    [Fact]
    public void BlurAmount_2_blurs_four_times_alternating_horizontal_and_vertical_between_the_two_buffers()
    {
        _ssr.blurAmount = 2;
        var blurs = RenderFrame().Where(c => c.Shader == "SSR/Blur").ToList();
        Assert.Equal([Vector4.UnitX, Vector4.UnitY, Vector4.UnitX, Vector4.UnitY], blurs.Select(c => c.Direction));
        var reflections = blurs[0].Source;
        var blur = blurs[0].Destination;
        Assert.All(blurs.Where((_, i) => i % 2 == 0), c => Assert.Equal((reflections, blur), (c.Source, c.Destination)));
        Assert.All(blurs.Where((_, i) => i % 2 == 1), c => Assert.Equal((blur, reflections), (c.Source, c.Destination)));
    }

    /// <summary>
    /// The null shader marks a plain copy without a material. Its source is the reflection pass's
    /// own target, since no blur ran in between.
    /// </summary>
    [Fact]
    public void No_blur_at_blurAmount_0_and_the_reflections_alone_are_copied_out_without_the_combine()
    {
        _ssr.blurAmount = 0;
        _ssr.showReflectionsOnly = true;
        var calls = RenderFrame();
        Assert.Equal(["SSR/PixelWorldPosition", "SSR/ScreenSpaceReflections", null], calls.Select(c => c.Shader));
        Assert.Same(calls[1].Destination, calls[2].Source);
        Assert.Null(calls[2].Destination);
    }

    /// <summary>
    /// Index 1 is the reflection pass, after world positions. HDR changes its format from ARGB32 to
    /// ARGBHalf.
    /// </summary>
    [Fact]
    public void Hdr_cameras_get_half_float_reflection_buffers()
    {
        _camera.AllowHdr = true;
        var reflections = RenderFrame()[1].Destination!;
        Assert.Equal(RenderTextureFormat.ARGBHalf, reflections.Format);
    }

    /// <summary>
    /// The path is switched after set-up, so the effect has to test it on every frame and not once
    /// at the start. The picture must still be copied out, by a single call with no material, or
    /// the frame would have no output.
    /// </summary>
    [Fact]
    public void A_forward_camera_warns_every_frame_and_shows_its_picture_unchanged()
    {
        _camera.RenderingPath = RenderingPath.Forward;
        var warnings = 0;
        // Counts this one message at warning level, so other log lines don't disturb the total.
        _runner.Engine.Log.Written += (level, message) => warnings += level == LogLevel.Warning && message == ScreenSpaceReflections.NotDeferredWarning ? 1 : 0;
        for (var frame = 0; frame < 3; frame++)
        {
            var calls = RenderFrame();
            var only = Assert.Single(calls);
            Assert.Null(only.Material);
            Assert.Same(_device.Calls[0].Destination, only.Source);
            Assert.Null(only.Destination);
        }
        Assert.Equal(3, warnings);
        Assert.Equal(2, _ssr.downSample);
    }

    /// <summary>
    /// Takes a world point through _View2Screen to clip space, divides by W, and expects
    /// _CAMERA_XYZMATRIX to bring it back. The result needs a second divide by W because undoing a
    /// perspective projection leaves W other than 1.
    /// </summary>
    [Fact]
    public void The_matrices_handed_over_undo_the_cameras_projection_and_view()
    {
        _camera.Transform.Position = new Vector3(3, 2, -10);
        // The matrices are handed over during rendering, so a frame must run after the camera
        // moves and before they are read.
        RenderFrame();
        var toWorld = _ssr.pixelWorldPosMaterial!.Properties.GetMatrix("_CAMERA_XYZMATRIX");
        var toScreen = Graphics.Globals.GetMatrix("_View2Screen");
        var world = new Vector3(1, 0.5f, 20);
        var clip = Vector4.Transform(new Vector4(world, 1), toScreen);
        var back = Vector4.Transform(clip / clip.W, toWorld);
        Assert.Equal(world, new Vector3(back.X, back.Y, back.Z) / back.W, new Vector3Comparer(1e-3f));
        // Maps x from -1..1 to pixels: (x + 1) * 640 spans the 1280 width. This ties the matrix to
        // the camera's own projection, which the round trip alone wouldn't prove.
        Assert.Equal(_camera.WorldToScreen(world, 1280, 720).X, (clip.X / clip.W + 1) * 640, 2);
    }

    /// <summary>
    /// Allows for float rounding in the matrix round trip by comparing distance with a tolerance.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearby vectors can have
        /// different hashes of their own, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
