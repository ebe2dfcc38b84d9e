namespace Countersteer.Engine.Audio;

/// <summary>
/// Plays a clip. Playback is tracked here in real (unscaled) time, so the spectrum and
/// <see cref="IsPlaying"/> are the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    public const int SpectrumBands = 64;

    public AudioClip? Clip;
    public bool Loop;
    /// <summary>Playback speed; 2 plays an octave up and twice as fast.</summary>
    public float Pitch = 1f;
    /// <summary>0 to 1.</summary>
    public float Volume = 1f;
    public bool Mute;
    /// <summary>Starts playing whenever the source becomes active.</summary>
    public bool PlayOnActivate;

    private double _position;

    public bool IsPlaying { get; private set; }

    /// <summary>Playback position in seconds into the clip.</summary>
    public float PlaybackTime => Clip is null ? 0f : (float)(_position / Clip.SampleRate);

    /// <summary>Playback position in samples into the clip.</summary>
    public int PlaybackSample => (int)_position;

    protected internal override void OnEnable()
    {
        Scene._audioSources.Add(this);
        if (PlayOnActivate) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Scene._audioSources.RemoveSame(this);
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || Clip is null) return;
        _position += Time.UnscaledDeltaTime * Clip.SampleRate * Math.Max(Pitch, 0f);
        var length = Clip.Samples.Length;
        if (_position < length) return;
        if (Loop && length > 0) _position %= length;
        else Stop();
    }

    /// <summary>Plays the clip from its start, restarting it if it was playing.</summary>
    public void Play()
    {
        if (Clip is null) return;
        _position = 0;
        IsPlaying = true;
        Engine.AudioOutput.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _position = 0;
        Engine.AudioOutput.Stop(this);
    }

    /// <summary>
    /// The spectrum of what the source is playing: the amplitude of each of 64 bands over the last
    /// 128 samples played (rectangular window), times the volume. All zero when silent or muted.
    /// </summary>
    public void GetSpectrum(Span<float> bands)
    {
        var count = Math.Min(bands.Length, SpectrumBands);
        if (!IsPlaying || Mute || Clip is null || Clip.Samples.Length == 0)
        {
            bands[..count].Clear();
            return;
        }
        Spectrum.Compute(Clip.Samples, (int)_position, Loop, Volume, bands[..count]);
    }
}
