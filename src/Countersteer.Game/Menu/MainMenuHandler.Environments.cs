using Countersteer.Engine;

namespace Countersteer.Game.Menu;

// Race modes, the environment chooser and the start of a race.
public sealed partial class MainMenuHandler
{
    /// <summary>What a locked environment costs, whichever it is.</summary>
    public const int EnvironmentPrice = 25000;

    /// <summary>The environment buttons by environment number; each one's first child is its lock badge.</summary>
    public SceneObject[] Tracks = [];

    public void SoloRace()
    {
        isBot = false;
        MainPanel.SetActive(false);
        EnviromentPanel.SetActive(true);
    }

    public void Compete()
    {
        isBot = true;
        MainPanel.SetActive(false);
        EnviromentPanel.SetActive(true);
    }

    public void EnviromentBack()
    {
        EnviromentPanel.SetActive(false);
        MainPanel.SetActive(true);
    }

    /// <summary>An environment button: a locked one is bought when the balance allows, then the car choice follows.</summary>
    public void EnviroButton(int environment)
    {
        if (environment >= 2 && Store.GetInt(SavedKeys.Track(environment + 1)) != 1)
        {
            if (CurrentDiftPoints < EnvironmentPrice)
            {
                MapErrorMessage.SetActive(true);
                CallLater(nameof(HideCarErrorMessage), 1.5f);
                return;
            }
            CurrentDiftPoints -= EnvironmentPrice;
            Store.SetInt(SavedKeys.DriftPoints, CurrentDiftPoints);
            ShowBalance();
            Store.SetInt(SavedKeys.Track(environment + 1), 1);
            EnviromentNumber = environment;
            MapSelected();
            CheckTracks();
            return;
        }
        EnviromentNumber = environment;
        MapSelected();
    }

    /// <summary>Play mode of the car panel: the car to race, with the play button.</summary>
    private void MapSelected()
    {
        LockButton.SetActive(false);
        barFiller = 0f;
        PlayButton.SetActive(true);
        isGarage = false;
        GaragePanel.SetActive(true);
        EnviromentPanel.SetActive(false);
        // Backing out of play mode leaves the main panel up under the chooser; under the car panel it would show
        // through and take clicks.
        MainPanel.SetActive(false);
        // A car browsed to in garage mode may still be locked: it must not reach a race unpaid.
        CheckCarUnlockState(cars[currentCar]);
    }

    /// <summary>Shows the lock badge of each environment from 2 on that is still locked.</summary>
    private void CheckTracks()
    {
        for (var e = 2; e < 8; e++)
            Tracks[e].Transform.GetChild(0).Owner.SetActive(Store.GetInt(SavedKeys.Track(e + 1)) != 1);
    }

    public void StartGame()
    {
        carColor = Details(cars[currentCar]).body.Colour;
        Store.SetInt(SavedKeys.LastSelected, currentCar);
        Engine.LoadScene(SceneNames.Loading);
    }

    /// <summary>A compete race in a random unlocked environment with a random unlocked car.</summary>
    public void RandomRace()
    {
        isBot = true;
        int n;
        do n = Random.Range(1, 9);
        while (Store.GetInt(SavedKeys.Track(n)) != 1);
        EnviromentNumber = n - 1;
        int m;
        do m = Random.Range(1, 21);
        while (Store.GetInt(SavedKeys.Car(m)) != 1);
        currentCar = m - 1;
        StartGame();
    }
}
