namespace Countersteer.Engine;

/// <summary>What a collision-enter event tells a component about the other side.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject Other => Collider.Owner;
    public int OtherLayer => Collider.Owner.Layer;
}
