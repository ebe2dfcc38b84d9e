using Countersteer.Engine.Audio;

namespace Countersteer.Engine;

public sealed partial class GameEngine
{
    /// <summary>Where audio sources are heard; silent until the host sets a real device.</summary>
    public IAudioOutput AudioOutput { get; set; } = NullAudioOutput.Instance;
}
