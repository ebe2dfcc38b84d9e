using Countersteer.Engine;
using Countersteer.Game.Content.Audio;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Content.Scenes;
using Countersteer.Game.Menu;
using Countersteer.Game.Opponents;
using Countersteer.Game.Race;
using Countersteer.Game.Services;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game;

/// <summary>
/// The game's front door: the window, the headless runner, the simulator, the tests and the benchmarks all start
/// Countersteer through this one object. It registers every scene and names the one a run opens with.
/// </summary>
public sealed class CountersteerGame : IGame
{
    public CountersteerGame(GameStart? start = null) => Start = start ?? new GameStart();

    public GameStart Start { get; }

    public string FirstScene => Start.Scene ?? SceneNames.Start;

    /// <summary>The scenes a player may open from the command line, in the order the usage lists them.</summary>
    public static IReadOnlyList<string> PlayableScenes { get; } =
        [SceneNames.Start, .. SceneNames.Environments, SceneNames.Arena, SceneNames.DriveTest, SceneNames.DriveTestLoad, SceneNames.Axes];

    /// <summary>The scenes that hold a race, the ones the simulator can run.</summary>
    public static IReadOnlyList<string> RaceScenes { get; } = [.. SceneNames.Environments, SceneNames.Arena];

    /// <summary>Every scene with a race manager, the tutorial included: what the simulator can run.</summary>
    public static IReadOnlyList<string> SimulatorScenes { get; } = [.. RaceScenes, SceneNames.FirstTime];

    /// <summary>The car the test lot drives: <see cref="GameStart.Car"/> (1 to 20), else the first.</summary>
    public CarDefinition LotCar => CarCatalog.Cars[Math.Clamp(Start.Car ?? 1, 1, CarCatalog.Cars.Count) - 1];

    public void Install(GameEngine engine)
    {
        MusicTracks.Prepare(Start.DataDirectory, engine.Log);
        AdServices.Install(engine, Start);
        // A race opened straight from the command line drives the car asked for, in its catalogue paint, until
        // the garage makes a choice of its own.
        if (Start.Car is not null) MainMenuHandler.currentCar = Math.Clamp(Start.Car.Value, 1, CarCatalog.Cars.Count) - 1;
        if (Start.Compete) MainMenuHandler.isBot = true;
        // The balance and control scheme in memory start as saved, so such a race banks onto the balance instead of
        // saving its own points as the whole of it, and steers the way the player chose.
        MainMenuHandler.CurrentDiftPoints = engine.Store.GetInt(SavedKeys.DriftPoints);
        if (engine.Store.HasKey(SavedKeys.Controller)) MainMenuHandler.currentController = engine.Store.GetInt(SavedKeys.Controller);
        if (MainMenuHandler.carColor.A == 0f) MainMenuHandler.carColor = CarCatalog.Cars[MainMenuHandler.currentCar].Paint;
        OpponentLayers.Configure(engine.Physics.Layers);
        engine.RegisterScene(SceneNames.Start, SplashScene.Build);
        engine.RegisterScene(SceneNames.DriveTest, scene => DriveTestScene.Build(scene, LotCar));
        engine.RegisterScene(SceneNames.DriveTestLoad, scene => DriveTestScene.BuildLoad(scene));
        engine.RegisterScene(SceneNames.Axes, AxesScene.Build);
        foreach (var name in RaceScenes) engine.RegisterScene(name, scene => RaceScene.Build(scene, name));
        engine.RegisterScene(SceneNames.Garage, scene => GarageScene.Build(scene));
        engine.RegisterScene(SceneNames.FirstTime, FirstTimeScene.Build);
        engine.RegisterScene(SceneNames.Loading, LoadingScene.Build);

        GameServices.Install(engine, Start.DataDirectory);
        GraphicsSettings.Install(engine, Start.DataDirectory, Start.Graphics);
    }

    /// <summary>
    /// Puts every process-wide value of the game back to its start-of-process value. A process runs one game, so
    /// only tests and tools that start several in a row need this.
    /// </summary>
    public static void ResetSharedState()
    {
        GameManager.manager = null;
        GameManager.skidController = null;
        GameManager.isEnded = false;
        PathOccilator.IsRigtDirection = true;
        PathOccilator.Respawning = false;
        InputSteerButtons.ResetShared();
        MainMenuHandler.ResetSharedState();
        LoadingScript.Home = false;
        GameServices.Reset();
        GraphicsSettings.Reset();
        AddsManager.ResetShared();
        VideoAddsManager.Instance = null;
    }
}
