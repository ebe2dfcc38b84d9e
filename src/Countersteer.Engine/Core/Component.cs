using System.Collections.Concurrent;
using System.Reflection;

namespace Countersteer.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the hooks in this order:
/// created, enabled, started, then every fixed step, every frame and after every frame.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, HookSet> s_hooks = new();
    private Dictionary<string, Action>? _namedOperations;

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public Scene Scene => Owner.Scene;
    public GameEngine Engine => Owner.Scene.Engine;

    // Shorthands the game's components use everywhere.
    protected GameTime Time => Engine.Time;
    protected GameRandom Random => Engine.Random;
    protected Log Log => Engine.Log;
    protected KeyValueStore Store => Engine.Store;

    internal bool Created;
    internal bool Started;
    internal bool EnableRaised;
    internal bool StartQueued;
    internal bool Destroyed;
    private bool _enabled = true;

    /// <summary>A disabled component gets no steps or frames; its delayed calls still run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, started, alive and on an object active in the hierarchy.</summary>
    public bool IsRunning => _enabled && Started && !Destroyed && Owner.ActiveInHierarchy;

    /// <summary>
    /// Among the components waiting to start, lower numbers start first; a component others read when they start
    /// (a scene's manager) comes before them whatever order they became ready in.
    /// </summary>
    protected internal virtual int StartOrder => 0;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnDestroy() { }

    /// <summary>On a camera's object: called after that camera has drawn its scene.</summary>
    protected internal virtual void OnPostRender() { }

    /// <summary>
    /// On a camera's object: an image effect. Gets the camera's picture as <paramref name="source"/> and must fill
    /// <paramref name="destination"/> (null: the screen); several effects on one camera chain in component order.
    /// </summary>
    protected internal virtual void OnRenderImage(Rendering.RenderTexture source, Rendering.RenderTexture? destination) { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();

    /// <summary>Calls this component's public or private parameterless operation by name after a delay in game time.</summary>
    public void CallLater(string operation, float seconds) => Engine.Delays.Schedule(this, ResolveOperation(operation), seconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelCalls() => Engine.Delays.Cancel(this);

    internal Action ResolveOperation(string name)
    {
        _namedOperations ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (_namedOperations.TryGetValue(name, out var action)) return action;
        var method = GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, name);
        action = method.CreateDelegate<Action>(this);
        _namedOperations[name] = action;
        return action;
    }

    internal HookSet Hooks => s_hooks.GetOrAdd(GetType(), HookSet.For);

    /// <summary>Which per-step hooks a component type overrides, so the scene only iterates those.</summary>
    internal readonly record struct HookSet(bool FixedStep, bool Frame, bool LateFrame, bool PostRender, bool RenderImage)
    {
        public static HookSet For(Type type) => new(Overrides(type, nameof(OnFixedStep)), Overrides(type, nameof(OnFrame)), Overrides(type, nameof(OnLateFrame)),
            Overrides(type, nameof(OnPostRender)), Overrides(type, nameof(OnRenderImage), [typeof(Rendering.RenderTexture), typeof(Rendering.RenderTexture)]));

        private static bool Overrides(Type type, string name, Type[]? parameters = null)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters ?? Type.EmptyTypes);
            return method is not null && method.DeclaringType != typeof(Component);
        }
    }
}
