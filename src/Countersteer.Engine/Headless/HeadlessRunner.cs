namespace Countersteer.Engine;

/// <summary>
/// Drives the engine without a window: build a scene, step frames at a chosen length, inspect objects.
/// The frame loop is the same one the desktop host runs.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    /// <param name="keepLines">Collect the log's lines in <see cref="Lines"/>; off for benchmarks, where a line that
    /// changes every frame would be a string every frame.</param>
    public HeadlessRunner(int seed = 1, KeyValueStore? store = null, Log? log = null, bool keepLines = true)
    {
        log ??= new Log { WriteToStandardError = false };
        Engine = new GameEngine(store ?? new KeyValueStore(log), log, seed);
        if (keepLines) Engine.Log.Written += Keep;
    }

    // A line written every frame would grow the list, and allocate, for as long as the runner steps.
    private void Keep(LogLevel level, string message)
    {
        if (Lines.Count > 0 && Lines[^1].Level == level && Lines[^1].Message == message) return;
        Lines.Add((level, message));
    }

    public GameEngine Engine { get; }
    public Scene Scene => Engine.ActiveScene;

    /// <summary>
    /// Derive each frame's key edges, axes and tilt from the raw input state before the frame, as the host does. Off
    /// for runners that set derived values such as the device's tilt by hand.
    /// </summary>
    public bool ReadsInput { get; init; }

    /// <summary>Every log line written so far; a line the same as the one before it is kept once.</summary>
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    /// <summary>Starts a game the way the desktop host does: its scenes registered, its first scene loaded.</summary>
    public static HeadlessRunner Boot(IGame game, int seed = 1, KeyValueStore? store = null, Log? log = null, bool keepLines = true)
    {
        var runner = new HeadlessRunner(seed, store, log, keepLines) { ReadsInput = true };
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
