namespace Countersteer.Engine.Rendering;

/// <summary>
/// Temporary render textures by size, depth bits and format. A texture given back is handed out again to the next
/// request of the same kind, so passes that borrow and return theirs every frame allocate nothing once warm.
/// </summary>
public sealed class RenderTexturePool
{
    private readonly List<RenderTexture> _all = new();

    /// <summary>Textures handed out and not yet returned.</summary>
    public int InUse { get; private set; }

    /// <summary>Every texture the pool has made, free or not.</summary>
    public IReadOnlyList<RenderTexture> All => _all;

    public RenderTexture Get(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        foreach (var t in _all)
        {
            if (t.Borrowed || !t.Matches(width, height, depthBits, format)) continue;
            t.Borrowed = true;
            InUse++;
            return t;
        }
        var made = new RenderTexture(width, height, depthBits, format) { Pooled = true, Borrowed = true, Name = "temporary" };
        _all.Add(made);
        InUse++;
        return made;
    }

    /// <summary>Gives a texture back. One the pool did not make, or already returned, is ignored.</summary>
    public void Release(RenderTexture? texture)
    {
        if (texture is null || !texture.Pooled || !texture.Borrowed) return;
        texture.Borrowed = false;
        InUse--;
    }

    /// <summary>Frees the free textures of sizes no longer asked for (after a window resize).</summary>
    public void Trim()
    {
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Borrowed) continue;
            _all[i].Release();
            _all.RemoveAt(i);
        }
    }
}
