/*
 * Adds reflections to a camera's finished picture, using materials and textures made ready when
 * the component is enabled. On each image callback, the world-position pass feeds the reflection
 * pass through a texture, the blur bounces its result between two small targets, and the last pass
 * writes to the destination. A camera that isn't on the deferred path gets its picture copied
 * through unchanged. The order of passes matters, since each one samples what an earlier one drew.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Effects;

/// <summary>
/// Reflections traced in screen space on a deferred camera's picture, in four passes: world positions, reflections
/// at 1/<see cref="downSample"/> of the size, a separable blur, and a combine with the picture.
/// </summary>
public sealed class ScreenSpaceReflections : Component
{
    public const string NotDeferredWarning = "SSR: Camera must be in deferred rendering mode";

    public int downSample = 2;
    public int blurAmount = 1;
    public bool showReflectionsOnly;
    public Camera? cam;
    public Material? ssrMaterial;
    public Material? pixelWorldPosMaterial;
    public Material? combineMaterial;
    public Material? blurMaterial;

    // Loaded once per process and shared by every instance.
    public static Texture? ssrMask;
    public static Texture? noise;

    private static readonly Vector4 s_horizontal = new(1, 0, 0, 0);
    private static readonly Vector4 s_vertical = new(0, 1, 0, 0);

    protected override void OnEnable()
    {
        // Only empty slots are filled, so a material assigned beforehand is kept and enabling
        // again loads nothing new.
        ssrMaterial ??= new Material(Resources.LoadShader("SSR/ScreenSpaceReflections"));
        pixelWorldPosMaterial ??= new Material(Resources.LoadShader("SSR/PixelWorldPosition"));
        combineMaterial ??= new Material(Resources.LoadShader("SSR/Combine"));
        blurMaterial ??= new Material(Resources.LoadShader("SSR/Blur"));
        if (ssrMask is null)
        {
            ssrMask = Resources.LoadTexture("SSR/ssrMaskSoft");
            Graphics.SetGlobalTexture("_ssrMask", ssrMask);
        }
        if (noise is null)
        {
            noise = Resources.LoadTexture("SSR/Noise");
            Graphics.SetGlobalTexture("_Noise", noise);
        }
        cam ??= GetComponent<Camera>();
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var graphics = Engine.Graphics;
        var camera = cam!;
        var hdr = camera.AllowHdr;
        if (camera.ActualRenderingPath != RenderingPath.DeferredShading)
        {
            Log.Warning(NotDeferredWarning);
            graphics.Blit(source, destination);
            return;
        }
        // Must come before the divisions below: a zero would throw there. The clamped value is
        // written back to the field, so 20 becomes 8 and a 1920×1080 picture is traced at 240×135.
        downSample = Math.Clamp(downSample, 1, 8);

        // Float channels, because world coordinates are signed and run far beyond the 0 to 1 that
        // a plain colour format holds.
        var worldPositions = graphics.GetTemporary(source.Width, source.Height, 0, RenderTextureFormat.ARGBFloat);
        var format = hdr ? RenderTextureFormat.ARGBHalf : RenderTextureFormat.ARGB32;
        var reflections = graphics.GetTemporary(source.Width / downSample, source.Height / downSample, 0, format);
        var blur = graphics.GetTemporary(source.Width / downSample, source.Height / downSample, 0, format);

        // System.Numerics multiplies row vectors, so "P × V" of column-vector maths is V * P here.
        var view = camera.WorldToCameraMatrix;
        var projection = camera.Projection;
        // The inverse of view then projection takes a clip-space point back to world space.
        pixelWorldPosMaterial!.SetMatrix("_CAMERA_XYZMATRIX", Invert(view * Graphics.GpuProjection(projection, false)));
        graphics.Blit(null, worldPositions, pixelWorldPosMaterial);
        ssrMaterial!.SetTexture("_WPOS", worldPositions);

        // Inverse projection then camera-to-world leads from clip to world; inverting that product
        // gives world to clip.
        Graphics.SetGlobalMatrix("_View2Screen", Invert(Invert(projection) * camera.CameraToWorldMatrix));
        ssrMaterial.SetInt("_Downscale", downSample);

        graphics.Blit(source, reflections, ssrMaterial);

        // Each round ends back in the reflections target, so the passes below read the right
        // texture for any count, including zero.
        for (var i = 0; i < blurAmount; i++)
        {
            blurMaterial!.SetVector("_Direction", s_horizontal);
            graphics.Blit(reflections, blur, blurMaterial);
            blurMaterial.SetVector("_Direction", s_vertical);
            graphics.Blit(blur, reflections, blurMaterial);
        }

        combineMaterial!.SetTexture("_SSR", reflections);
        if (showReflectionsOnly) graphics.Blit(reflections, destination);
        else graphics.Blit(source, destination, combineMaterial);

        graphics.ReleaseTemporary(reflections);
        graphics.ReleaseTemporary(blur);
        graphics.ReleaseTemporary(worldPositions);
    }

    /// <summary>
    /// A matrix with no inverse yields the identity, not the NaN-filled result that the library
    /// call leaves.
    /// </summary>
    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}
