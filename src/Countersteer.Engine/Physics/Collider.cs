namespace Countersteer.Engine;

/// <summary>Base of every collider. Placeholder: the physics world fills this in.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
