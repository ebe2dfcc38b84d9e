using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// The deferred path's buffers: albedo, normal and emission, drawn in one pass, and the depth they share, which passes
/// sample (positions come back from it) and the forward pass after the lighting tests against. Rebuilt when the size
/// changes.
/// </summary>
internal sealed unsafe class DeferredBuffers : IDisposable
{
    private uint _framebuffer;
    private uint _lit;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public Texture2D Albedo { get; private set; }
    public Texture2D Normal { get; private set; }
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
        Emission = Attach(PixelFormat.UncompressedR8G8B8A8, FramebufferAttachType.ColorChannel2);
        Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, false), Width = width, Height = height, Mipmaps = 1 };
        Rlgl.FramebufferAttach(_framebuffer, Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.TextureParameters(Depth.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(Depth.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        if (!Rlgl.FramebufferComplete(_framebuffer)) throw new InvalidOperationException($"the {width}×{height} deferred buffers could not be made");
        _lit = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_lit, Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// A target of the colour texture given and the buffers' own depth, for the lit picture and what is drawn over it:
    /// the depth the surfaces left, with nothing copied. The texture must be the buffers' size.
    /// </summary>
    public RenderTexture2D Lit(Texture2D colour)
    {
        // Attached each time: the pool may hand out a new texture under a freed one's name.
        Rlgl.FramebufferAttach(_lit, colour.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return new RenderTexture2D { Id = _lit, Texture = colour, Depth = Depth };
    }

    /// <summary>
    /// Binds the buffers for drawing, all three written at once, and clears depth: nothing reads the others where no
    /// surface was drawn, which depth tells.
    /// </summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Width, Height);
        Rlgl.ActiveDrawBuffers(3);
        Rlgl.ClearColor(0, 0, 0, 0);
        DepthClear.Clear();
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
        // Passes read these a pixel at a time: a normal blended across an edge belongs to neither side.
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
        foreach (var t in new[] { Albedo, Normal, Emission, Depth }) Rlgl.UnloadTexture(t.Id);
        Rlgl.UnloadFramebuffer(_framebuffer);
        // Detached first: unloading a framebuffer deletes its depth texture, already gone with the buffers'.
        Rlgl.FramebufferAttach(_lit, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_lit, 0, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.UnloadFramebuffer(_lit);
        _framebuffer = 0;
    }

    public void Dispose() => Release();
}
