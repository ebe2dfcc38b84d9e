using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Countersteer.Engine;

/// <summary>Ray casts: the game's, filtered by a layer mask, and the wheels', filtered by the layer matrix.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPre _wheelRayPre;
    private int _rayMask;
    private int _wheelLayer;
    private JBody? _wheelBody;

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
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        return !c.IsTrigger && (_rayMask & (1 << c.Owner.Layer)) != 0;
    }

    /// <summary>A wheel's suspension ray: skips its own body, triggers and bodies on layers its body does not collide with.</summary>
    internal bool CastWheelRay(JBody body, int layer, Vector3 origin, Vector3 direction, float length,
        out float distance, out Vector3 normal, out Collider? collider, out JBody ground)
    {
        _wheelBody = body;
        _wheelLayer = layer;
        distance = 0f;
        collider = null;
        ground = body;
        if (!_world.DynamicTree.RayCast(origin, direction, length, _wheelRayPre, null, out var proxy, out var n, out var lambda)
            || proxy is not RigidBodyShape shape)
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

    private bool WheelRayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody == _wheelBody) return false;
        if (!_shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        // Static ground carries every wheel: a car put on a layer that passes through cars still drives on the course.
        return !c.CachedTrigger && (c.Body is null || Layers.Collides(_wheelLayer, c.CachedLayer));
    }
}
