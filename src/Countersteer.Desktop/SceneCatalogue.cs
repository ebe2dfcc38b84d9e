/*
 * Registers the game's own scenes and then the showcase scene with an engine, and names the
 * default start scene.
 */
using Countersteer.Engine;
using Countersteer.Game.Content;

namespace Countersteer.Desktop;

/// <summary>The scenes the host can start in.</summary>
internal static class SceneCatalogue
{
    public const string DefaultStartScene = GameScenes.First;

    public static void Register(GameEngine engine)
    {
        GameScenes.Register(engine);
        ShowcaseScene.Register(engine);
    }
}
