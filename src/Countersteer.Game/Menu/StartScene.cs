/*
 * Sends a returning player to the garage and a new one to the tutorial, with the marker key in the
 * store deciding which.
 */
using Countersteer.Engine;

namespace Countersteer.Game.Menu;

/// <summary>The game's first scene: writes the first-run defaults once, then moves on after 3 seconds.</summary>
public sealed class StartScene : Component
{
    protected override void OnStart()
    {
        if (Store.HasKey(SavedKeys.FirstTime))
        {
            CallLater(nameof(DelayMain), 3f);
            return;
        }
        Store.SetInt(SavedKeys.FirstTime, 1);
        // Keeps a balance already stored, say 500, and writes 0 only where there is none.
        Store.SetInt(SavedKeys.DriftPoints, Store.HasKey(SavedKeys.DriftPoints) ? Store.GetInt(SavedKeys.DriftPoints) : 0);
        Store.SetInt(SavedKeys.Car(1), 1);
        Store.SetInt(SavedKeys.LastSelected, 0);
        // Environments 0 and 1: RandomRace redraws until it meets a stored 1, so it relies on
        // these keys.
        Store.SetInt(SavedKeys.Track(1), 1);
        Store.SetInt(SavedKeys.Track(2), 1);
        Store.SetInt(SavedKeys.Sounds, 1);
        Store.SetInt(SavedKeys.Music, 1);
        Store.SetInt(SavedKeys.Skids, 1);
        CallLater(nameof(DelayFirst), 3f);
    }

    /// <summary>Loads the tutorial run.</summary>
    public void DelayFirst() => Engine.LoadScene(SceneNames.FirstTime);

    /// <summary>Loads the garage.</summary>
    public void DelayMain() => Engine.LoadScene(SceneNames.Garage);
}
