using Countersteer.Engine;

namespace Countersteer.Game.Effects;

/// <summary>The scene's skid-mark builder. Placeholder: filled in with the marks' ring mesh.</summary>
public sealed class skidmarks : Component
{
}
