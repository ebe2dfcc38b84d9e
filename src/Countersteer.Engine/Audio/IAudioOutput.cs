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
