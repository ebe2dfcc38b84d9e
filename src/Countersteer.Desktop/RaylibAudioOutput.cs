using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Plays audio sources through raylib. Each playing source has a voice: an audio stream that the
/// main thread refills every frame by reading the clip at the source's pitch and volume, so loops
/// are seamless and pitch changes apply within a buffer. Voices are pooled, not freed.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int OutputRate = 44100;
    private const int BufferFrames = 4096;

    private readonly Dictionary<AudioSource, Voice> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Voice> _idle = new();
    private readonly List<AudioSource> _finished = new();
    private readonly float* _buffer;

    private RaylibAudioOutput()
    {
        _buffer = (float*)Raylib.MemAlloc(BufferFrames * sizeof(float));
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
    }

    /// <summary>
    /// Opens the sound device on a worker thread: on some systems that takes a few hundred milliseconds, which the
    /// window's first frame should not wait for. The result is null (after one warning) when there is no device.
    /// </summary>
    public static Task<RaylibAudioOutput?> OpenInBackground(Log log) =>
        Task.Factory.StartNew(() => TryOpen(log), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static RaylibAudioOutput? TryOpen(Log log)
    {
        NativeMessages.RouteAlsaOnThisThread();
        var ready = NativeMessages.FileOnly(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        if (ready) return new RaylibAudioOutput();
        log.Warning("No audio device; the game runs silent");
        return null;
    }

    public bool Audible => true;

    public void Play(AudioSource source) => PlayFrom(source, 0);

    /// <summary>Picks up a source that began before the device was open, where its playback has got to.</summary>
    public void Resume(AudioSource source) => PlayFrom(source, source.PlaybackSample);

    private void PlayFrom(AudioSource source, double cursor)
    {
        if (!_playing.TryGetValue(source, out var voice))
        {
            voice = _idle.Count > 0 ? _idle.Pop() : new Voice(Raylib.LoadAudioStream(OutputRate, 32, 1));
            _playing[source] = voice;
        }
        voice.Cursor = cursor;
        Raylib.StopAudioStream(voice.Stream);
        // Prime both halves of the stream's buffer before it starts.
        Fill(source, voice);
        Fill(source, voice);
        Raylib.PlayAudioStream(voice.Stream);
    }

    public void Stop(AudioSource source)
    {
        if (!_playing.Remove(source, out var voice)) return;
        Raylib.StopAudioStream(voice.Stream);
        _idle.Push(voice);
    }

    /// <summary>Feeds every playing voice; call once a frame.</summary>
    public void Update()
    {
        foreach (var (source, voice) in _playing)
        {
            if (!source.IsPlaying || source.Clip is null)
            {
                _finished.Add(source);
                continue;
            }
            // At most both halves a frame: a device that eats samples as fast as it can must not hold the frame up.
            for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(voice.Stream); i++) Fill(source, voice);
        }
        foreach (var source in _finished) Stop(source);
        _finished.Clear();
    }

    private void Fill(AudioSource source, Voice voice)
    {
        var output = new Span<float>(_buffer, BufferFrames);
        var clip = source.Clip;
        if (clip is null || clip.Samples.Length == 0) output.Clear();
        else
        {
            var gain = source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f);
            var step = Math.Max(source.Pitch, 0f) * clip.SampleRate / OutputRate;
            voice.Cursor = Resample(clip.Samples, voice.Cursor, step, source.Loop, gain, output);
        }
        Raylib.UpdateAudioStream(voice.Stream, _buffer, BufferFrames);
    }

    /// <summary>
    /// Reads samples from <paramref name="cursor"/> (in source samples, fractional) at <paramref name="step"/>
    /// source samples per output sample, interpolating linearly; wraps when looping, else silence past the end.
    /// Returns the cursor after the last sample written.
    /// </summary>
    public static double Resample(ReadOnlySpan<float> samples, double cursor, double step, bool loop, float gain, Span<float> output)
    {
        var length = samples.Length;
        for (var i = 0; i < output.Length; i++)
        {
            if (cursor >= length)
            {
                if (!loop)
                {
                    output[i..].Clear();
                    return cursor;
                }
                cursor %= length;
            }
            var i0 = (int)cursor;
            var i1 = i0 + 1 < length ? i0 + 1 : loop ? 0 : i0;
            var t = (float)(cursor - i0);
            output[i] = (samples[i0] + (samples[i1] - samples[i0]) * t) * gain;
            cursor += step;
        }
        return cursor;
    }

    public void Dispose()
    {
        foreach (var voice in _playing.Values) Raylib.UnloadAudioStream(voice.Stream);
        foreach (var voice in _idle) Raylib.UnloadAudioStream(voice.Stream);
        _playing.Clear();
        _idle.Clear();
        Raylib.MemFree(_buffer);
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice(AudioStream stream)
    {
        public readonly AudioStream Stream = stream;
        public double Cursor;
    }
}
