using Countersteer.Engine;
using Countersteer.Engine.Audio;

namespace Countersteer.Game.Content.Audio;

/// <summary>
/// The race music, composed from code: three sixteen-bar loops of pad, bass, a lead with an echo and drums.
/// Each bar holds one chord; the lead enters after four bars and plays a phrase drawn from the chord's tones.
/// The tails of the last notes wrap round into the head, so every loop closes without a seam. Same seed, same
/// samples; the tracks are made once per process.
/// </summary>
public static class MusicTracks
{
    private const int Rate = AudioClip.DefaultSampleRate;
    private const int Bars = 16;
    private const int TableSize = 2048;

    private static readonly float[] s_sine = Table(h => h == 1 ? 1f : 0f);
    // A rounded saw: the first harmonics fall off quickly, so chords stay soft.
    private static readonly float[] s_warm = Table(h => h <= 6 ? 1f / (h * h * 0.7f + 0.3f) : 0f);
    private static readonly float[] s_reed = Table(h => h % 2 == 1 && h <= 9 ? 1f / h : 0f);

    private readonly record struct Song(string Name, float Bpm, int[] Roots, bool[] Minor, bool Sevenths, bool FourOnTheFloor, float[] Lead, int Seed);

    private static readonly Song[] s_songs =
    {
        // A minor, unhurried: Am F C G.
        new("night run", 100f, [57, 53, 48, 55], [true, false, false, false], false, false, s_sine, 31),
        // D major with sevenths, laid back: Dmaj7 Bm7 Gmaj7 A7.
        new("coastline", 112f, [50, 47, 43, 45], [false, true, false, false], true, false, s_reed, 47),
        // E minor, driving: Em C G D.
        new("redline", 126f, [52, 48, 55, 50], [true, false, false, false], false, true, s_warm, 59),
    };

    private static readonly Lazy<AudioClip[]> s_tracks = new(LoadOrCompose);
    private static string? s_cacheFolder;
    private static Log? s_log;

    /// <summary>Every track, in the order the music container holds them. Waits for <see cref="Prepare"/> if it is under way.</summary>
    public static IReadOnlyList<AudioClip> All => s_tracks.Value;

    /// <summary>
    /// Composes the tracks on a worker thread, so the first race screen finds them ready instead of stalling the
    /// frame that builds it (composing takes a few hundred milliseconds). The game calls it at start. With a folder,
    /// the samples are kept there and read back on the next start instead of composed again.
    /// </summary>
    public static void Prepare(string? cacheFolder = null, Log? log = null)
    {
        if (s_tracks.IsValueCreated) return;
        s_cacheFolder ??= cacheFolder;
        s_log ??= log;
        ThreadPool.QueueUserWorkItem(_ => _ = s_tracks.Value);
    }

    private static AudioClip[] LoadOrCompose()
    {
        var path = s_cacheFolder is null ? null : Path.Combine(s_cacheFolder, CacheFileName);
        if (path is not null && MusicCache.TryRead(path, CacheKey(), s_songs.Length) is { } cached)
            return Array.ConvertAll(s_songs, song => new AudioClip(song.Name, cached[Array.IndexOf(s_songs, song)]));
        var tracks = ComposeAll();
        if (path is not null && MusicCache.Write(path, CacheKey(), Array.ConvertAll(tracks, t => t.Samples)) is { } error)
            s_log?.Warning($"Couldn't keep the composed music in {path}: {error}");
        return tracks;
    }

    // Change this whenever the composing code changes: the key also covers the songs' table, not the code.
    private const int ComposerVersion = 1;
    private const string CacheFileName = "music.cache";

    private static ulong CacheKey()
    {
        var h = 14695981039346656037ul;
        void Mix(double v) => h = (h ^ (ulong)BitConverter.DoubleToInt64Bits(v)) * 1099511628211ul;
        Mix(ComposerVersion);
        Mix(Rate);
        foreach (var song in s_songs)
        {
            foreach (var c in song.Name) Mix(c);
            Mix(song.Bpm);
            Mix(song.Seed);
            Mix(song.Sevenths ? 1 : 0);
            Mix(song.FourOnTheFloor ? 1 : 0);
            foreach (var r in song.Roots) Mix(r);
            foreach (var m in song.Minor) Mix(m ? 1 : 0);
            foreach (var l in song.Lead) Mix(l);
        }
        return h;
    }

    // Each song is composed on its own worker: a song reads only shared tables and its own seeded random, so the
    // tracks come out the same and a scene that needs them waits for the longest one instead of all three.
    private static AudioClip[] ComposeAll()
    {
        var tracks = new AudioClip[s_songs.Length];
        Parallel.For(0, s_songs.Length, i => tracks[i] = Compose(s_songs[i]));
        return tracks;
    }

    private static AudioClip Compose(Song song)
    {
        var beat = 60.0 / song.Bpm;
        var bar = (int)(beat * 4 * Rate);
        var eighth = bar / 8;
        var length = bar * Bars;
        var tail = Rate * 2;
        var mix = new float[length + tail];
        var lead = new float[length + tail];
        var random = new Random(song.Seed);
        var phrase = Phrase(song, random);
        var variation = Phrase(song, random);

        for (var b = 0; b < Bars; b++)
        {
            var chord = b % 4;
            var root = song.Roots[chord];
            var start = b * bar;
            foreach (var note in ChordTones(song, chord))
                Tone(mix, start, bar, Midi(root + 12 + note), 0.045f, s_warm, attack: 0.25f, release: 0.4f, vibrato: 0.002f);

            // Bass: root on the eighths, the fifth on the last one, breathing with each note.
            for (var e = 0; e < 8; e++)
            {
                var note = e == 7 ? root - 5 : root - 12;
                Tone(mix, start + e * eighth, eighth, Midi(note), e % 2 == 0 ? 0.22f : 0.15f, s_warm, attack: 0.005f, release: 0.05f);
            }

            Drums(song, mix, start, bar, random);

            if (b < 4) continue;
            var notes = b >= 12 ? variation : phrase;
            for (var e = 0; e < 8; e++)
            {
                var n = notes[chord * 8 + e];
                if (n < 0) continue;
                var hold = 1;
                while (e + hold < 8 && notes[chord * 8 + e + hold] == -2) hold++;
                Tone(lead, start + e * eighth, eighth * hold, Midi(n), 0.11f, song.Lead, attack: 0.01f, release: 0.12f, vibrato: 0.004f);
            }
        }

        // An echo on the lead, three eighths late, so the melody hangs in the air.
        var delay = eighth * 3;
        for (var i = delay; i < lead.Length; i++) lead[i] += lead[i - delay] * 0.38f;
        for (var i = 0; i < mix.Length; i++) mix[i] += lead[i];

        var samples = new float[length];
        for (var i = 0; i < length; i++) samples[i] = mix[i] + (i < tail ? mix[length + i] : 0f);
        var peak = 1e-6f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        for (var i = 0; i < length; i++) samples[i] = MathF.Tanh(samples[i] / peak * 1.2f) * 0.6f;
        return new AudioClip(song.Name, samples);
    }

    /// <summary>Semitones above the root of the chord's tones.</summary>
    private static int[] ChordTones(Song song, int chord)
    {
        var third = song.Minor[chord] ? 3 : 4;
        if (!song.Sevenths) return [0, third, 7];
        var seventh = song.Minor[chord] || chord == 3 ? 10 : 11;
        return [0, third, 7, seventh];
    }

    /// <summary>
    /// Four bars of eighths as MIDI notes: -1 a rest, -2 holds the note before. Strong beats take chord tones,
    /// the rest move by small steps through the chord, so the line stays singable.
    /// </summary>
    private static int[] Phrase(Song song, Random random)
    {
        var notes = new int[32];
        var previous = song.Roots[0] + 24;
        for (var chord = 0; chord < 4; chord++)
        {
            var tones = ChordTones(song, chord);
            for (var e = 0; e < 8; e++)
            {
                var i = chord * 8 + e;
                var roll = random.NextDouble();
                if (e > 0 && notes[i - 1] != -1 && roll < 0.25) { notes[i] = -2; continue; }
                if (e % 2 == 1 && roll < 0.45) { notes[i] = -1; continue; }
                // The chord tone nearest a small step from the last note.
                var target = previous + random.Next(-4, 5);
                var best = previous;
                var bestDistance = int.MaxValue;
                for (var octave = 12; octave <= 36; octave += 12)
                    foreach (var t in tones)
                    {
                        var candidate = song.Roots[chord] + octave + t;
                        var distance = Math.Abs(candidate - target);
                        if (candidate is < 64 or > 84 || distance >= bestDistance) continue;
                        best = candidate;
                        bestDistance = distance;
                    }
                notes[i] = previous = best;
            }
        }
        return notes;
    }

    private static void Drums(Song song, float[] mix, int start, int bar, Random random)
    {
        var quarter = bar / 4;
        for (var q = 0; q < 4; q++)
        {
            if (song.FourOnTheFloor || q % 2 == 0) Kick(mix, start + q * quarter, 0.5f);
            if (q % 2 == 1) Noise(mix, start + q * quarter, (int)(0.18f * Rate), 0.16f, 18f, 0.45f, random);
            // Hats on the off-beats, a lighter one on the beat.
            Noise(mix, start + q * quarter + quarter / 2, (int)(0.05f * Rate), 0.07f, 70f, 0.95f, random);
            Noise(mix, start + q * quarter, (int)(0.03f * Rate), 0.03f, 90f, 0.95f, random);
        }
    }

    private static void Kick(float[] mix, int start, float amplitude)
    {
        var phase = 0.0;
        for (var i = 0; i < (int)(0.3f * Rate) && start + i < mix.Length; i++)
        {
            var t = i / (double)Rate;
            phase += (48.0 + 80.0 * Math.Exp(-t * 35.0)) / Rate;
            mix[start + i] += amplitude * (float)(Math.Sin(phase * Math.Tau) * Math.Exp(-t * 10.0));
        }
    }

    /// <summary>A burst of noise through a one-pole high-pass: brightness 0 keeps the body, near 1 only the hiss.</summary>
    private static void Noise(float[] mix, int start, int count, float amplitude, float decay, float brightness, Random random)
    {
        float low = 0f;
        for (var i = 0; i < count && start + i < mix.Length; i++)
        {
            var white = (float)(random.NextDouble() * 2 - 1);
            low += (white - low) * (1f - brightness);
            var t = i / (float)Rate;
            mix[start + i] += amplitude * (white - low) * MathF.Exp(-t * decay);
        }
    }

    /// <summary>Adds one note from a one-cycle table, with a linear attack, an exponential release after its length and a slow vibrato.</summary>
    private static void Tone(float[] mix, int start, int length, float frequency, float amplitude, float[] table, float attack, float release, float vibrato = 0f)
    {
        var attackSamples = Math.Max(1, (int)(attack * Rate));
        var releaseSamples = (int)(release * Rate);
        var total = length + releaseSamples * 4;
        var phase = 0.0;
        for (var i = 0; i < total && start + i < mix.Length; i++)
        {
            var t = i / (float)Rate;
            var envelope = MathF.Min(1f, (float)i / attackSamples);
            if (i > length) envelope *= MathF.Exp(-(i - length) / (float)Math.Max(1, releaseSamples));
            else envelope *= 1f - 0.25f * i / length;
            phase += frequency * (1f + vibrato * MathF.Sin(MathF.Tau * 5f * t)) / Rate;
            var index = (int)((phase - Math.Floor(phase)) * TableSize);
            mix[start + i] += amplitude * envelope * table[index];
        }
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>One cycle summed from harmonics 1 to 12 with the weights given, scaled to a peak of 1.</summary>
    private static float[] Table(Func<int, float> weight)
    {
        var table = new float[TableSize];
        for (var h = 1; h <= 12; h++)
        {
            var w = weight(h);
            if (w == 0f) continue;
            for (var i = 0; i < TableSize; i++) table[i] += w * MathF.Sin(MathF.Tau * h * i / TableSize);
        }
        var peak = 1e-6f;
        foreach (var v in table) peak = MathF.Max(peak, MathF.Abs(v));
        for (var i = 0; i < TableSize; i++) table[i] /= peak;
        return table;
    }
}
