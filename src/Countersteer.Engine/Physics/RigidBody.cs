using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Countersteer.Engine;

/// <summary>
/// A simulated body. Units: kilograms, metres, seconds; forces in newtons, torques in newton-metres.
/// Colliders on this object and below it (down to the next body) give it its shape and inertia, scaled so the
/// total is <see cref="Mass"/>. The object's transform follows the body after every step; moving the transform
/// by hand teleports the body (its velocity is kept). A scaled body object is not supported: scale colliders' objects.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private float _linearDamping;
    private float _angularDamping;
    private bool _continuousCollision;
    private Vector3 _centerOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal JBody? JBody;
    internal BodyLink? Link;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<WheelCollider> Wheels = new();
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal int SyncedVersion = int.MinValue;
    /// <summary>
    /// Static shapes near the wheels, for their suspension rays; see PhysicsWorld.CastWheelRay. Sized past the most
    /// any course puts round a car's wheels (92, in the city), so a race never grows it.
    /// </summary>
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> GroundNear = new(256);
    internal Jitter2.LinearMath.JBoundingBox GroundNearBox;
    internal int GroundNearVersion = -1;

    /// <summary>Kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-4f); World?.RefreshMass(this); }
    }

    /// <summary>A kinematic body moves only by its velocity or by hand, and pushes dynamic ones.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; if (JBody is not null) JBody.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic; }
    }

    /// <summary>Velocity lost per second as a rate: v decays as e^(−damping·t). Zero by default.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = MathF.Max(value, 0f); World?.ApplyDamping(this); }
    }

    /// <summary>Angular velocity lost per second as a rate, like <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = MathF.Max(value, 0f); World?.ApplyDamping(this); }
    }

    public bool UseGravity = true;

    /// <summary>Sweeps fast motion so thin walls are not skipped; costs extra work.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set { _continuousCollision = value; if (JBody is not null) JBody.EnableCcd = value; }
    }

    /// <summary>Centre of mass as a local point of the object (metres, unscaled).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            World?.RebuildShapes(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => JBody is not null ? (Vector3)JBody.Position : Transform.TransformPoint(_centerOfMass);

    /// <summary>World-space velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => JBody is not null ? JBody.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (JBody is not null && JBody.MotionType != MotionType.Static) JBody.Velocity = value;
        }
    }

    /// <summary>World-space angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => JBody is not null ? JBody.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (JBody is not null && JBody.MotionType != MotionType.Static) JBody.AngularVelocity = value;
        }
    }

    /// <summary>A torque in N·m that keeps acting every step until changed.</summary>
    public Vector3 Torque { get; set; }

    /// <summary>A force in newtons through the centre of mass, acting during the coming step only.</summary>
    public void AddForce(Vector3 force)
    {
        PendingForce += force;
        Wake();
    }

    /// <summary>A change of velocity, independent of mass, applied at once.</summary>
    public void AddVelocityChange(Vector3 deltaVelocity) => Velocity += deltaVelocity;

    /// <summary>A force in newtons at a world point for the coming step: a force plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        Wake();
    }

    /// <summary>A torque in N·m for the coming step only.</summary>
    public void AddTorque(Vector3 torque)
    {
        PendingTorque += torque;
        Wake();
    }

    /// <summary>True while the body rests and costs nothing; a touch, a push or a new velocity wakes it.</summary>
    public bool IsSleeping => JBody is not null && !JBody.IsActive;

    private void Wake()
    {
        if (JBody is { IsActive: false } body && body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    protected internal override void OnEnable() => Scene.Physics.AddBody(this);
    protected internal override void OnDisable() => World?.RemoveBody(this);

    /// <summary>Remembers the velocities while the body is out of the world, so they survive a disable.</summary>
    internal void StoreVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
}
