/*
 * Supplies one Jitter sphere built from a local radius and centre, and calls Refresh whenever
 * either is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>A sphere; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius { get => _radius; set { _radius = value; Refresh(); } }
    public Vector3 Center { get => _center; set { _center = value; Refresh(); } }

    internal override void CreateShapes(Vector3 scale, List<ShapePart> parts)
    {
        var s = Vector3.Abs(scale);
        // Scale (1, −3, 2) turns radius 0.5 into 1.5; the floor keeps a zero scale's radius
        // positive.
        var radius = MathF.Max(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
        // The signed scale is used here, so a negative axis mirrors the centre.
        parts.Add(new ShapePart(new SphereShape(radius), _center * scale, Quaternion.Identity));
    }
}
