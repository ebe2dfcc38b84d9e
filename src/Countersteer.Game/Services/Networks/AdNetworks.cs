using System.Runtime.CompilerServices;
using Countersteer.Engine;

namespace Countersteer.Game.Services.Networks;

/// <summary>
/// The game's two local ad networks, one pair per engine: the first serves an interstitial and a rewarded video by
/// unit id, the second serves placements by name. Both run on the engine's main thread. Every frame, before the
/// scene's components, loads advance in real time (ads keep loading while the game is paused) and the events they
/// raised are delivered; an event is never raised inside the call that caused it.
/// </summary>
public sealed class AdNetworks : ISceneSystem
{
    /// <summary>The placement shown between races.</summary>
    public const string VideoPlacement = "video";

    /// <summary>The placement the player asks for, whose viewing to the end earns a reward.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>Frame lengths summed in floats fall a hair short of whole seconds; timers allow for it.</summary>
    internal const float Slack = 1e-4f;

    private static readonly ConditionalWeakTable<GameEngine, AdNetworks> s_installed = new();

    private readonly Queue<Action> _mail = new();
    private readonly GameRandom _random;

    private AdNetworks(GameEngine engine, AdSettings settings, int? seed)
    {
        Engine = engine;
        Settings = settings;
        _random = seed is int s ? new GameRandom(s) : new GameRandom();
        Stage = new AdStage(engine);
        First = new UnitAdClient(this);
        Second = new PlacementAdClient(this, [(VideoPlacement, false), (RewardedPlacement, true)]);
        engine.SceneLoaded += OnSceneLoaded;
        engine.ActiveScene.AddSystem(this);
    }

    public GameEngine Engine { get; }
    public AdSettings Settings { get; }
    public UnitAdClient First { get; }
    public PlacementAdClient Second { get; }

    /// <summary>Where the one ad card on screen is kept, across scene loads.</summary>
    public AdStage Stage { get; }

    /// <summary>Gives an engine its networks; a second call hands back the first pair.</summary>
    public static AdNetworks Install(GameEngine engine, AdSettings settings, int? seed = null)
    {
        lock (s_installed)
        {
            if (s_installed.TryGetValue(engine, out var installed)) return installed;
            var networks = new AdNetworks(engine, settings, seed);
            s_installed.Add(engine, networks);
            return networks;
        }
    }

    /// <summary>The engine's networks, made with the built-in settings if the game didn't install any.</summary>
    public static AdNetworks Of(GameEngine engine) => Install(engine, AdSettings.Defaults);

    /// <summary>What the next card advertises: a locked car or environment, else a driving tip.</summary>
    internal AdCreative PickCreative() => AdCreatives.Pick(Engine.Store, _random);

    /// <summary>Queues an event for delivery at the next frame's start.</summary>
    internal void Post(Action deliver) => _mail.Enqueue(deliver);

    void ISceneSystem.BeforeFrame(float dt)
    {
        First.Tick(dt);
        Second.Tick(dt);
        Stage.Tick(dt);
        // Only what was queued before this pass: a handler's own events wait for the next frame.
        for (var n = _mail.Count; n > 0; n--) _mail.Dequeue()();
    }

    private void OnSceneLoaded(Scene scene)
    {
        scene.AddSystem(this);
        Stage.OnSceneLoaded(scene);
    }
}
