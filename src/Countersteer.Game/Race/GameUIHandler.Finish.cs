using Countersteer.Game.Menu;

namespace Countersteer.Game.Race;

public sealed partial class GameUIHandler
{
    private static readonly string[] Places = ["You finished 1st!", "You finished 2nd!", "You finished 3rd!", "You finished 4th!"];

    /// <summary>The finish line's first pass: the controls stop and the results follow a second later.</summary>
    public void EndGame()
    {
        GameManager.isEnded = true;
        Gameplay.SetActive(false);
        CallLater(nameof(DelayedEnd), 1f);
    }

    /// <summary>Shows the race's figures and banks its points into the saved balance, once per race.</summary>
    public void DelayedEnd()
    {
        var car = GameManager.manager!.carController;
        lost!.SetNumber(car.LostPoints);
        angle!.SetNumber(car.MaxAngle);
        earned!.SetNumber((int)car.totalDrift);
        total!.SetNumber((int)(car.totalDrift + MainMenuHandler.CurrentDiftPoints));
        MainMenuHandler.CurrentDiftPoints += (int)car.totalDrift;
        Store.SetInt(SavedKeys.DriftPoints, MainMenuHandler.CurrentDiftPoints);
        // The whole new balance is added, not only this race's points.
        Store.SetInt(SavedKeys.TotalPoints, Store.GetInt(SavedKeys.TotalPoints) + MainMenuHandler.CurrentDiftPoints);
        FinishPanel!.SetActive(true);
        CallLater(nameof(StopCar), 0.2f);
        if (MainMenuHandler.isBot) position!.Value = Places[GetPosition() - 1];
    }

    /// <summary>The player's place, 1 to 4, by banked points; ties go to the player.</summary>
    public int GetPosition()
    {
        var manager = GameManager.manager!;
        var mine = manager.carController.totalDrift;
        var p = 1;
        for (var i = 0; i < 3; i++)
            if (mine < manager.botControll[i].totalDrift) p++;
        return p;
    }

    /// <summary>Takes the player's car, physics and wheels, out of the scene.</summary>
    public void StopCar() => GameManager.manager!.carController.Owner.SetActive(false);

    /// <summary>Shows the results panel as it stands: nothing is computed or banked.</summary>
    public void GameFinish()
    {
        if (MainMenuHandler.isSoundsOn) GameManager.manager!.MuteSounds();
        Gameplay.SetActive(false);
        FinishPanel!.SetActive(true);
    }

    public void StartReplay() => Owner.SetActive(false);
}
