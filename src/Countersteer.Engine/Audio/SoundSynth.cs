namespace Countersteer.Engine.Audio;

/// <summary>
/// Generates the game's sounds from code: an engine hum and a tyre-skid hiss that loop without a
/// seam, a backfire, a turbo whistle, a button blip and a music loop. Same arguments, same samples.
/// </summary>
public static class SoundSynth
{
    private const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>A looping engine hum; pitch it up with the engine speed.</summary>
    public static AudioClip EngineHum(float fundamental = 55f, float seconds = 1f)
    {
        var samples = new float[(int)(seconds * Rate)];
        var length = samples.Length / (float)Rate;
        // Whole numbers of cycles in the clip so the loop has no seam.
        var f = MathF.Max(1, MathF.Round(fundamental * length)) / length;
        var firing = MathF.Max(1, MathF.Round(f * 2 * length)) / length;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var tone = 0.50f * MathF.Sin(MathF.Tau * f * t)
                     + 0.30f * MathF.Sin(MathF.Tau * 2 * f * t + 0.3f)
                     + 0.18f * MathF.Sin(MathF.Tau * 3 * f * t + 1.1f)
                     + 0.10f * MathF.Sin(MathF.Tau * 5 * f * t + 2.0f);
            var pulse = 0.75f + 0.25f * MathF.Sin(MathF.Tau * firing * t);
            samples[i] = MathF.Tanh(tone * pulse * 1.4f) * 0.6f;
        }
        return new AudioClip("engine", samples);
    }

    /// <summary>A looping hiss of band-limited noise for sliding tyres.</summary>
    public static AudioClip SkidNoise(float seconds = 1f, int seed = 11)
    {
        var fade = Rate / 20;
        var noise = FilteredNoise((int)(seconds * Rate) + fade, seed, 0.35f, 0.02f);
        for (var i = 0; i < noise.Length; i++) noise[i] = MathF.Tanh(noise[i] * 0.8f) * 0.7f;
        return new AudioClip("skid", Loopable(noise, fade), Rate);
    }

    /// <summary>A short, sharp pop.</summary>
    public static AudioClip Backfire(int seed = 12)
    {
        var samples = FilteredNoise((int)(0.18f * Rate), seed, 0.25f, 0.01f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            samples[i] = MathF.Tanh((samples[i] * 1.6f + 0.5f * MathF.Sin(MathF.Tau * 70 * t)) * MathF.Exp(-t * 28f));
        }
        return new AudioClip("backfire", samples);
    }

    /// <summary>A rising whistle that fades out.</summary>
    public static AudioClip TurboWhistle()
    {
        var samples = new float[(int)(0.7f * Rate)];
        double phase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            phase += MathF.Tau * (1800 + 1600 * t) / Rate;
            samples[i] = 0.25f * (float)Math.Sin(phase) * MathF.Min(1, t * 20) * MathF.Exp(-t * 4);
        }
        return new AudioClip("turbo", samples);
    }

    /// <summary>A short blip for buttons.</summary>
    public static AudioClip Blip()
    {
        var samples = new float[(int)(0.06f * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            samples[i] = 0.4f * MathF.Sin(MathF.Tau * 880 * t) * MathF.Exp(-t * 60);
        }
        return new AudioClip("blip", samples);
    }

    /// <summary>Eight bars of bass, chords and drums at <paramref name="bpm"/> beats a minute, looping exactly.</summary>
    public static AudioClip MusicLoop(float bpm = 124f, int seed = 13)
    {
        var beat = 60f / bpm;
        var bars = 8;
        // Made a little long and the tail cross-faded into the head: the pad's tones do not end on whole cycles.
        var fade = Rate / 50;
        var samples = new float[(int)(bars * 4 * beat * Rate) + fade];
        // Roots of a four-chord progression, one chord for two bars (A minor, F, C, G).
        ReadOnlySpan<float> roots = [110.00f, 87.31f, 130.81f, 98.00f];
        ReadOnlySpan<int> minor = [1, 0, 0, 0];
        var hat = FilteredNoise((int)(0.05f * Rate), seed, 0.9f, 0.6f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var beatPos = t / beat;
            var chord = (int)(beatPos / 8) % 4;
            var root = roots[chord];
            var third = root * (minor[chord] == 1 ? 1.1892f : 1.2599f);
            var fifth = root * 1.4983f;
            var inBeat = beatPos % 1f;
            var inEighth = beatPos * 2 % 1f;
            // Bass on eighths, a pad for the chord, an arpeggio on sixteenths.
            var bass = 0.30f * Square(root * 0.5f * t) * MathF.Exp(-inEighth * 3f);
            var pad = 0.07f * (MathF.Sin(MathF.Tau * root * 2 * t) + MathF.Sin(MathF.Tau * third * 2 * t) + MathF.Sin(MathF.Tau * fifth * 2 * t));
            var step = (int)(beatPos * 4) % 4;
            var arpNote = step switch { 0 => root * 4, 1 => third * 4, 2 => fifth * 4, _ => third * 4 };
            var arp = 0.08f * Triangle(arpNote * t) * MathF.Exp(-(beatPos * 4 % 1f) * 4f);
            var kickT = inBeat * beat;
            var kick = 0.55f * MathF.Sin(MathF.Tau * (50 + 90 * MathF.Exp(-kickT * 30)) * kickT) * MathF.Exp(-kickT * 9);
            var hatIndex = (int)(((beatPos + 0.5f) % 1f) * beat * Rate);
            var hats = hatIndex < hat.Length ? 0.25f * hat[hatIndex] * MathF.Exp(-hatIndex / (float)Rate * 60) : 0f;
            samples[i] = MathF.Tanh((bass + pad + arp + kick + hats) * 0.9f) * 0.7f;
        }
        return new AudioClip("music", Loopable(samples, fade));
    }

    private static float Square(float cycles) => cycles % 1f < 0.5f ? 1f : -1f;
    private static float Triangle(float cycles) => 4f * MathF.Abs(cycles % 1f - 0.5f) - 1f;

    /// <summary>White noise through a one-pole low-pass and a one-pole high-pass.</summary>
    private static float[] FilteredNoise(int count, int seed, float lowPass, float highPass)
    {
        var random = new Random(seed);
        var samples = new float[count];
        float low = 0, slow = 0;
        for (var i = 0; i < count; i++)
        {
            var white = (float)(random.NextDouble() * 2 - 1);
            low += (white - low) * lowPass;
            slow += (low - slow) * highPass;
            samples[i] = (low - slow) * 1.5f;
        }
        return samples;
    }

    /// <summary>Cross-fades the clip's tail into its head so it loops without a click.</summary>
    public static float[] Loopable(float[] samples, int fade)
    {
        var length = samples.Length - fade;
        var result = new float[length];
        Array.Copy(samples, result, length);
        for (var i = 0; i < fade; i++)
        {
            var t = (float)i / fade;
            result[i] = samples[i] * t + samples[length + i] * (1 - t);
        }
        return result;
    }
}
