using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Countersteer.Engine;

/// <summary>
/// Trigger and collision events. The solver reports contacts per shape pair while it steps; they are counted
/// per body pair and raised once per new pair after the step, on the engine's thread. Triggers are found after
/// the step by testing each trigger against the tree, which also sees bodies that sleep or a trigger that was
/// moved onto a body by hand.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Action<Arbiter> _beginCollide;
    private readonly Action<Arbiter> _endCollide;
    // Room for far more pairs than four cars touch at once: they would otherwise first grow at a race's first knock,
    // in the middle of its step.
    private readonly Dictionary<long, int> _pairContacts = new(64);
    private readonly List<long> _scratchKeys = new(64);
    private readonly List<PendingCollision> _pendingCollisions = new(64);
    // The same for the triggers: a car inside a gate overlaps it with each of its colliders, and a race arms its
    // checkpoints one by one.
    private readonly List<(Collider Trigger, Collider Other)> _pendingTriggers = new(16);
    private readonly List<Collider> _triggers = new(16);
    private readonly List<IDynamicTreeProxy> _treeHits = new(64);
    private readonly List<Arbiter> _scratchArbiters = new(64);
    private HashSet<long> _overlaps = new(64);
    private HashSet<long> _previousOverlaps = new(64);
    private bool _triggersDirty;

    private readonly record struct PendingCollision(Collider A, Collider B, Vector3 VelocityA, Vector3 VelocityB, int LayerA, int LayerB);

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
    private static long OrderedKey(int first, int second) => ((long)first << 32) | (uint)second;

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not BodyLink a || arbiter.Body2.Tag is not BodyLink b) return;
        var key = PairKey(a.Id, b.Id);
        _pairContacts.TryGetValue(key, out var count);
        _pairContacts[key] = count + 1;
        if (count != 0) return;

        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var first) || !_shapeOwners.TryGetValue(data.Key.Key2, out var second)) return;
        if (LinkOf(first) != a) (first, second) = (second, first);
        _pendingCollisions.Add(new PendingCollision(first, second, arbiter.Body1.Velocity, arbiter.Body2.Velocity, first.CachedLayer, second.CachedLayer));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not BodyLink a || arbiter.Body2.Tag is not BodyLink b) return;
        var key = PairKey(a.Id, b.Id);
        if (!_pairContacts.TryGetValue(key, out var count)) return;
        if (count <= 1) _pairContacts.Remove(key);
        else _pairContacts[key] = count - 1;
    }

    private static BodyLink? LinkOf(Collider c) => c.Body?.Link ?? c.StaticBody?.Tag as BodyLink;

    /// <summary>Drops the contact counts of a body that leaves (the solver says nothing when it removes contacts).</summary>
    private void ForgetPairs(int linkId)
    {
        _scratchKeys.Clear();
        foreach (var key in _pairContacts.Keys)
            if ((int)(key >> 32) == linkId || (int)key == linkId) _scratchKeys.Add(key);
        foreach (var key in _scratchKeys) _pairContacts.Remove(key);
    }

    /// <summary>Counts a body's contacts afresh from the solver, after shapes came or went.</summary>
    private void RecountPairs(BodyLink link)
    {
        ForgetPairs(link.Id);
        if (link.Rigid?.JBody is not { } body) return;
        foreach (var arbiter in body.Contacts)
        {
            if (arbiter.Body1.Tag is not BodyLink a || arbiter.Body2.Tag is not BodyLink b) continue;
            var key = PairKey(a.Id, b.Id);
            _pairContacts.TryGetValue(key, out var count);
            _pairContacts[key] = count + 1;
        }
    }

    /// <summary>After a layer, trigger or matrix change: removes contacts the filter would no longer allow.</summary>
    private void DropFilteredContacts()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.JBody!;
            _scratchArbiters.Clear();
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!_shapeOwners.TryGetValue(data.Key.Key1, out var a) || !_shapeOwners.TryGetValue(data.Key.Key2, out var b)) continue;
                if (a.CachedTrigger || b.CachedTrigger || !Layers.Collides(a.CachedLayer, b.CachedLayer)) _scratchArbiters.Add(arbiter);
            }
            if (_scratchArbiters.Count == 0) continue;
            foreach (var arbiter in _scratchArbiters) _world.Remove(arbiter);
            RecountPairs(rb.Link!);
            if (!body.IsActive) body.SetActivationState(true);
        }
    }

    private void RebuildTriggerList()
    {
        _triggersDirty = false;
        _triggers.Clear();
        foreach (var c in _colliders)
            if (c.CachedTrigger) _triggers.Add(c);
    }

    // Loops, not RemoveWhere with a lambda: a checkpoint leaves mid-race, and a capture allocates.
    private void ForgetTriggerPairs(int colliderId)
    {
        ForgetTriggerPairs(_overlaps, colliderId);
        ForgetTriggerPairs(_previousOverlaps, colliderId);
    }

    private void ForgetTriggerPairs(HashSet<long> overlaps, int colliderId)
    {
        _scratchKeys.Clear();
        foreach (var key in overlaps)
            if ((int)(key >> 32) == colliderId || (int)key == colliderId) _scratchKeys.Add(key);
        foreach (var key in _scratchKeys) overlaps.Remove(key);
    }

    private void DetectTriggers()
    {
        (_previousOverlaps, _overlaps) = (_overlaps, _previousOverlaps);
        _overlaps.Clear();
        foreach (var trigger in _triggers)
        {
            if (trigger.World != this) continue;
            if (trigger.IsStillTrigger)
            {
                DetectStillTrigger(trigger);
                continue;
            }
            var triggerMoves = trigger.Body is not null;
            foreach (var shape in trigger.Shapes)
            {
                var box = shape.WorldBoundingBox;
                _treeHits.Clear();
                _world.DynamicTree.Query(_treeHits, in box);
                foreach (var proxy in _treeHits)
                {
                    if (proxy is not RigidBodyShape otherShape) continue;
                    // A still trigger over still ground: the common case on a course, skipped cheaply.
                    if (!triggerMoves && otherShape.RigidBody.MotionType == MotionType.Static) continue;
                    if (!TryGetOwner(otherShape, out var other)) continue;
                    if (other == trigger || other.CachedTrigger) continue;
                    if (!triggerMoves && other.Body is null) continue;
                    if (triggerMoves && other.Body == trigger.Body) continue;
                    if (!Layers.Collides(trigger.CachedLayer, other.CachedLayer)) continue;
                    var key = OrderedKey(trigger.Id, other.Id);
                    if (_overlaps.Contains(key)) continue;
                    if (!Overlaps(shape, otherShape)) continue;
                    _overlaps.Add(key);
                    if (!_previousOverlaps.Contains(key)) _pendingTriggers.Add((trigger, other));
                }
            }
        }
    }

    /// <summary>A trigger on no body can only be entered by a body's collider: the bodies' shapes are all it tests.</summary>
    private void DetectStillTrigger(Collider trigger)
    {
        var t = trigger.Transform;
        JVector position = t.Position;
        JQuaternion orientation = t.Rotation;
        foreach (var shape in trigger.Shapes)
        {
            shape.CalculateBoundingBox(in orientation, in position, out var box);
            foreach (var rb in _bodies)
            {
                foreach (var other in rb.Colliders)
                {
                    if (other.CachedTrigger || !Layers.Collides(trigger.CachedLayer, other.CachedLayer)) continue;
                    var key = OrderedKey(trigger.Id, other.Id);
                    if (_overlaps.Contains(key)) continue;
                    foreach (var otherShape in other.Shapes)
                    {
                        if (JBoundingBox.Disjoint(otherShape.WorldBoundingBox, in box)) continue;
                        JBody body = otherShape.RigidBody;
                        var otherPosition = body.Position;
                        var otherOrientation = body.Orientation;
                        if (!NarrowPhase.Overlap(in shape, in otherShape, in orientation, in otherOrientation, in position, in otherPosition)) continue;
                        _overlaps.Add(key);
                        if (!_previousOverlaps.Contains(key)) _pendingTriggers.Add((trigger, other));
                        break;
                    }
                }
            }
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        JBody bodyA = a.RigidBody, bodyB = b.RigidBody;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    /// <summary>Raises what the step collected, in the order it was found.</summary>
    private void RaiseEvents()
    {
        for (var i = 0; i < _pendingTriggers.Count; i++)
        {
            var (trigger, other) = _pendingTriggers[i];
            SendTrigger(trigger.Owner, other);
            if (other.Owner != trigger.Owner) SendTrigger(other.Owner, trigger);
        }
        _pendingTriggers.Clear();

        for (var i = 0; i < _pendingCollisions.Count; i++)
        {
            var p = _pendingCollisions[i];
            SendCollision(p.A, p.B, p.LayerB, p.VelocityB - p.VelocityA);
            SendCollision(p.B, p.A, p.LayerA, p.VelocityA - p.VelocityB);
        }
        _pendingCollisions.Clear();
    }

    private static void SendTrigger(SceneObject target, Collider other)
    {
        if (target.Destroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Enabled && !c.Destroyed) c.OnTriggerEnter(other);
        }
    }

    // One record serves every delivery: events go out one at a time on the engine's thread, and a car scraping a
    // wall raises some every step.
    private readonly Collision _collision = new();

    private void SendCollision(Collider self, Collider other, int otherLayer, Vector3 relativeVelocity)
    {
        var collision = _collision;
        collision.Collider = other;
        collision.OtherLayer = otherLayer;
        collision.OtherBody = other.Body;
        collision.RelativeVelocity = relativeVelocity;
        var bodyObject = self.Body?.Owner ?? self.Owner;
        Deliver(bodyObject, collision);
        if (self.Owner != bodyObject) Deliver(self.Owner, collision);
    }

    private static void Deliver(SceneObject target, Collision collision)
    {
        if (target.Destroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Enabled && !c.Destroyed) c.OnCollisionEnter(collision);
        }
    }
}
