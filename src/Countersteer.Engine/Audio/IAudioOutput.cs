namespace Countersteer.Engine.Audio;

/// <summary>
/// Where audio sources are heard. The engine tracks what each source plays; an output only makes it
/// audible, reading pitch, volume and mute from the source as it goes.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False for the silent output used headless or without a sound device.</summary>
    bool Audible { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
}

/// <summary>The silent output: every call is a quiet no-op.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();
    public bool Audible => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
}
