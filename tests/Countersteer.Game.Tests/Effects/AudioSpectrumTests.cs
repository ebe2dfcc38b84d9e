/*
 * Checks the music spectrum: eight bars that follow the level of an audio source, markers that
 * ride on top and sink slowly, and a glow on a shared material. The constructor builds inactive
 * templates and a player holding a looping constant clip, then runs one frame in silence so the
 * bars exist. Tests start, stop or change the source, step frames and compare scales, marker
 * heights and emission. Debug logging is on from the start, because the level line is one of the
 * things checked.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class AudioSpectrumTests : IDisposable
{
    private static readonly Colour Glow = new(1f, 0.5f, 0.2f, 1f);
    private readonly EffectsRig rig;
    private readonly AudioSpectrum spectrum;
    private readonly AudioSource source;
    private readonly Material glowMat = new("glow", Colour.White);
    private readonly Mesh barMesh = new() { Name = "bar" };

    public AudioSpectrumTests()
    {
        AudioSpectrum built = null!;
        AudioSource audio = null!;
        rig = new EffectsRig(r =>
        {
            var holder = r.Scene.CreateObject("Templates");
            // The inactive holder keeps the templates themselves out of the scene; the copies must
            // come out active, which the first test checks.
            holder.SetActive(false);
            var cube = r.Scene.CreateObject("Bar", holder.Transform);
            r.Scene.CreateObject("Face", cube.Transform).AddComponent(new MeshRenderer { Mesh = barMesh, Material = glowMat });
            var top = r.Scene.CreateObject("Peak", holder.Transform);

            var player = r.Scene.CreateObject("Player");
            // A steady level: all of it lands in the lowest band.
            audio = new AudioSource { Clip = new AudioClip("steady", Enumerable.Repeat(0.5f, 4096).ToArray()), Loop = true };
            player.AddComponent(audio);
            built = new AudioSpectrum { GlowMat = glowMat, color = Glow, cube = cube, cubeTop = top };
            player.AddComponent(built);
        });
        spectrum = built;
        source = audio;
        rig.Runner.Engine.Log.DebugEnabled = true;
        rig.Runner.Step(1);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Eight_bars_and_markers_are_copied_from_the_templates_10_apart_on_layer_9()
    {
        for (var i = 0; i < 8; i++)
        {
            var bar = spectrum.cubes[i];
            var top = spectrum.cubesTop[i];
            Assert.True(bar.ActiveInHierarchy);
            Assert.Equal(2f + 10f * i, bar.Transform.Position.X, 4);
            Assert.Equal(9, bar.Layer);
            Assert.Equal(9, bar.Transform.GetChild(0).Owner.Layer);
            Assert.Same(barMesh, bar.Transform.GetChild(0).Owner.GetComponent<MeshRenderer>()!.Mesh);
            Assert.Equal(9, top.Layer);
            Assert.Equal(new Vector3(8f, 4f, 2f), top.Transform.LocalScale);
        }
        // Eight bars and eight markers are parented to the object that carries the spectrum.
        Assert.Equal(16, rig.Scene.Find("Player")!.Transform.ChildCount);
    }

    [Fact]
    public void A_silent_source_keeps_the_bars_at_10_and_the_marker_never_below_its_bar_for_long()
    {
        rig.Runner.Step(5);
        Assert.All(spectrum.cubes, c => Assert.Equal(new Vector3(8f, 10f, 2f), c.Transform.LocalScale));
        // The marker sinks 5% of its height and is lifted back to its bar the next frame.
        Assert.InRange(spectrum.cubeTopValue[3], 9.5f, 10f);
        Assert.Equal(0f, spectrum.GlowVal);
        // Alpha is zeroed before comparing, so only the red, green and blue of the glow have to be
        // zero.
        Assert.Equal(Colour.Clear, glowMat.Emission with { A = 0f });
        Assert.Equal((LogLevel.Debug, "total 0"), rig.Runner.Lines[^1]);
    }

    [Fact]
    public void With_debug_off_the_level_line_is_neither_written_nor_built()
    {
        rig.Runner.Engine.Log.DebugEnabled = false;
        source.Play();
        rig.Runner.Step(1);
        rig.Runner.Lines.Clear();

        // Its own frame only, at a level that changes every time, so a formatted line would allocate.
        var frame = typeof(Component).GetMethod("OnFrame", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // The delegate is made once, before measuring, as reflection allocates. It calls the
        // component's frame step alone, which keeps the rest of the engine's frame out of the
        // count.
        var call = frame.CreateDelegate<Action>(spectrum);
        // One call outside the measured stretch takes any first-use allocations.
        call();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // The volume climbs from 0.5 to 0.88, so no two calls have the same level and a cached
            // string could not hide the formatting.
            source.Volume = 0.5f + 0.02f * i;
            call();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        rig.Runner.Step(5);
        Assert.DoesNotContain(rig.Runner.Lines, l => l.Message.StartsWith("total", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rising_bar_lifts_its_marker_in_the_same_frame_and_the_glow_with_the_level()
    {
        source.Play();
        rig.Runner.Step(1);

        var height = spectrum.cubes[0].Transform.LocalScale.Y;
        // The level of 0.5 adds 50 to the resting height of 10. Bar 1 gets nothing and stays at
        // 10.
        Assert.Equal(60f, height, 3);
        Assert.Equal(new Vector3(2f, height, 1f), spectrum.cubesTop[0].Transform.Position);
        Assert.Equal(10f, spectrum.cubes[1].Transform.LocalScale.Y, 3);
        Assert.Equal(0.5f, spectrum.total, 4);
        // Ten times the mean of the eight bands, and the glow at five times it.
        var line = rig.Runner.Lines[^1].Message;
        Assert.StartsWith("total ", line);
        // One band at 0.5 and seven at 0 have a mean of 0.0625, and ten times that is 0.625.
        Assert.Equal(0.625f, float.Parse(line["total ".Length..], System.Globalization.CultureInfo.InvariantCulture), 4);
        Assert.Equal(0.3125f, spectrum.GlowVal, 4);
        // Emission is the glow colour times GlowVal: red is 1 * 0.3125 and blue is 0.2 * 0.3125 =
        // 0.0625.
        Assert.Equal(0.3125f, glowMat.Emission.R, 4);
        Assert.Equal(0.0625f, glowMat.Emission.B, 4);
    }

    [Fact]
    public void After_the_sound_stops_the_markers_and_the_glow_sink_back_smoothly()
    {
        source.Play();
        rig.Runner.Step(1);
        source.Stop();
        rig.Runner.Step(1);
        // The bar drops to rest at once, while the marker loses 5% a frame, from 60 to 57, and the
        // glow loses 10%, from 0.3125 to about 0.281.
        Assert.Equal(60f * 0.95f, spectrum.cubeTopValue[0], 2);
        Assert.Equal(new Vector3(8f, 10f, 2f), spectrum.cubes[0].Transform.LocalScale);
        Assert.Equal(0.3125f * 0.9f, spectrum.GlowVal, 3);

        rig.Runner.Step(60);
        // By decay alone the marker would be near 2.6 by now; the resting bar holds it up at about
        // 10. The glow has no such floor and is near 0.0005.
        Assert.InRange(spectrum.cubeTopValue[0], 9.5f, 10f);
        Assert.InRange(spectrum.GlowVal, 0f, 0.001f);
    }
}
