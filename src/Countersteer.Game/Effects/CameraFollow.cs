using Countersteer.Engine;

namespace Countersteer.Game.Effects;

/// <summary>The race's chase camera. Placeholder: filled in with the follow model.</summary>
public sealed class CameraFollow : Component
{
    public Transform Target = null!;
}
