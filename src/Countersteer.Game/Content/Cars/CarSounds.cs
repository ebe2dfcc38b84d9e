using System.Collections.Concurrent;
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Game.Content.Audio;

namespace Countersteer.Game.Content.Cars;

/// <summary>
/// The cars' generated sounds: a layered engine loop (pitched by the engine sounds with the engine speed), a
/// tyre-skid loop, an exhaust pop for the limiter and gear changes, and a turbo blow-off. Loops close without a
/// seam; the same arguments give the same samples, and each clip is made once per process.
/// </summary>
public static class CarSounds
{
    private const int Rate = AudioClip.DefaultSampleRate;

    private static readonly ConcurrentDictionary<int, AudioClip> s_engines = new();
    private static readonly Lazy<AudioClip> s_skid = new(MakeSkidLoop);
    private static readonly Lazy<AudioClip> s_backfire = new(MakeBackfire);
    private static readonly Lazy<AudioClip> s_turbo = new(MakeTurbo);

    /// <summary>An engine's voice: the loop's firing tone at pitch 1 and the pitch range over the engine speed.</summary>
    public readonly record struct EngineVoice(int Fundamental, float StartPitch, float EndPitch);

    /// <summary>
    /// Faster cars get a higher, more eager engine; the rest a lower rumble. Pitch 1 falls near engine speed 3,
    /// and the limiter sits about an octave above it, so the loop never turns to a whine.
    /// </summary>
    public static EngineVoice VoiceFor(CarDefinition definition)
    {
        var sport = Maths.Clamp01(definition.SpeedRating);
        // Even, so the sub-octave also holds whole cycles in the one-second loop.
        var fundamental = 2 * (int)MathF.Round(29f + 10f * sport);
        return new EngineVoice(fundamental, 0.62f - 0.04f * sport, 2.3f + 0.3f * sport);
    }

    /// <summary>
    /// The engine loop for a firing tone in hertz (a whole, even number): a warm fundamental, soft harmonics, a
    /// sub-octave and a breathy rasp.
    /// </summary>
    public static AudioClip EngineLoop(int fundamental) => s_engines.GetOrAdd(fundamental, MakeEngineLoop);

    public static AudioClip SkidLoop() => s_skid.Value;

    /// <summary>A muffled exhaust pop; it also serves as the thump of a gear change.</summary>
    public static AudioClip Backfire() => s_backfire.Value;

    /// <summary>The hiss of a turbo's blow-off valve with a fading whistle.</summary>
    public static AudioClip Turbo() => s_turbo.Value;

    private static AudioClip MakeEngineLoop(int fundamental)
    {
        // One second holding whole cycles of every layer, so the tonal part loops exactly.
        var count = Rate;
        var fade = Rate / 25;
        var samples = new float[count + fade];
        var random = new Random(fundamental);
        float low = 0f, band = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var f = fundamental;
            // Two cylinders' worth of firing pulses per cycle give the throb; a slightly detuned copy gives width.
            var tone = 0.34f * MathF.Sin(MathF.Tau * f * t)
                     + 0.26f * MathF.Sin(MathF.Tau * 2 * f * t + 0.6f)
                     + 0.17f * MathF.Sin(MathF.Tau * 3 * f * t + 1.7f)
                     + 0.10f * MathF.Sin(MathF.Tau * 4 * f * t + 2.9f)
                     + 0.05f * MathF.Sin(MathF.Tau * 6 * f * t + 0.9f)
                     + 0.14f * MathF.Sin(MathF.Tau * f * 0.5f * t + 0.2f)
                     + 0.10f * MathF.Sin(MathF.Tau * (f + 1) * t + 1.1f);
            var firing = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 2 * f * t);
            var throb = 0.8f + 0.2f * firing * firing;

            // Rasp: noise band-passed round a few hundred hertz, puffed by the firing pulses.
            var white = (float)(random.NextDouble() * 2 - 1);
            low += (white - low) * 0.12f;
            band += (low - band) * 0.03f;
            var rasp = (low - band) * 1.1f * firing;

            samples[i] = MathF.Tanh((tone * throb + rasp) * 1.1f) * 0.7f;
        }
        return new AudioClip($"engine {fundamental} Hz", SoundSynth.Loopable(samples, fade));
    }

    private static AudioClip MakeSkidLoop()
    {
        var count = Rate;
        var fade = Rate / 10;
        var samples = new float[count + fade];
        var random = new Random(21);
        float low = 0f, slow = 0f, chirpLow = 0f;
        double phase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            // Hiss of the rubber: noise with the rumble and the fizz taken off.
            var white = (float)(random.NextDouble() * 2 - 1);
            low += (white - low) * 0.3f;
            slow += (low - slow) * 0.03f;
            var hiss = (low - slow) * 0.7f;

            // Squeal: a soft tone that wavers, its loudness wandering with a slow noise.
            chirpLow += ((float)random.NextDouble() - chirpLow) * 0.0004f;
            var wobble = 28f * MathF.Sin(MathF.Tau * 5f * t) + 14f * MathF.Sin(MathF.Tau * 1.3f * t + 0.8f);
            phase += MathF.Tau * (820f + wobble) / Rate;
            var squeal = (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase + 0.4)) * (0.16f + 0.2f * chirpLow);

            samples[i] = MathF.Tanh((hiss + squeal) * 1.2f) * 0.6f;
        }
        return new AudioClip("skid loop", SoundSynth.Loopable(samples, fade));
    }

    private static AudioClip MakeBackfire()
    {
        var samples = new float[(int)(0.32f * Rate)];
        var random = new Random(22);
        float low = 0f, lower = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            // A low thump that sags in pitch, then a couple of crackles as the flame dies.
            var thump = MathF.Sin(MathF.Tau * (85f + 70f * MathF.Exp(-t * 30f)) * t) * MathF.Exp(-t * 18f);
            var white = (float)(random.NextDouble() * 2 - 1);
            low += (white - low) * 0.18f;
            lower += (low - lower) * 0.05f;
            var crackle = (low - lower) * (MathF.Exp(-t * 40f) + 0.6f * Burst(t, 0.07f) + 0.4f * Burst(t, 0.15f));
            samples[i] = MathF.Tanh((0.8f * thump + 2.2f * crackle) * 1.2f) * 0.75f * MathF.Min(1f, t * 400f);
        }
        return new AudioClip("backfire", samples);
    }

    private static AudioClip MakeTurbo()
    {
        var samples = new float[(int)(0.6f * Rate)];
        var random = new Random(23);
        float low = 0f, slow = 0f;
        double phase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var envelope = MathF.Min(1f, t * 60f) * MathF.Exp(-t * 6f);
            // The valve's hiss darkens as the pressure drops.
            var cutoff = 0.25f * MathF.Exp(-t * 3f) + 0.04f;
            var white = (float)(random.NextDouble() * 2 - 1);
            low += (white - low) * cutoff;
            slow += (low - slow) * 0.02f;
            var hiss = (low - slow) * 1.3f;
            phase += MathF.Tau * (2600f - 1400f * t) / Rate;
            var whistle = 0.12f * (float)Math.Sin(phase) * MathF.Exp(-t * 5f);
            samples[i] = MathF.Tanh((hiss + whistle) * envelope * 1.8f) * 0.6f;
        }
        return new AudioClip("turbo", samples);
    }

    /// <summary>A short decaying burst starting at a given time.</summary>
    private static float Burst(float t, float start) => t < start ? 0f : MathF.Exp(-(t - start) * 60f);
}
