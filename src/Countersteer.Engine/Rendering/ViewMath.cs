using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>
/// View and projection matrices for GL, in System.Numerics' row-vector convention.
/// The world is left-handed (z forward); GL's eye space looks down −z. The view matrix flips z
/// after the inverse camera pose, so the picture is the same as a left-handed camera would see:
/// +x stays on the right of the screen. Front faces still wind clockwise on screen, which GL calls
/// back faces, so the host culls GL's front faces instead.
/// </summary>
public static class ViewMath
{
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * s_flipZ;

    /// <summary>GL perspective: depth −1 at the near plane, 1 at the far plane.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * Maths.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }
}
