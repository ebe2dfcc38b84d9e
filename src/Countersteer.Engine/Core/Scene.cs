namespace Countersteer.Engine;

/// <summary>
/// One loaded scene: its objects, the components that need steps and frames, its delayed calls and
/// the systems (physics, particles, UI) that hang off it. Partial so each subsystem can add its part.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _fixedStep = new();
    private readonly List<Component> _frame = new();
    private readonly List<Component> _lateFrame = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _pendingCreation = new();
    private readonly List<ISceneSystem> _systems = new();
    // Sized so a race's checkpoints, removed one by one, never grow it mid-race.
    private readonly List<(SceneObject Target, float Due)> _pendingDestroys = new(16);
    private bool _building;
    private bool _needsCompaction;
    // While starts run, the first index a newly queued start may take.
    private int _startFloor;

    internal Scene(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public string Name { get; }
    public GameEngine Engine { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates an object, at the root or under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null) _roots.Add(obj);
        else obj.Transform.SetParent(parent);
        return obj;
    }

    /// <summary>Registers a per-step system such as the physics world; systems run after the components.</summary>
    public void AddSystem(ISceneSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in _systems)
            if (s is T match) return match;
        return null;
    }

    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = Find(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? Find(SceneObject obj, string name)
    {
        if (obj.Name == name) return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = Find(obj.Transform.GetChild(i).Owner, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type on an active object, enabled or not, in scene order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots) root.GetComponentsInChildren(results);
        return results;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys an object and its children now, or after a delay in game time.</summary>
    public void Destroy(SceneObject target, float delay = 0)
    {
        if (delay > 0)
        {
            _pendingDestroys.Add((target, Engine.Time.Time + delay));
            return;
        }
        DestroyNow(target);
    }

    public void Destroy(Component component)
    {
        if (component.Destroyed) return;
        if (component.EnableRaised && component.Enabled) component.OnDisable();
        component.Destroyed = true;
        component.OnDestroy();
        Engine.Delays.Cancel(component);
        component.Owner.RemoveComponent(component);
        _needsCompaction = true;
    }

    private void DestroyNow(SceneObject target)
    {
        if (target.Destroyed) return;
        for (var i = target.Transform.ChildCount - 1; i >= 0; i--)
            DestroyNow(target.Transform.GetChild(i).Owner);
        for (var i = target.Components.Count - 1; i >= 0; i--)
            Destroy(target.Components[i]);
        target.Destroyed = true;
        if (target.Transform.Parent is null) _roots.RemoveSame(target);
        else target.Transform.Parent.DetachChild(target.Transform);
    }

    // Lifecycle bookkeeping

    internal void BeginBuild() => _building = true;

    /// <summary>Ends a scene build: every active component is created and enabled before any starts.</summary>
    internal void EndBuild()
    {
        _building = false;
        for (var i = 0; i < _pendingCreation.Count; i++)
        {
            var c = _pendingCreation[i];
            if (!c.Destroyed && c.Owner.ActiveInHierarchy) Activate(c);
        }
        _pendingCreation.Clear();
    }

    internal void OnComponentAdded(Component component)
    {
        var hooks = component.Hooks;
        if (hooks.FixedStep) _fixedStep.Add(component);
        if (hooks.Frame) _frame.Add(component);
        if (hooks.LateFrame) _lateFrame.Add(component);
        if (_building) _pendingCreation.Add(component);
        else if (component.Owner.ActiveInHierarchy) Activate(component);
    }

    internal void OnHierarchyActiveChanged(SceneObject obj, bool active)
    {
        foreach (var c in obj.Components)
        {
            if (c.Destroyed) continue;
            if (active)
            {
                if (_building && !c.Created) continue;
                Activate(c);
            }
            else if (c.EnableRaised)
            {
                c.EnableRaised = false;
                if (c.Enabled) c.OnDisable();
            }
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).Owner;
            if (child.ActiveSelf) OnHierarchyActiveChanged(child, active);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Created || c.Destroyed || !c.Owner.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            c.EnableRaised = true;
            c.OnEnable();
            QueueStart(c);
        }
        else if (c.EnableRaised)
        {
            c.EnableRaised = false;
            c.OnDisable();
        }
    }

    internal void OnParentChanging(SceneObject obj, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null) _roots.RemoveSame(obj);
        if (newParent is null) _roots.Add(obj);
    }

    private void Activate(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            c.OnCreate();
            if (c.Destroyed || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnableRaised)
        {
            c.EnableRaised = true;
            c.OnEnable();
        }
        if (c.Enabled) QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        var order = c.StartOrder;
        var i = _pendingStarts.Count;
        while (i > _startFloor && _pendingStarts[i - 1].StartOrder > order) i--;
        _pendingStarts.Insert(i, c);
    }

    /// <summary>
    /// Starts whatever became ready since the last call, lower <see cref="Component.StartOrder"/> first and otherwise
    /// in the order they became ready; a start may queue further starts, which run after it.
    /// </summary>
    internal void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            _startFloor = i + 1;
            var c = _pendingStarts[i];
            c.StartQueued = false;
            if (c.Started || c.Destroyed || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
            c.Started = true;
            c.OnStart();
        }
        _pendingStarts.Clear();
        _startFloor = 0;
    }

    internal void FixedStep(float dt)
    {
        RunPendingStarts();
        for (var i = 0; i < _fixedStep.Count; i++)
        {
            var c = _fixedStep[i];
            if (c.IsRunning) c.OnFixedStep();
        }
        for (var i = 0; i < _systems.Count; i++) _systems[i].FixedStep(dt);
    }

    internal void BeforeFrame(float dt)
    {
        for (var i = 0; i < _systems.Count; i++) _systems[i].BeforeFrame(dt);
    }

    internal void Frame(float dt)
    {
        RunPendingStarts();
        for (var i = 0; i < _frame.Count; i++)
        {
            var c = _frame[i];
            if (c.IsRunning) c.OnFrame();
        }
        for (var i = 0; i < _lateFrame.Count; i++)
        {
            var c = _lateFrame[i];
            if (c.IsRunning) c.OnLateFrame();
        }
        for (var i = 0; i < _systems.Count; i++) _systems[i].AfterFrame(dt);
    }

    internal void RunDueDestroys()
    {
        for (var i = _pendingDestroys.Count - 1; i >= 0; i--)
        {
            if (_pendingDestroys[i].Due > Engine.Time.Time) continue;
            var target = _pendingDestroys[i].Target;
            _pendingDestroys.RemoveAt(i);
            DestroyNow(target);
        }
    }

    internal void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        RemoveDestroyed(_fixedStep);
        RemoveDestroyed(_frame);
        RemoveDestroyed(_lateFrame);
    }

    // A loop rather than RemoveAll: its delegate is made at the first destroy, which is mid-race.
    private static void RemoveDestroyed(List<Component> components)
    {
        var kept = 0;
        for (var i = 0; i < components.Count; i++)
            if (!components[i].Destroyed) components[kept++] = components[i];
        components.RemoveRange(kept, components.Count - kept);
    }

    /// <summary>Tears the scene down, keeping the objects marked to survive loads.</summary>
    internal List<SceneObject> Unload()
    {
        var kept = new List<SceneObject>();
        PhysicsIfCreated?.BeginClosing();
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            var root = _roots[i];
            if (root.KeptAcrossLoads) kept.Add(root);
            else DestroyNow(root);
        }
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        _systems.Clear();
        kept.Reverse();
        return kept;
    }

    /// <summary>
    /// Moves the objects that survived a load into this scene, ahead of what it was built with: they keep running
    /// first, as they did in the scene before.
    /// </summary>
    internal void Adopt(List<SceneObject> kept)
    {
        int fixedAt = 0, frameAt = 0, lateAt = 0;
        for (var r = 0; r < kept.Count; r++)
        {
            var root = kept[r];
            Reparent(root);
            _roots.Insert(r, root);
            foreach (var c in AllComponents(root))
            {
                var hooks = c.Hooks;
                if (hooks.FixedStep) _fixedStep.Insert(fixedAt++, c);
                if (hooks.Frame) _frame.Insert(frameAt++, c);
                if (hooks.LateFrame) _lateFrame.Insert(lateAt++, c);
            }
        }
    }

    /// <summary>Lets go of a scene built but never loaded: its systems are closed; its components never ran.</summary>
    internal void Discard()
    {
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        _systems.Clear();
    }

    private void Reparent(SceneObject obj)
    {
        obj.Scene = this;
        for (var i = 0; i < obj.Transform.ChildCount; i++) Reparent(obj.Transform.GetChild(i).Owner);
    }

    private static IEnumerable<Component> AllComponents(SceneObject obj)
    {
        foreach (var c in obj.Components) yield return c;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            foreach (var c in AllComponents(obj.Transform.GetChild(i).Owner)) yield return c;
    }
}

/// <summary>A per-scene system stepped by the engine after the components, such as the physics world.</summary>
public interface ISceneSystem
{
    void FixedStep(float dt) { }
    void BeforeFrame(float dt) { }
    void AfterFrame(float dt) { }
}
