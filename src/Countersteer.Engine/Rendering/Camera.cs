using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>
/// A view into the scene. A camera with a <see cref="TargetTexture"/> draws into it; of the others the enabled one
/// of highest priority is drawn on the screen.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 1000f;
    public int Priority;
    /// <summary>Where the camera draws; null for the screen.</summary>
    public RenderTexture? TargetTexture;
    /// <summary>The path the camera asks for; see <see cref="ActualRenderingPath"/>.</summary>
    public RenderingPath RenderingPath = RenderingPath.Forward;
    /// <summary>Whether its picture may hold values above 1 (16-bit float targets).</summary>
    public bool AllowHdr;

    /// <summary>Size in pixels of what the camera last drew into.</summary>
    public int PixelWidth { get; internal set; } = 1280;
    public int PixelHeight { get; internal set; } = 720;

    /// <summary>The path in effect: deferred only where the device can do it.</summary>
    public RenderingPath ActualRenderingPath =>
        RenderingPath == RenderingPath.DeferredShading && Engine.Graphics.Device.SupportsDeferred ? RenderingPath.DeferredShading : RenderingPath.Forward;

    /// <summary>Its poses of the last two game frames, taken while smooth motion is on.</summary>
    public PoseHistory Poses;

    protected internal override void OnEnable()
    {
        Poses = default;
        Scene._cameras.Add(this);
    }
    protected internal override void OnDisable() => Scene._cameras.RemoveSame(this);

    /// <summary>The GL view matrix for this camera's pose (see <see cref="ViewMath"/>).</summary>
    public Matrix4x4 ViewMatrix => ViewMath.View(Transform.Position, Transform.Rotation);

    /// <summary>Where to draw from a fraction <paramref name="blend"/> of the way from the previous game frame to the last.</summary>
    public (Vector3 Position, Quaternion Rotation) DrawPose(float blend) =>
        Poses.At(blend) is { } pose ? (pose.Position, pose.Rotation) : (Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix(float aspect) => ViewMath.Perspective(FieldOfView, aspect, Near, Far);

    /// <summary>The projection for the size last drawn.</summary>
    public Matrix4x4 Projection => ProjectionMatrix(PixelWidth / (float)PixelHeight);

    /// <summary>World to the camera's GL eye space; the same as <see cref="ViewMatrix"/>.</summary>
    public Matrix4x4 WorldToCameraMatrix => ViewMatrix;

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.Invert(ViewMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Where a world point lands on a screen of the given size, in pixels from the top left; z is the distance ahead.</summary>
    public Vector3 WorldToScreen(Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(width / height));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector3((ndc.X + 1) * 0.5f * width, (1 - ndc.Y) * 0.5f * height, clip.W);
    }
}
