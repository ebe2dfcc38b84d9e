using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>A world pose as drawn: position, rotation and scale, blendable between two game frames.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>Farther than this in one game frame is a jump (a respawn, a new scene), drawn without blending.</summary>
    public const float JumpDistance = 25f;

    public static Pose Of(Transform t) => new(t.Position, t.Rotation, t.LossyScale);

    public static Pose Blend(in Pose from, in Pose to, float t) =>
        new(Vector3.Lerp(from.Position, to.Position, t), Quaternion.Slerp(from.Rotation, to.Rotation, t), Vector3.Lerp(from.Scale, to.Scale, t));

    public Matrix4x4 Matrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}
