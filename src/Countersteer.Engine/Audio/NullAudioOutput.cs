namespace Countersteer.Engine.Audio;

/// <summary>The silent output: every call is a quiet no-op.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();
    public bool Audible => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
}
