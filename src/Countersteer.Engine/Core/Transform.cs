/*
 * Stores only the pose relative to the parent and computes world values on demand by recursing up
 * the parent chain. World setters convert into the parent's space and write through the local
 * properties, which raise the version of this transform and its descendants. Re-parenting updates
 * the links on both sides and tells the scene before the change, and again afterwards if the
 * object's active state flipped.
 */
using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// World axes: x right, y up, z forward (left-handed); rotations are unit quaternions.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform or an ancestor, so renderers can cache matrices.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles
    {
        // Angles come back in [0, 360), so setting a yaw of -30 reads back as about 330.
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        // World rotation is parent times local, so the parent's inverse goes on the left. With the
        // parent yawed 90 degrees, a world yaw of 120 is stored as a local yaw of 30.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Product of the scales up the chain; exact only without rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both setters depend only on the parent's pose, so neither disturbs the other's result.
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then move. Point (1, 0, 0) with scale 2, yaw 90 and position (0, 0,
        // 5) becomes (2, 0, 0), then (0, 0, -2), then (0, 0, 3).
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse, outermost ancestor first. No scale axis may be zero,
        // because the last step divides by it.
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        return Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation)) / _localScale;
    }

    /// <summary>The local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost factor applies first, which gives the same order as
            // TransformPoint.
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    /// <summary>Turns the object by Euler angles in degrees about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.Euler(eulerDegrees);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // A target within a millionth of a unit gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    /// <summary>Re-parents, keeping the world pose when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = false)
    {
        if (parent == Parent) return;
        // Runs before anything is modified, so a refused call leaves the tree intact. A cycle
        // would make the walks up the parents endless.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        // World values are computed through Parent, so they must be captured before the link
        // changes.
        var position = Position;
        var rotation = Rotation;
        var wasActive = Owner.ActiveInHierarchy;
        Owner.Scene.OnParentChanging(Owner, Parent, parent);
        Parent?._children.RemoveSame(this);
        Parent = parent;
        parent?._children.Add(this);
        // For an object at x = 12 moved under a plain parent at x = 10, the local x becomes 2.
        // Without the flag it stays 12 and the object jumps to 22. Scale is not compensated either
        // way.
        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
        }
        // Needed even when the local values are untouched, since a new parent changes the world
        // matrix.
        Touch();
        var isActive = Owner.ActiveInHierarchy;
        if (wasActive != isActive) Owner.Scene.OnHierarchyActiveChanged(Owner, isActive);
    }

    /// <summary>
    /// Looks at direct children only and returns the first whose name matches exactly.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (child.Owner.Name == name) return child;
        return null;
    }

    internal void DetachChild(Transform child) => _children.RemoveSame(child);

    private void Touch()
    {
        // One operation can raise this several times, so compare it for inequality, not for a step
        // of one.
        Version++;
        foreach (var child in _children) child.Touch();
    }
}
