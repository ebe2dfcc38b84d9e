/*
 * Checks the clips SoundSynth generates by their samples alone, without a runner or an output.
 * Each clip must stay within −1 to 1 and carry enough energy to be heard, the three loops must
 * join end to start, and noise must repeat for the same seed.
 */
using Countersteer.Engine.Audio;

namespace Countersteer.Engine.Tests.Audio;

public class SoundSynthTests
{
    public static TheoryData<string, AudioClip> Clips => new()
    {
        { "engine", SoundSynth.EngineHum() },
        { "skid", SoundSynth.SkidNoise() },
        { "backfire", SoundSynth.Backfire() },
        { "turbo", SoundSynth.TurboWhistle() },
        { "blip", SoundSynth.Blip() },
        { "music", SoundSynth.MusicLoop() },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Generated_clips_are_audible_and_never_clip(string name, AudioClip clip)
    {
        Assert.True(clip.Length > 0.05f, name);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // Root mean square measures the whole clip, so one loud sample in a silent buffer would
        // not pass as a peak test would.
        var rms = MathF.Sqrt(clip.Samples.Average(s => s * s));
        Assert.True(rms > 0.01f, $"{name} is silent (rms {rms})");
    }

    // A loop's last sample must lead smoothly into its first, or it clicks once a cycle.
    [Theory]
    [InlineData("engine")]
    [InlineData("skid")]
    [InlineData("music")]
    public void Loops_join_without_a_jump(string name)
    {
        var clip = name switch { "engine" => SoundSynth.EngineHum(), "skid" => SoundSynth.SkidNoise(), _ => SoundSynth.MusicLoop() };
        var s = clip.Samples;
        // The clip's own average step is the yardstick, since a noisy clip moves more between
        // samples than a hum.
        var typicalStep = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));
        // With a typical step of 0.01 the seam may jump by just under 0.1; the fixed 0.02 leaves
        // room for very smooth clips.
        Assert.True(MathF.Abs(s[0] - s[^1]) < typicalStep * 8 + 0.02f, $"{name}: seam {MathF.Abs(s[0] - s[^1])}, typical step {typicalStep}");
    }

    [Fact]
    public void The_same_call_gives_the_same_samples()
    {
        Assert.Equal(SoundSynth.SkidNoise(seed: 3).Samples, SoundSynth.SkidNoise(seed: 3).Samples);
        Assert.NotEqual(SoundSynth.SkidNoise(seed: 3).Samples, SoundSynth.SkidNoise(seed: 4).Samples);
    }
}
