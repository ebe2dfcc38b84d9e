/*
 * Shared pieces for the physics tests: a component that logs the trigger and collision events sent
 * to its object, and builders for a dynamic crate and a static box. A test calls the builders
 * inside its scene load callback, adds a recorder to whichever side it watches, steps the runner
 * and then reads the lists.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Physics;

/// <summary>Records the physics events a component receives.</summary>
public sealed class EventRecorder : Component
{
    public readonly List<Collider> TriggerEnters = new();
    public readonly List<Collision> CollisionEnters = new();

    protected internal override void OnTriggerEnter(Collider other) => TriggerEnters.Add(other);
    // The engine reuses the record for the next event: keep a copy.
    protected internal override void OnCollisionEnter(Collision collision) => CollisionEnters.Add(new Collision
    {
        Collider = collision.Collider,
        OtherLayer = collision.OtherLayer,
        OtherBody = collision.OtherBody,
        RelativeVelocity = collision.RelativeVelocity,
    });
}

public static class PhysicsTestKit
{
    /// <summary>
    /// Without a size the crate is a unit cube, and the resting tests count on its centre lying 0.5
    /// above the ground.
    /// </summary>
    public static (SceneObject Obj, RigidBody Body, BoxCollider Box) Crate(Scene scene, Vector3 position, string name = "crate", float mass = 100f, Vector3? size = null)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        return (obj, body, box);
    }

    /// <summary>
    /// No RigidBody is added, and with none above it the collider is static. Size and trigger flag
    /// are set after the collider has joined the object, so both setters must work on a collider
    /// already in place.
    /// </summary>
    public static BoxCollider StaticBox(Scene scene, Vector3 position, Vector3 size, string name = "wall", int layer = 0, bool trigger = false)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}
