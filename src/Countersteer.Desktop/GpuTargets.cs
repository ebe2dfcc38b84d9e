using Countersteer.Engine.Rendering;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// The GPU side of the engine's render textures: a framebuffer with one colour texture and, when asked for, a depth
/// texture that passes can sample. Made on first use; freed when the engine releases the texture or it goes unused.
/// </summary>
internal sealed unsafe class GpuTargets : IDisposable
{
    /// <summary>A framebuffer and its textures; <see cref="RenderTexture2D"/> so raylib's texture mode can bind it.</summary>
    public sealed class Target
    {
        public RenderTexture2D Handle;
        public int Discards;
        public int LastUsed;
    }

    private readonly Dictionary<RenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _stale = new();
    private int _frame;

    public int Count => _targets.Count;

    public Target Get(RenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var target))
        {
            target = new Target { Handle = Create(texture.Width, texture.Height, Format(texture.Format), texture.DepthBits > 0), Discards = texture.DiscardCount };
            _targets[texture] = target;
        }
        target.LastUsed = _frame;
        if (target.Discards != texture.DiscardCount)
        {
            // Nothing to keep: start it afresh, which a tiled GPU would skip loading and a desktop one clears cheaply.
            target.Discards = texture.DiscardCount;
            Clear(target.Handle);
        }
        return target;
    }

    /// <summary>Frees released textures and those not drawn with for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        foreach (var (texture, target) in _targets)
            if (texture.Released || _frame - target.LastUsed > 120) _stale.Add(texture);
        foreach (var texture in _stale)
        {
            Unload(_targets[texture].Handle);
            _targets.Remove(texture);
        }
        _stale.Clear();
    }

    public static PixelFormat Format(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.ARGBHalf => PixelFormat.UncompressedR16G16B16A16,
        RenderTextureFormat.ARGBFloat => PixelFormat.UncompressedR32G32B32A32,
        _ => PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>A framebuffer of one colour texture and an optional depth texture (sampleable).</summary>
    public static RenderTexture2D Create(int width, int height, PixelFormat format, bool depth)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format };
        Rlgl.TextureParameters(target.Texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(target.Texture.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(target.Texture.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(target.Texture.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth)
        {
            target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, false), Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
            Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (!Rlgl.FramebufferComplete(target.Id)) throw new InvalidOperationException($"a {width}×{height} {format} render target could not be made");
        Rlgl.DisableFramebuffer();
        return target;
    }

    public static void Unload(RenderTexture2D target)
    {
        if (target.Texture.Id != 0) Rlgl.UnloadTexture(target.Texture.Id);
        if (target.Depth.Id != 0) Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }

    private static void Clear(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values) Unload(target.Handle);
        _targets.Clear();
    }
}
