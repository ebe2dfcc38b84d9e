using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>
/// Base of every collider. A collider joins the nearest enabled <see cref="RigidBody"/> on its object or above it;
/// without one it is static. Switching <see cref="Component.Enabled"/> adds it to the world or takes it out at once.
/// A trigger reports overlaps and pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Read by the world at the start of every step.</summary>
    public bool IsTrigger;

    /// <summary>The body this collider moves with, or none when it is static.</summary>
    public RigidBody? AttachedRigidBody => Body;

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    /// <summary>A trigger on no body: its shapes are in no solver body and posed from the transform.</summary>
    internal bool IsStillTrigger;
    internal readonly List<RigidBodyShape> Shapes = new();
    /// <summary>On a body: how far each shape reaches from the body's centre of mass, however it is turned.</summary>
    internal readonly List<float> ShapeReach = new();
    internal int Id;
    internal int CachedLayer;
    internal bool CachedTrigger;
    internal int PoseVersion = int.MinValue;
    /// <summary>Bumped by every size change.</summary>
    internal int ShapeVersion;
    /// <summary>
    /// A still trigger's shapes, kept while it is switched off: a checkpoint armed again comes back without making
    /// new ones. Good while <see cref="ShapeVersion"/> and the scale are what they were made for.
    /// </summary>
    internal readonly List<RigidBodyShape> KeptShapes = new();
    internal int KeptVersion;
    internal Vector3 KeptScale;

    /// <summary>Triangle meshes cannot move; they stay static even under a rigid body.</summary>
    internal virtual bool StaticOnly => false;

    protected internal override void OnCreate()
    {
        // A trigger made switched off (the checkpoints after the first) gets its shapes now, at load.
        if (IsTrigger && !Enabled) Scene.Physics.Prepare(this);
    }

    protected internal override void OnEnable() => Scene.Physics.AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>The collider's shapes in its own object's frame, its world scale applied.</summary>
    internal abstract void CreateShapes(Vector3 scale, List<ShapePart> parts);

    /// <summary>Rebuilds the shapes after a size change on a collider already in the world.</summary>
    protected void Refresh()
    {
        ShapeVersion++;
        var world = World;
        if (world is null) return;
        world.RemoveCollider(this);
        world.AddCollider(this);
    }
}

/// <summary>One shape of a collider and its pose in the collider object's frame.</summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);
