using Countersteer.Engine;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Content;

/// <summary>Every scene of the game, by name. The host calls <see cref="Register"/> once at start-up.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const string First = StartScene.SceneName;

    public static void Register(GameEngine engine)
    {
        engine.RegisterScene(StartScene.SceneName, SplashScene.Build);
        engine.RegisterScene(DriveTestScene.SceneName, DriveTestScene.Build);
        // Until the garage, the tutorial run and the loading scene exist, the way on from the start scene
        // and the way home from a race lead to the test lot.
        engine.RegisterScene("Garage", DriveTestScene.Build);
        engine.RegisterScene("first_time", DriveTestScene.Build);
        engine.RegisterScene("Loading", SplashScene.BuildLoading);
    }
}
