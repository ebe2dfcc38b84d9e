using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Countersteer.Engine;

/// <summary>Ray casts: the game's, filtered by a layer mask, and the wheels', filtered by the layer matrix.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPre _movingWheelRayPre;
    private int _rayMask;
    private int _wheelLayer;
    private JBody? _wheelBody;
    private readonly List<IDynamicTreeProxy> _nearHits = new(256);
    // Counts every change to the static shapes, so a body's list of ground near its wheels knows when it is stale.
    private int _staticVersion;

    /// <summary>Metres round a wheel ray that a body's list of static ground covers: the other wheels and a few steps of travel.</summary>
    private const float GroundNearMargin = 4f;

    /// <summary>The nearest non-trigger collider on a layer in the mask along a ray, within a distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit)
    {
        hit = default;
        if (IsDisposed || !(maxDistance > 0f)) return false;
        var length = direction.Length();
        if (length < 1e-12f) return false;
        direction /= length;
        _rayMask = layerMask;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin, direction, limit, _rayPre, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit.Distance = lambda;
        hit.Point = origin + direction * lambda;
        hit.Normal = normal;
        hit.Collider = collider;
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !TryGetOwner(shape, out var c)) return false;
        return !c.IsTrigger && (_rayMask & (1 << c.Owner.Layer)) != 0;
    }

    /// <summary>
    /// A wheel's suspension ray: skips its own body, triggers and bodies on layers its body does not collide with.
    /// Twelve rays a step for every car are the solver's busiest query, and a walk down the whole tree costs far more
    /// than the few shapes a short ray can meet: each body keeps the static shapes round its wheels, fetched again only
    /// when a ray leaves the box they cover or the static world changes, and tests every other body's shapes as well.
    /// The nearest hit is the tree's own: the same exact test on the same shapes.
    /// </summary>
    internal bool CastWheelRay(JBody body, int layer, Vector3 origin, Vector3 direction, float length,
        out float distance, out Vector3 normal, out Collider? collider, out JBody ground)
    {
        _wheelBody = body;
        _wheelLayer = layer;
        distance = 0f;
        collider = null;
        ground = body;
        JVector from = origin;
        JVector along = direction;
        var end = origin + direction * length;
        var near = GroundNear(((BodyLink)body.Tag!).Rigid!, origin, end);
        // Rounded out a hair, so the box holds every point the exact test may find along the ray.
        var hair = new Vector3(1e-3f);
        var reach = new JBoundingBox(Vector3.Min(origin, end) - hair, Vector3.Max(origin, end) + hair);
        RigidBodyShape? shape = null;
        var lambda = length;
        var n = JVector.Zero;
        foreach (var candidate in near)
            if (!JBoundingBox.Disjoint(candidate.WorldBoundingBox, in reach)) Nearer(candidate, in from, in along, ref shape, ref lambda, ref n);
        // Moving bodies are found as the tree finds them, their bounds lagging inside a step, but only when the ray
        // passes within the ball one of them fills however it is turned: nearer than the ground, as the tree would.
        if (AnyBodyNear(body, origin, direction, length)
            && _world.DynamicTree.RayCast(from, along, lambda, _movingWheelRayPre, null, out var proxy, out var movingNormal, out var movingLambda)
            && proxy is RigidBodyShape moving)
        {
            shape = moving;
            lambda = movingLambda;
            n = movingNormal;
        }
        if (shape is null)
        {
            normal = default;
            return false;
        }
        _shapeOwners.TryGetValue(shape.ShapeId, out collider);
        ground = shape.RigidBody;
        distance = lambda;
        normal = n;
        // Starting inside a shape gives no normal: push straight up the suspension.
        if (normal.LengthSquared() < 0.5f) normal = -direction;
        return true;
    }

    private void Nearer(RigidBodyShape candidate, in JVector origin, in JVector direction, ref RigidBodyShape? best, ref float bestLambda, ref JVector bestNormal)
    {
        if (!WheelRayPreFilter(candidate)) return;
        if (!candidate.RayCast(in origin, in direction, out var normal, out var lambda) || !(lambda < bestLambda)) return;
        best = candidate;
        bestLambda = lambda;
        bestNormal = normal;
    }

    private bool AnyBodyNear(JBody body, Vector3 origin, Vector3 direction, float length)
    {
        foreach (var rb in _bodies)
        {
            if (rb.JBody is not { } other || other == body) continue;
            var toCentre = (Vector3)other.Position - origin;
            var closest = Math.Clamp(Vector3.Dot(toCentre, direction), 0f, length);
            var gap = (toCentre - direction * closest).Length();
            foreach (var c in rb.Colliders)
                foreach (var reach in c.ShapeReach)
                    if (gap <= reach + 0.01f) return true;
        }
        return false;
    }

    private bool MovingWheelRayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.MotionType: not MotionType.Static } shape && WheelRayPreFilter(shape);

    /// <summary>The static shapes whose bounds meet a box round the ray, kept on the body while they still cover it.</summary>
    private List<RigidBodyShape> GroundNear(RigidBody rb, Vector3 start, Vector3 end)
    {
        var list = rb.GroundNear;
        JVector min = Vector3.Min(start, end);
        JVector max = Vector3.Max(start, end);
        var ray = new JBoundingBox(min, max);
        if (rb.GroundNearVersion == _staticVersion && JBoundingBox.Contains(in rb.GroundNearBox, in ray)) return list;
        var margin = new JVector(GroundNearMargin, GroundNearMargin, GroundNearMargin);
        var box = new JBoundingBox(min - margin, max + margin);
        rb.GroundNearBox = box;
        rb.GroundNearVersion = _staticVersion;
        list.Clear();
        _nearHits.Clear();
        _world.DynamicTree.Query(_nearHits, in box);
        foreach (var proxy in _nearHits)
            if (proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static } shape) list.Add(shape);
        return list;
    }

    private bool WheelRayPreFilter(RigidBodyShape shape)
    {
        if (shape.RigidBody == _wheelBody) return false;
        if (!TryGetOwner(shape, out var c)) return false;
        // Static ground carries every wheel: a car put on a layer that passes through cars still drives on the course.
        return !c.CachedTrigger && (c.Body is null || Layers.Collides(_wheelLayer, c.CachedLayer));
    }
}
