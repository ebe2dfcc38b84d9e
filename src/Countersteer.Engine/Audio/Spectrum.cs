namespace Countersteer.Engine.Audio;

/// <summary>A 128-point discrete Fourier transform of a window of samples, rectangular window, 64 bands.</summary>
public static class Spectrum
{
    public const int WindowSize = AudioSource.SpectrumBands * 2;

    private static readonly float[] s_cos = new float[WindowSize];
    private static readonly float[] s_sin = new float[WindowSize];

    static Spectrum()
    {
        for (var i = 0; i < WindowSize; i++)
        {
            s_cos[i] = MathF.Cos(MathF.Tau * i / WindowSize);
            s_sin[i] = MathF.Sin(MathF.Tau * i / WindowSize);
        }
    }

    /// <summary>
    /// Band k holds the amplitude at k × rate / 128 Hz of the window that ends at sample
    /// <paramref name="end"/>; samples before the start wrap round when looping, else count as silence.
    /// </summary>
    public static void Compute(ReadOnlySpan<float> samples, int end, bool loop, float gain, Span<float> bands)
    {
        var length = samples.Length;
        Span<float> window = stackalloc float[WindowSize];
        for (var n = 0; n < WindowSize; n++)
        {
            var i = end - WindowSize + n;
            if (loop) i = ((i % length) + length) % length;
            window[n] = i >= 0 && i < length ? samples[i] : 0f;
        }
        for (var k = 0; k < bands.Length; k++)
        {
            float re = 0, im = 0;
            for (var n = 0; n < WindowSize; n++)
            {
                var t = k * n % WindowSize;
                re += window[n] * s_cos[t];
                im -= window[n] * s_sin[t];
            }
            // A full-scale sine on a band's centre reads 1 there; the constant term counts once.
            var scale = k == 0 ? 1f / WindowSize : 2f / WindowSize;
            bands[k] = MathF.Sqrt(re * re + im * im) * scale * gain;
        }
    }
}
