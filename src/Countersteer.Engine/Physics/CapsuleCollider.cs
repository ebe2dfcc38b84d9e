/*
 * Describes a capsule and builds its solver shape for the object's scale, with every property
 * change going through Refresh so a collider already in the world is rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>A capsule of total <see cref="Height"/> (caps included) along local x (0), y (1) or z (2).</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private Vector3 _center;

    public float Radius { get => _radius; set { _radius = value; Refresh(); } }
    public float Height { get => _height; set { _height = value; Refresh(); } }
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); Refresh(); } }
    public Vector3 Center { get => _center; set { _center = value; Refresh(); } }

    internal override void CreateShapes(Vector3 scale, List<ShapePart> parts)
    {
        // Sizes ignore the sign of the scale, while the centre below keeps it and so mirrors with
        // the object.
        var s = Vector3.Abs(scale);
        float along, across;
        Quaternion turn;
        switch (_direction)
        {
            case 0:
                along = s.X; across = MathF.Max(s.Y, s.Z);
                // The shape is built along y; this turn carries y onto x, and the one in case 2
                // carries y onto z.
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case 2:
                along = s.Z; across = MathF.Max(s.X, s.Y);
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = s.Y; across = MathF.Max(s.X, s.Z);
                turn = Quaternion.Identity;
                break;
        }
        var radius = MathF.Max(_radius * across, 1e-3f);
        // The shape takes the length between the caps: height 2 and radius 0.5 leave 1. A height
        // under two radii gives 0, a sphere.
        var length = MathF.Max(_height * along - 2f * radius, 0f);
        parts.Add(new ShapePart(new CapsuleShape(radius, length), _center * scale, turn));
    }
}
