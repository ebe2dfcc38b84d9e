using Countersteer.Engine;

namespace Countersteer.Game.Race;

/// <summary>A hook for a replay that was never built: it does nothing, and race scenes may carry it.</summary>
public sealed class ReplyControll : Component
{
    protected override void OnFixedStep() { }
}
