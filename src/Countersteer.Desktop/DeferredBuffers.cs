using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// The deferred path's buffers: albedo, normal, position from the eye and emission, drawn in one pass, and the depth they
/// share, which passes sample and the forward pass after the lighting tests against. Rebuilt when the size changes.
/// </summary>
internal sealed unsafe class DeferredBuffers : IDisposable
{
    private uint _framebuffer;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public uint Framebuffer => _framebuffer;
    public Texture2D Albedo { get; private set; }
    public Texture2D Normal { get; private set; }
    public Texture2D Position { get; private set; }
    public Texture2D Emission { get; private set; }
    public Texture2D Depth { get; private set; }

    public void Ensure(int width, int height)
    {
        if (width == Width && height == Height && _framebuffer != 0) return;
        Release();
        Width = width;
        Height = height;
        _framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_framebuffer);
        Albedo = Attach(PixelFormat.UncompressedR8G8B8A8, FramebufferAttachType.ColorChannel0);
        Normal = Attach(PixelFormat.UncompressedR8G8B8A8, FramebufferAttachType.ColorChannel1);
        Position = Attach(PixelFormat.UncompressedR16G16B16A16, FramebufferAttachType.ColorChannel2);
        Emission = Attach(PixelFormat.UncompressedR8G8B8A8, FramebufferAttachType.ColorChannel3);
        Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, false), Width = width, Height = height, Mipmaps = 1 };
        Rlgl.FramebufferAttach(_framebuffer, Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.TextureParameters(Depth.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(Depth.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        if (!Rlgl.FramebufferComplete(_framebuffer)) throw new InvalidOperationException($"the {width}×{height} deferred buffers could not be made");
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Binds the buffers for drawing, all four written at once, and clears them (position w = 0 marks sky).</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Width, Height);
        Rlgl.ActiveDrawBuffers(4);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // The buffers' alpha channels hold values, not coverage: blending would wipe what they carry.
        Rlgl.DisableColorBlend();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.ActiveDrawBuffers(1);
        Rlgl.DisableFramebuffer();
    }

    private Texture2D Attach(PixelFormat format, FramebufferAttachType slot)
    {
        var texture = new Texture2D { Id = Rlgl.LoadTexture(null, Width, Height, format, 1), Width = Width, Height = Height, Mipmaps = 1, Format = format };
        // Passes read these a pixel at a time; the position buffer's floats must not be blended across edges.
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.FramebufferAttach(_framebuffer, texture.Id, slot, FramebufferAttachTextureType.Texture2D, 0);
        return texture;
    }

    private void Release()
    {
        if (_framebuffer == 0) return;
        foreach (var t in new[] { Albedo, Normal, Position, Emission, Depth }) Rlgl.UnloadTexture(t.Id);
        Rlgl.UnloadFramebuffer(_framebuffer);
        _framebuffer = 0;
    }

    public void Dispose() => Release();
}
