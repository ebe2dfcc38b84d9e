using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// What a collision-enter event tells a component about the other side. Valid during the call only: the engine
/// reuses it for the next event, so copy out what must be kept.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider that made the first contact of this pair.</summary>
    public Collider Collider { get; internal set; } = null!;
    public SceneObject Other => Collider.Owner;
    /// <summary>Layer of the other collider's object, as it stood when the contact began.</summary>
    public int OtherLayer { get; internal set; }
    /// <summary>The other side's rigid body, or none for a static collider.</summary>
    public RigidBody? OtherBody { get; internal set; }
    /// <summary>Velocity of the other body minus this one's, in m/s, just before the impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
