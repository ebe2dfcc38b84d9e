namespace Countersteer.Engine;

/// <summary>
/// Drives the engine without a window: build a scene, step frames at a chosen length, inspect objects.
/// The frame loop is the same one the desktop host runs.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public HeadlessRunner(int seed = 1, KeyValueStore? store = null, Log? log = null)
    {
        log ??= new Log { WriteToStandardError = false };
        Engine = new GameEngine(store ?? new KeyValueStore(log), log, seed);
        Engine.Log.Written += (level, message) => Lines.Add((level, message));
    }

    public GameEngine Engine { get; }
    public Scene Scene => Engine.ActiveScene;

    /// <summary>
    /// Derive each frame's key edges, axes and tilt from the raw input state before the frame, as the host does. Off
    /// for runners that set derived values such as the device's tilt by hand.
    /// </summary>
    public bool ReadsInput { get; init; }

    /// <summary>Every log line written so far.</summary>
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    /// <summary>Starts a game the way the desktop host does: its scenes registered, its first scene loaded.</summary>
    public static HeadlessRunner Boot(IGame game, int seed = 1, KeyValueStore? store = null, Log? log = null)
    {
        var runner = new HeadlessRunner(seed, store, log) { ReadsInput = true };
        game.Install(runner.Engine);
        runner.Engine.LoadSceneNow(game.FirstScene);
        return runner;
    }

    /// <summary>Registers a scene under a name and loads it at once.</summary>
    public Scene Load(string name, Action<Scene> build)
    {
        Engine.RegisterScene(name, build);
        return Engine.LoadSceneNow(name);
    }

    /// <summary>Runs frames of a fixed length; 0.04 s is the race scenes' 25 frames per second.</summary>
    public void Step(int frames, float frameSeconds = 0.04f)
    {
        for (var i = 0; i < frames; i++)
        {
            if (ReadsInput) Engine.Input.Update(frameSeconds);
            Engine.Frame(frameSeconds);
        }
    }

    /// <summary>Runs frames until game time has advanced by the given seconds (or frames run out).</summary>
    public void RunFor(float seconds, float frameSeconds = 0.04f)
    {
        var frames = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        Step(frames, frameSeconds);
    }

    public void Dispose() => Engine.Dispose();
}
