using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Result of a ray cast.</summary>
public struct RayHit
{
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;
    public Collider Collider;
}

public sealed partial class Scene
{
    /// <summary>Casts a ray against colliders on the layers of a mask; triggers are not hit. Placeholder.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit)
    {
        hit = default;
        return false;
    }
}
