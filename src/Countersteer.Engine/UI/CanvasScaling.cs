using System.Numerics;

namespace Countersteer.Engine.UI;

/// <summary>How the 1280×720 reference canvas maps onto a window: scaled to fit, the spare length added along one axis.</summary>
public static class CanvasScaling
{
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    /// <summary>Window pixels per reference pixel.</summary>
    public static float ScaleFor(int width, int height) =>
        MathF.Max(MathF.Min(width / ReferenceSize.X, height / ReferenceSize.Y), 1e-4f);

    /// <summary>A window point in pixels as canvas reference pixels.</summary>
    public static Vector2 ToCanvas(Vector2 windowPixels, float scale) => windowPixels / scale;
}
