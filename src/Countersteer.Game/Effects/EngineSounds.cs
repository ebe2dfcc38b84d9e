using Countersteer.Engine;

namespace Countersteer.Game.Effects;

/// <summary>A car's engine and skid sounds. Placeholder: filled in with the sound model.</summary>
public sealed class EngineSounds : Component
{
    public void MuteSounds() { }
    public void UnMuteSounds() { }
}
