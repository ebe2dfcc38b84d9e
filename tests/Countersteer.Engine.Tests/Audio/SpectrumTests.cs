/*
 * Checks the band amplitudes that Spectrum.Compute finds in a window of samples, and that
 * AudioSource.GetSpectrum applies volume, mute and play state to them. The inputs are sines placed
 * exactly on a band, so the expected value is simply the amplitude times the gain.
 */
using Countersteer.Engine.Audio;

namespace Countersteer.Engine.Tests.Audio;

public class SpectrumTests
{
    private static float[] Sine(int band, float amplitude, int count = 44100)
    {
        // Band k of the 128-point window sits at k × rate / 128.
        var samples = new float[count];
        // A whole number of cycles fits the window, so no energy leaks into neighbouring bands
        // wherever the window starts.
        for (var i = 0; i < count; i++) samples[i] = amplitude * MathF.Sin(MathF.Tau * band * i / Spectrum.WindowSize);
        return samples;
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(4, 0.5f)]
    [InlineData(20, 0.25f)]
    public void A_sine_on_a_band_shows_its_amplitude_there_and_nothing_elsewhere(int band, float amplitude)
    {
        var bands = new float[64];
        // Position 1000 leaves more than a full window of samples before it, so no silence is
        // mixed in.
        Spectrum.Compute(Sine(band, amplitude), 1000, loop: false, gain: 1f, bands);
        Assert.Equal(amplitude, bands[band], 3);
        for (var k = 0; k < 64; k++)
            if (k != band) Assert.True(bands[k] < 1e-3f, $"band {k}: {bands[k]}");
    }

    [Fact]
    public void Volume_scales_the_spectrum_and_mute_or_stop_silences_it()
    {
        using var runner = new HeadlessRunner();
        AudioSource source = null!;
        runner.Load("s", scene =>
        {
            source = scene.CreateObject("music").AddComponent<AudioSource>();
            source.Clip = new AudioClip("sine", Sine(3, 1f));
            source.Loop = true;
            source.Volume = 0.5f;
        });
        var bands = new float[64];
        source.GetSpectrum(bands);
        // The source has not been played yet, so the bands must be zero.
        Assert.All(bands, b => Assert.Equal(0f, b));

        source.Play();
        runner.Step(3, 0.04f);
        source.GetSpectrum(bands);
        // Amplitude 1 at volume 0.5.
        Assert.Equal(0.5f, bands[3], 2);

        source.Mute = true;
        source.GetSpectrum(bands);
        Assert.All(bands, b => Assert.Equal(0f, b));
    }

    [Fact]
    public void The_window_wraps_round_a_loop_but_reads_silence_before_a_clip_starts()
    {
        // 1280 samples are ten whole windows, so the sine continues in phase across the loop's
        // seam.
        var samples = Sine(2, 1f, 1280);
        var looped = new float[64];
        var fresh = new float[64];
        // At position 0 the window lies entirely before the first sample: a loop fills it from the
        // clip's end, a single clip with silence.
        Spectrum.Compute(samples, 0, loop: true, gain: 1f, looped);
        Spectrum.Compute(samples, 0, loop: false, gain: 1f, fresh);
        Assert.Equal(1f, looped[2], 3);
        Assert.All(fresh, b => Assert.Equal(0f, b));
    }
}
