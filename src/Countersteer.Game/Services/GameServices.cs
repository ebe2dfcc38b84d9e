using Countersteer.Engine;

namespace Countersteer.Game.Services;

/// <summary>
/// The game services of this process: the client the game was installed with (network when the settings name a
/// server, embedded otherwise), the platform's active social service once the menu has set it up, the settings
/// with the two leaderboard ids, and the queue that brings the clients' callbacks to the main thread.
/// </summary>
public static class GameServices
{
    private static IGameServicesClient? s_client;

    /// <summary>The installed client; set up by <see cref="Install"/> when the game is.</summary>
    public static IGameServicesClient Client =>
        s_client ?? throw new InvalidOperationException("the game services are not installed (GameServices.Install)");

    /// <summary>The platform's active social service: null until the menu's set-up makes the client active.</summary>
    public static IGameServicesClient? Active { get; private set; }

    public static GameServicesSettings Settings { get; private set; } = GameServicesSettings.Defaults;

    /// <summary>Delivers the clients' callbacks before each frame of every scene.</summary>
    public static MainThreadQueue Queue { get; private set; } = new();

    public static void Activate(IGameServicesClient client) => Active = client;

    /// <summary>
    /// Reads the settings of a data folder (none: in memory) and makes the client they call for, its callbacks
    /// delivered in every scene the engine loads from now on. Tests may hand the network client its transport.
    /// </summary>
    public static void Install(GameEngine engine, string? dataDirectory, HttpMessageHandler? transport = null)
    {
        // A game installed again in the same process (tests, tools) keeps its services signed in and active: the
        // menu sets them up only once a process.
        var wasActive = Active is not null;
        Reset();
        var queue = new MainThreadQueue();
        engine.SceneLoaded += scene => scene.AddSystem(queue);
        engine.ActiveScene.AddSystem(queue);
        // Problems found on worker threads reach the log on the main thread, where its listeners live.
        void Report(string message) => queue.Post(() => engine.Log.Error(message));
        var settings = GameServicesSettings.Load(dataDirectory, engine.Log);
        var profile = PlayerProfile.Load(dataDirectory, settings.Name, Report);
        if (settings.Server is { } server)
        {
            s_client = new NetworkGameServices(engine, server, profile, queue, settings.Timeout, transport);
            engine.Log.Info($"leaderboard on server {server}, as \"{profile.Name}\"");
        }
        else
        {
            s_client = new EmbeddedGameServices(engine, profile, new LocalBoard(dataDirectory, Report), new SerialWorker(queue, Report));
            engine.Log.Info($"leaderboard on this machine, as \"{profile.Name}\"");
        }
        Settings = settings;
        Queue = queue;
        if (wasActive) Active = s_client;
    }

    /// <summary>Puts in a client of the caller's making (tests, tools).</summary>
    public static void Use(IGameServicesClient client, GameServicesSettings? settings = null)
    {
        var wasActive = Active is not null;
        Reset();
        s_client = client;
        Settings = settings ?? GameServicesSettings.Defaults;
        if (wasActive) Active = client;
    }

    /// <summary>Back to the start of a process: nothing installed, nothing active.</summary>
    public static void Reset()
    {
        (s_client as IDisposable)?.Dispose();
        s_client = null;
        Active = null;
        Settings = GameServicesSettings.Defaults;
        Queue = new MainThreadQueue();
    }
}
