/*
 * Joins a transform and a list of components into one scene node, and reports structural changes
 * to the owning scene. Whether a node counts as active is not stored but worked out by walking up
 * the transform's parents, so switching one node off silences its whole subtree. Child searches
 * walk the other way, through the transform's children.
 */
namespace Countersteer.Engine;

/// <summary>A node of the scene graph: a name, a tag, a layer, a transform and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Scene Scene { get; internal set; }
    public Transform Transform { get; }
    public bool Destroyed { get; internal set; }
    public bool KeptAcrossLoads { get; internal set; }
    /// <summary>
    /// A live view of the list, not a copy. It can hold components already marked destroyed, which
    /// the lookups below skip.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Collision layer, 0 to 31; physics notices a change at its next step.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns a negative number into a huge one (-1 becomes 4294967295), so one
            // comparison refuses both ends of the range.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Starts at this object's own transform, so its own flag is tested along with its
            // ancestors'.
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Owner._activeSelf) return false;
            return !Destroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Must be read before the flag changes. Under an inactive parent both readings are false,
        // so the new flag is stored but the scene hears nothing.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene.OnHierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Attaches a component; on an active object it is created and enabled at once.</summary>
    public void AddComponent(Component component)
    {
        if (component.Owner is not null) throw new InvalidOperationException("component already attached");
        // Owner and list entry are set before the scene is told, so its handler sees the component
        // fully attached.
        component.Owner = this;
        _components.Add(component);
        Scene.OnComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.Destroyed) return match;
        return null;
    }

    /// <summary>Finds a component on this object or any descendant, depth first; inactive ones included when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Repeated at each level of the recursion, so an inactive child hides its whole branch
        // while its siblings are still searched.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, own components before those of the children.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T match && !c.Destroyed) results.Add(match);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Owner.GetComponentsInChildren(results, includeInactive);
    }

    internal void RemoveComponent(Component component) => _components.RemoveSame(component);

    public override string ToString() => Name;
}
