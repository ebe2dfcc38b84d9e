using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>
/// The engine's drawing: which cameras draw into what, their image effects, full-screen passes, global shader values
/// and the pool of temporary render textures. The host supplies the device; headless it is the null one.
/// </summary>
public sealed class Graphics
{
    public IRenderDevice Device { get; set; } = NullRenderDevice.Instance;
    public RenderTexturePool Temporary { get; } = new();
    /// <summary>Values every full-screen pass sees; process-wide, as the resources they often name are.</summary>
    public static ShaderProperties Globals { get; } = new();
    public RenderQuality Quality { get; } = new();

    public RenderTexture GetTemporary(int width, int height, int depthBits, RenderTextureFormat format) => Temporary.Get(width, height, depthBits, format);
    public void ReleaseTemporary(RenderTexture? texture) => Temporary.Release(texture);

    public static void SetGlobalTexture(string name, Texture? texture) => Globals.SetTexture(name, texture);
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => Globals.SetMatrix(name, value);
    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(name, value);

    /// <summary>A full-screen pass from source (null: none) into destination (null: the screen), or a plain copy without a material.</summary>
    public void Blit(RenderTexture? source, RenderTexture? destination, Material? material = null) => Device.Blit(source, destination, material, Globals);

    /// <summary>
    /// The projection as the GPU takes it. GL's clip space is the one <see cref="ViewMath"/> builds, so it is the same
    /// matrix; render textures come out upside down, which the host corrects when it shows them, not here.
    /// </summary>
    public static Matrix4x4 GpuProjection(Matrix4x4 projection, bool renderIntoTexture) => projection;

    /// <summary>
    /// Draws a scene: every camera with a target texture into it, then the active camera onto a screen of this size,
    /// or into <paramref name="screen"/> when the host scales or smooths the picture on its way to the screen.
    /// </summary>
    public void Render(Scene scene, int width, int height, RenderTexture? screen = null)
    {
        var cameras = scene.Cameras;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture is { } target) RenderCamera(cameras[i], target.Width, target.Height, target);
        if (scene.ActiveCamera is { } main) RenderCamera(main, screen?.Width ?? width, screen?.Height ?? height, screen);
    }

    /// <summary>Whether a camera's picture goes through image effects of running components: their last pass draws the result.</summary>
    public static bool HasImageEffects(Camera camera)
    {
        var components = camera.Owner.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i].Hooks.RenderImage && components[i].IsRunning) return true;
        return false;
    }

    /// <summary>One camera: its scene, its post-render hooks, then its image effects in component order.</summary>
    public void RenderCamera(Camera camera, int width, int height) => RenderCamera(camera, width, height, camera.TargetTexture);

    private void RenderCamera(Camera camera, int width, int height, RenderTexture? target)
    {
        camera.PixelWidth = Math.Max(width, 1);
        camera.PixelHeight = Math.Max(height, 1);
        var components = camera.Owner.Components;
        var effects = 0;
        for (var i = 0; i < components.Count; i++)
            if (components[i].Hooks.RenderImage && components[i].IsRunning) effects++;

        if (effects == 0)
        {
            Device.DrawScene(camera, target);
            PostRender(components);
            return;
        }

        var format = camera.AllowHdr ? RenderTextureFormat.ARGBHalf : RenderTextureFormat.ARGB32;
        var source = Temporary.Get(camera.PixelWidth, camera.PixelHeight, 24, format);
        Device.DrawScene(camera, source);
        PostRender(components);
        for (var i = 0; i < components.Count && effects > 0; i++)
        {
            var c = components[i];
            if (!c.Hooks.RenderImage || !c.IsRunning) continue;
            effects--;
            var destination = effects == 0 ? target : Temporary.Get(camera.PixelWidth, camera.PixelHeight, 0, format);
            c.OnRenderImage(source, destination);
            Temporary.Release(source);
            source = destination!;
        }
    }

    private static void PostRender(IReadOnlyList<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i].Hooks.PostRender && components[i].IsRunning) components[i].OnPostRender();
    }
}
