using System.Numerics;

namespace Countersteer.Engine;

/// <summary>A simulated body. Placeholder surface: the physics world implements it.</summary>
public sealed class RigidBody : Component
{
    public float Mass = 1f;
    public bool IsKinematic;
    public float LinearDamping;
    public float AngularDamping;

    /// <summary>Centre of mass as a local point of the object.</summary>
    public Vector3 CenterOfMass { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    /// <summary>A force in newtons for the coming step.</summary>
    public void AddForce(Vector3 force) { }

    /// <summary>A change of velocity, independent of mass.</summary>
    public void AddVelocityChange(Vector3 deltaVelocity) { }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) { }

    /// <summary>A torque that keeps acting every step until changed.</summary>
    public Vector3 Torque { get; set; }
}
