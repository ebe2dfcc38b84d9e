/*
 * Resets static state of the race, opponents, steering buttons and menu, which outlives a scene,
 * so that what one test sets doesn't leak into the next.
 */
using Countersteer.Game.Menu;
using Countersteer.Game.Opponents;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests;

/// <summary>Puts every process-wide value back to its start-of-process value.</summary>
internal static class SharedState
{
    public static void Reset()
    {
        GameManager.manager = null;
        GameManager.isEnded = false;
        PathOccilator.IsRigtDirection = true;
        PathOccilator.Respawning = false;
        InputSteerButtons.ResetShared();
        MainMenuHandler.ResetSharedState();
    }
}
