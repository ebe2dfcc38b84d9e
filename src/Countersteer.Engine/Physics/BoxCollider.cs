using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>A box of full size <see cref="Size"/> centred on <see cref="Center"/> in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size { get => _size; set { _size = value; Refresh(); } }
    public Vector3 Center { get => _center; set { _center = value; Refresh(); } }

    internal override void CreateShapes(Vector3 scale, List<ShapePart> parts)
    {
        var size = Vector3.Abs(_size * scale);
        size = Vector3.Max(size, new Vector3(1e-3f));
        parts.Add(new ShapePart(new BoxShape(size.X, size.Y, size.Z), _center * scale, Quaternion.Identity));
    }
}
