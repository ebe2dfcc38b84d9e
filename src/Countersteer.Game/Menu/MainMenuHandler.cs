using System.Globalization;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Services;

namespace Countersteer.Game.Menu;

/// <summary>
/// The garage menu: the car carousel with its stat bars, unlocking and painting, the orbit camera, the environment
/// chooser and race modes, the settings, credits and exit. It sits on the camera's orbit pivot. Its static fields
/// are the shared selection state: the player's choices, carried from the garage into the loading, race and tutorial
/// scenes and back, alive for the whole process.
/// </summary>
public sealed partial class MainMenuHandler : Component
{
    /// <summary>1 once the game-services client is set up in this process.</summary>
    public static int First;
    public static bool LeaderLogged;
    /// <summary>Paint of the car being raced.</summary>
    public static Colour carColor;
    public static bool isSkidOn = true;
    public static bool isMusicOn = true;
    public static bool isSoundsOn = true;
    /// <summary>Compete (three bots) rather than solo.</summary>
    public static bool isBot;
    /// <summary>The balance in memory; every change is followed at once by writing "DriftPoitns".</summary>
    public static int CurrentDiftPoints;
    /// <summary>0 steer buttons, 1 steering wheel, 2 tilt; 3 means no controls.</summary>
    public static int currentController;
    /// <summary>0 to 7.</summary>
    public static int EnviromentNumber;
    /// <summary>Carousel index, 0 to 19; the same index in every race scene's car list.</summary>
    public static int currentCar;

    /// <summary>The carousel in "Car1" order; each car carries its <see cref="CarDetails"/>. Only the current one shows.</summary>
    public SceneObject[] cars = [];
    public SceneObject MainPanel = null!;
    public SceneObject GaragePanel = null!;
    public SceneObject EnviromentPanel = null!;
    /// <summary>The shown car's price, empty when it is unlocked.</summary>
    public Text LockText = null!;
    public SceneObject LockButton = null!;
    public SceneObject PaintBar = null!;
    public SceneObject PaintImage = null!;
    public SceneObject PlayButton = null!;
    public SceneObject CarErrorMessage = null!;
    public SceneObject MapErrorMessage = null!;
    public SceneObject LeaderErrorMessage = null!;
    public Text DriftPointsText = null!;
    public Text DriftPointsText1 = null!;
    public Image SpeedBar = null!;
    public Image ControlBar = null!;
    public Image DirftBar = null!;
    public SceneObject WatchRewardedButton = null!;
    /// <summary>The shown car's name; optional.</summary>
    public Text? CarNameText;

    /// <summary>Rising fill of the stat-bar animation, 0.01 a fixed step.</summary>
    public float barFiller;
    /// <summary>Garage mode (browse, buy, paint) rather than play mode (pick the car to race).</summary>
    public bool isGarage = true;

    protected override void OnCreate()
    {
        Engine.Pacing.KeepScreenAwake = true;
        Engine.Pacing.QualityLevel = 5;
        // The race scenes ask for 25; the garage's drag and glide are counted per frame and read best at 60.
        Engine.Pacing.TargetFrameRate = 60;
        CurrentDiftPoints = Store.GetInt(SavedKeys.DriftPoints);
        foreach (var car in cars)
        {
            var details = Details(car);
            var key = SavedKeys.CarColor(details.CarId);
            if (!Store.HasKey(key)) continue;
            if (Colour.TryParseHtml("#" + Store.GetString(key), out var paint)) details.body.Colour = paint;
        }
        ApplySavedSettings();
    }

    protected override void OnStart()
    {
        currentCar = Store.GetInt(SavedKeys.LastSelected);
        cars[currentCar].SetActive(true);
        ShowCarName();
        isBot = false;
        SetUpGameServices();
        var details = Details(cars[currentCar]);
        if (Store.GetInt(details.CarId) == 1)
        {
            LockText.Value = "";
            LockButton.SetActive(false);
        }
        else
        {
            LockText.Value = PriceText(details.price);
            LockButton.SetActive(true);
        }
        ShowBalance();
        ReportLeaderboardTotal();
        CheckTracks();
    }

    protected override void OnFrame()
    {
        WatchRewardedButton.SetActive(IsRewardedVideoReady());
        ShowBalance();
        if (GaragePanel.ActiveSelf) HandleTouch();
        if (Engine.Input.WasKeyPressed(Key.Escape) && !Scene.UI.TookKey(Key.Escape)) BackOnePanel();
    }

    protected override void OnFixedStep()
    {
        AnimateStatBars();
        StepZoom();
    }

    private void AnimateStatBars()
    {
        if (barFiller >= 1f) return;
        barFiller += 0.01f;
        var details = Details(cars[currentCar]);
        if (barFiller <= details.speed) SpeedBar.FillAmount = barFiller;
        if (barFiller <= details.control) ControlBar.FillAmount = barFiller;
        if (barFiller <= details.drift) DirftBar.FillAmount = barFiller;
    }

    // The carousel

    public void nextCar() => MoveCar(+1);

    public void PrevCar() => MoveCar(-1);

    private void MoveCar(int step)
    {
        barFiller = 0f;
        cars[currentCar].SetActive(false);
        currentCar = (currentCar + step + cars.Length) % cars.Length;
        cars[currentCar].SetActive(true);
        ShowCarName();
        CheckCarUnlockState(cars[currentCar]);
    }

    /// <summary>Refreshes the lock, paint and (in play mode) play controls for a car.</summary>
    public void CheckCarUnlockState(SceneObject car)
    {
        var details = Details(car);
        var unlocked = Store.GetInt(details.CarId) == 1;
        LockText.Value = unlocked ? "" : PriceText(details.price);
        LockButton.SetActive(!unlocked);
        PaintBar.SetActive(unlocked);
        PaintImage.SetActive(unlocked);
        if (!isGarage) PlayButton.SetActive(unlocked);
    }

    public void UnlockCar()
    {
        var details = Details(cars[currentCar]);
        if (details.price > CurrentDiftPoints)
        {
            CarErrorMessage.SetActive(true);
            CallLater(nameof(HideCarErrorMessage), 1.5f);
            return;
        }
        CurrentDiftPoints -= (int)details.price;
        Store.SetInt(SavedKeys.DriftPoints, CurrentDiftPoints);
        Store.SetInt(details.CarId, 1);
        CheckCarUnlockState(cars[currentCar]);
        ShowBalance();
    }

    public void GarageButton()
    {
        CheckCarUnlockState(cars[currentCar]);
        if (LockButton.GetComponent<Button>() is { } lockButton) lockButton.Interactable = true;
        PlayButton.SetActive(false);
        barFiller = 0f;
        isGarage = true;
        GaragePanel.SetActive(true);
        MainPanel.SetActive(false);
    }

    public void GarageBackButton()
    {
        if (isGarage) MainPanel.SetActive(true);
        else EnviromentPanel.SetActive(true);
        GaragePanel.SetActive(false);
        isGarage = false;
        MainPanel.SetActive(true);
    }

    /// <summary>Paints the current car in the colour of the swatch just pressed and stores it.</summary>
    public void PaintButton()
    {
        if (Scene.UI.Selected is not { } swatch || swatch.Transform.ChildCount == 0) return;
        if (swatch.Transform.GetChild(0).Owner.GetComponent<Image>() is not { } picture) return;
        var details = Details(cars[currentCar]);
        details.body.Colour = picture.Colour;
        Store.SetString(SavedKeys.CarColor(details.CarId), details.body.Colour.ToHexRgba());
    }

    /// <summary>Hides the three notices: car too dear, environment too dear, not signed in.</summary>
    public void HideCarErrorMessage()
    {
        CarErrorMessage.SetActive(false);
        MapErrorMessage.SetActive(false);
        LeaderErrorMessage.SetActive(false);
    }

    /// <summary>Escape: closes the topmost overlay or panel; on the main panel it asks to exit.</summary>
    public void BackOnePanel()
    {
        if (ExitPanel.ActiveSelf) ExitNo();
        else if (CreditsPanel.ActiveSelf) CreditsBack();
        else if (settingsPanel.ActiveSelf) SettingsBack();
        else if (GaragePanel.ActiveSelf) GarageBackButton();
        else if (EnviromentPanel.ActiveSelf) EnviromentBack();
        else Exit();
    }

    private void ShowBalance()
    {
        DriftPointsText.SetNumber(CurrentDiftPoints);
        DriftPointsText1.SetNumber(CurrentDiftPoints);
    }

    private void ShowCarName()
    {
        if (CarNameText is not null) CarNameText.Value = Details(cars[currentCar]).DisplayName;
    }

    private static CarDetails Details(SceneObject car) => car.GetComponent<CarDetails>()!;

    /// <summary>A price in general format with up to 7 significant digits: 25000 shows as "25000".</summary>
    public static string PriceText(float price) => price.ToString("G7", CultureInfo.InvariantCulture);

    // Game-services hooks, filled in with the leaderboard and the advertisements

    /// <summary>The leaderboard button: the leaderboard when signed in, else the notice for 1.5 seconds.</summary>
    public void ShowLeaderBoard()
    {
        if (LeaderLogged)
        {
            OpenLeaderboardScreen();
            return;
        }
        LeaderErrorMessage.SetActive(true);
        CallLater(nameof(HideCarErrorMessage), 1.5f);
    }

    /// <summary>The watch-video button, shown only while the video network's rewarded placement is ready.</summary>
    public void ShowRewarded() => VideoAddsManager.Instance!.ShowRewarded();

    /// <summary>Opens the game services' leaderboard screen for the shown leaderboard.</summary>
    private static void OpenLeaderboardScreen() => GameServices.Active!.ShowLeaderboard(GameServices.Settings.ShownLeaderboardId);

    /// <summary>Once per process: configure the game-services client, make it the active one and ask for sign-in.</summary>
    private static void SetUpGameServices()
    {
        if (First != 0) return;
        First = 1;
        var client = GameServices.Client;
        client.Initialize(new GameServicesConfiguration(RequestEmail: true, RequestServerAuthCode: true, ForceRefreshServerAuthCode: false, RequestIdToken: true));
        GameServices.Activate(client);
        GameServices.Active!.Authenticate(success => LeaderLogged = success);
    }

    /// <summary>Reports "totalpoints" as a 64-bit score on every garage start; the result is not needed.</summary>
    private void ReportLeaderboardTotal() =>
        GameServices.Active!.ReportScore(Store.GetInt(SavedKeys.TotalPoints), GameServices.Settings.ReportLeaderboardId, _ => { });

    /// <summary>Whether the video network's "rewardedVideo" placement is ready to show.</summary>
    private static bool IsRewardedVideoReady() => VideoAddsManager.Instance!.isRewardedReady();

    /// <summary>The values at process start.</summary>
    internal static void ResetSharedState()
    {
        First = 0;
        LeaderLogged = false;
        carColor = default;
        isSkidOn = true;
        isMusicOn = true;
        isSoundsOn = true;
        isBot = false;
        CurrentDiftPoints = 0;
        currentController = 0;
        EnviromentNumber = 0;
        currentCar = 0;
        LoadingScript.Home = false;
    }
}
