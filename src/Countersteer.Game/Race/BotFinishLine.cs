using Countersteer.Engine;
using Countersteer.Game.Opponents;

namespace Countersteer.Game.Race;

/// <summary>The opponents' finish trigger: an opponent crossing it brakes to a stop. Everyone else is ignored.</summary>
public sealed class BotFinishLine : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != GameManager.BotTag) return;
        other.Owner.GetComponent<BotController>()!.RaceEnded = true;
    }
}
