namespace Countersteer.Engine;

/// <summary>
/// The engine: owns game time, the active scene, scene loading, randoms, the log and the store,
/// and runs one frame at a time. The desktop host and the headless runner both drive it through
/// <see cref="Frame"/>. Partial so each subsystem (input, audio, UI) can add its own state.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private string? _pendingLoad;
    private bool _loadHeld;
    private string? _aheadName;
    private Task<Scene>? _ahead;

    public GameEngine(KeyValueStore? store = null, Log? log = null, int? seed = null)
    {
        Log = log ?? new Log();
        Store = store ?? new KeyValueStore(Log);
        Random = seed is int s ? new GameRandom(s) : new GameRandom();
        Delays = new DelayedCalls(Time);
        ActiveScene = new Scene(this, "");
    }

    public GameTime Time { get; } = new();
    public FramePacing Pacing { get; } = new();
    public GameRandom Random { get; }
    public Log Log { get; }
    public KeyValueStore Store { get; }
    public Scene ActiveScene { get; private set; }
    internal DelayedCalls Delays { get; }

    /// <summary>Set by a quit request; the host closes after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a new scene has been built, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Quit() => QuitRequested = true;

    /// <summary>Registers the code that builds a scene's objects under its name.</summary>
    public void RegisterScene(string name, Action<Scene> build) => _sceneBuilders[name] = build;

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    public IEnumerable<string> SceneNames => _sceneBuilders.Keys;

    /// <summary>Asks for a scene; the swap happens between frames. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no scene of that name is registered");
            return;
        }
        _pendingLoad = name;
    }

    /// <summary>
    /// Whether scenes are built on a worker (the window sets it: a race's build is a long frame): those asked for
    /// with <see cref="PrepareScene"/>, and any other load, which then waits (<see cref="SceneSwitchWaiting"/>).
    /// Headless runs build every scene at its load.
    /// </summary>
    public bool BuildsScenesAhead { get; set; }

    /// <summary>
    /// Starts building a scene that is about to be loaded, so that its load only has to switch to it. The build
    /// makes objects and components only; they are created, enabled and started at the load, on the engine's thread,
    /// as with any other load, so the scene comes out the same either way.
    /// </summary>
    public void PrepareScene(string name)
    {
        if (!BuildsScenesAhead || _ahead is not null || !_sceneBuilders.TryGetValue(name, out var build)) return;
        _aheadName = name;
        // A thread of its own: a pool task not yet started would be run inline by the load that waits for it.
        _ahead = Task.Factory.StartNew(() =>
        {
            var scene = new Scene(this, name);
            scene.BeginBuild();
            build(scene);
            return scene;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>The scene built ahead once its build is done, until it is loaded; read it only.</summary>
    public Scene? SceneBuiltAhead => _ahead is { IsCompletedSuccessfully: true } ahead ? ahead.Result : null;

    /// <summary>The scene built ahead under this name, waiting for its build if need be; another is thrown away.</summary>
    private Scene? TakeAhead(string name)
    {
        if (_ahead is not { } ahead) return null;
        var aheadName = _aheadName;
        _ahead = null;
        _aheadName = null;
        var scene = ahead.GetAwaiter().GetResult();
        if (aheadName == name) return scene;
        scene.Discard();
        return null;
    }

    /// <summary>
    /// A load is waiting for its scene's build on a worker: the window keeps drawing the old scene and runs no game
    /// frame until it is done, so the game's frames are the same as when the scene is built at its load.
    /// </summary>
    public bool SceneSwitchWaiting => _loadHeld && _ahead is { IsCompleted: false };

    /// <summary>Loads a scene at once, outside the frame loop (start-up and tests).</summary>
    public Scene LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad(mayWait: false);
        return ActiveScene;
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject root)
    {
        if (root.Transform.Parent is not null) throw new InvalidOperationException("only root objects can be kept across loads");
        root.KeptAcrossLoads = true;
    }

    /// <summary>Runs one rendered frame of a given real length in seconds.</summary>
    public void Frame(float unscaledDeltaTime)
    {
        // A load left waiting at the last frame's end happens first, as it would have there; its build is waited for.
        if (_loadHeld) ApplyPendingLoad(mayWait: false);
        var time = Time;
        var scene = ActiveScene;
        time.FrameCount++;
        time.UnscaledDeltaTime = unscaledDeltaTime;
        time.DeltaTime = unscaledDeltaTime * time.Scale;

        // Started before the interface routes the frame's clicks and keys: a button pressed on a scene's first
        // frame calls components that must have started. Whatever a click adds starts right after.
        scene.RunPendingStarts();
        scene.BeforeFrame(unscaledDeltaTime);
        scene.RunPendingStarts();

        time.Accumulator += time.DeltaTime;
        var steps = 0;
        // The small slack keeps float drift from dropping a step at exact multiples (25 fps → 2 steps).
        while (time.Accumulator >= time.FixedDeltaTime - 1e-6f && steps < time.MaxStepsPerFrame)
        {
            time.Accumulator -= time.FixedDeltaTime;
            FixedStep();
            steps++;
        }
        if (steps == time.MaxStepsPerFrame && time.Accumulator > time.FixedDeltaTime) time.Accumulator = 0;

        // Scaled time advances by whole frames so delays line up with frame ends.
        time.Time += time.DeltaTime;
        Delays.RunDue();

        time.DeltaTime = unscaledDeltaTime * time.Scale;
        scene.Frame(time.DeltaTime);
        scene.RunDueDestroys();
        scene.Compact();
        // Read-only: the poses are for drawing between frames and nothing in the game reads them.
        if (Graphics.Quality.SmoothMotion) scene.CapturePoses();
        Store.Flush();
        ApplyPendingLoad(mayWait: BuildsScenesAhead);
    }

    private void FixedStep()
    {
        var time = Time;
        var saved = time.DeltaTime;
        time.DeltaTime = time.FixedDeltaTime;
        ActiveScene.FixedStep(time.FixedDeltaTime);
        time.DeltaTime = saved;
    }

    private void ApplyPendingLoad(bool mayWait)
    {
        if (_pendingLoad is not { } name) return;
        // A load nobody prepared (a restart) is built on a worker too, rather than in one long frame.
        if (mayWait && _ahead is null) PrepareScene(name);
        _loadHeld = mayWait && _aheadName == name && _ahead is { IsCompleted: false };
        if (_loadHeld) return;
        _pendingLoad = null;
        var scene = TakeAhead(name);
        var kept = ActiveScene.Unload();
        if (scene is null)
        {
            scene = new Scene(this, name);
            scene.BeginBuild();
            _sceneBuilders[name](scene);
        }
        ActiveScene = scene;
        scene.Adopt(kept);
        scene.EndBuild();
        Log.Info($"scene \"{name}\" loaded");
        SceneLoaded?.Invoke(scene);
    }

    public void Dispose()
    {
        // Waits for a build still running and lets it go.
        TakeAhead(name: "");
        ActiveScene.Unload();
        Store.Flush();
        Log.Dispose();
    }
}
