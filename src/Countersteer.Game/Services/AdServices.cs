using Countersteer.Engine;

namespace Countersteer.Game.Services;

/// <summary>
/// Sets the game's ads up on an engine: the settings from the data folder, the two networks, and in every scene
/// that loads a <see cref="VideoAddsManager"/> and, until one lives, the process's <see cref="AddsManager"/>.
/// A run opened straight into a race so finds both managers on its way home.
/// </summary>
public static class AdServices
{
    public static void Install(GameEngine engine, GameStart start)
    {
        var settings = AdSettings.Load(start.DataDirectory, engine.Log);
        Networks.AdNetworks.Install(engine, settings, start.Seed);
        engine.SceneLoaded += scene => AddManagers(scene, settings);
    }

    public static void AddManagers(Scene scene, AdSettings settings)
    {
        if (AddsManager.addmanager is null or { Owner.Destroyed: true })
            scene.CreateObject(nameof(AddsManager)).AddComponent(new AddsManager
            {
                AppId = settings.AppId,
                InterAddID = settings.InterAddID,
                RewardedVantroId = settings.RewardedVantroId,
            });
        scene.CreateObject(nameof(VideoAddsManager)).AddComponent(new VideoAddsManager { gameId = settings.gameId });
    }
}
