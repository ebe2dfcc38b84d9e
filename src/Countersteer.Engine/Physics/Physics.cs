using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Result of a ray cast: distance along the ray in metres, world point and normal, the collider hit.</summary>
public struct RayHit
{
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;
    public Collider Collider;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
}

public sealed partial class Scene
{
    /// <summary>Casts a ray against colliders on the layers of a mask; triggers are not hit. Allocates nothing.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit)
    {
        if (PhysicsIfCreated is { } world) return world.Raycast(origin, direction, maxDistance, layerMask, out hit);
        hit = default;
        return false;
    }

    /// <summary>Whether a ray hits anything on the mask's layers within the distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);
}
