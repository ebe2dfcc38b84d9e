using System.Collections.Concurrent;
using Countersteer.Engine;

namespace Countersteer.Game.Services;

/// <summary>
/// Hands work finished on other threads back to the main thread: anything may post, and the scene's frame delivers
/// it before the components run. Added to every scene the engine loads.
/// </summary>
public sealed class MainThreadQueue : ISceneSystem
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action) => _pending.Enqueue(action);

    /// <summary>Runs everything posted so far; what those actions post waits for the next frame.</summary>
    public void Deliver()
    {
        for (var n = _pending.Count; n > 0 && _pending.TryDequeue(out var action); n--) action();
    }

    void ISceneSystem.BeforeFrame(float dt) => Deliver();
}
