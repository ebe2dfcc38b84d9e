namespace Countersteer.Engine.Rendering;

/// <summary>
/// A texture a camera or a full-screen pass draws into. The engine only describes it; the host keeps the GPU side,
/// made on first use and dropped with <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        Width = Math.Max(width, 1);
        Height = Math.Max(height, 1);
        DepthBits = depthBits;
        Format = format;
    }

    public override int Width { get; }
    public override int Height { get; }
    /// <summary>0 for no depth buffer.</summary>
    public int DepthBits { get; }
    public RenderTextureFormat Format { get; }

    /// <summary>Counts discards; the host throws the contents away when it sees the count move.</summary>
    public int DiscardCount { get; private set; }

    /// <summary>Set once the host should free the GPU side.</summary>
    public bool Released { get; private set; }

    /// <summary>Whether the pool handed it out and has not had it back.</summary>
    internal bool Borrowed;
    internal bool Pooled;

    /// <summary>Says the contents are no longer needed, so the GPU need not keep or restore them.</summary>
    public void DiscardContents() => DiscardCount++;

    public void Release() => Released = true;

    public bool Matches(int width, int height, int depthBits, RenderTextureFormat format) =>
        Width == Math.Max(width, 1) && Height == Math.Max(height, 1) && DepthBits == depthBits && Format == format;
}
