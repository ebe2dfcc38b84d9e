using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// GPU textures of the texture library's names. Every name's pixels and mip levels are generated at start on worker
/// threads, so the first frame of a scene uploads them instead of computing them; a texture is uploaded on first use.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Log _log;
    private int _libraryVersion = TextureLibrary.Version;
    private readonly Dictionary<string, (TextureDescription Description, Task<(Rgba8[] Pixels, int Count)> Levels)> _pending = new(StringComparer.Ordinal);

    public TextureCache(Log log)
    {
        _log = log;
        foreach (var name in TextureLibrary.Names)
            if (TextureLibrary.TryGet(name, out var d))
                _pending[name] = (d, Task.Run(() => Levels(d)));
        White = Create(new TextureDescription(TexturePattern.Solid, Colour.White, Colour.White, Size: 4), null);
    }

    public Texture2D White { get; }

    /// <summary>Every texture made so far.</summary>
    public IEnumerable<Texture2D> Loaded => _textures.Values.Append(White);

    /// <summary>The texture of a name; plain white for null or an unknown name (reported once).</summary>
    public Texture2D Get(string? name)
    {
        if (name is null) return White;
        if (_libraryVersion != TextureLibrary.Version)
        {
            // A description may have been replaced: regenerate lazily.
            _libraryVersion = TextureLibrary.Version;
            foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
            _textures.Clear();
        }
        if (_textures.TryGetValue(name, out var texture)) return texture;
        if (!TextureLibrary.TryGet(name, out var description))
        {
            if (_reported.Add(name)) _log.Warning($"No texture named \"{name}\"; drawing it white");
            return White;
        }
        // Pixels made at start are used only if the description is still the one they were made from.
        (Rgba8[], int)? ready = _pending.Remove(name, out var pending) && pending.Description == description ? pending.Levels.Result : null;
        texture = Create(description, ready);
        _textures[name] = texture;
        return texture;
    }

    private static (Rgba8[] Pixels, int Count) Levels(TextureDescription d)
    {
        var pixels = TextureGenerator.WithMipmaps(TextureGenerator.Generate(d), Math.Max(d.Size, 1), out var count);
        return (pixels, count);
    }

    private static Texture2D Create(TextureDescription description, (Rgba8[] Pixels, int Count)? made)
    {
        var (levels, count) = made ?? Levels(description);
        var size = Math.Max(description.Size, 1);
        var image = new Image
        {
            Width = size,
            Height = size,
            Mipmaps = count,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = Raylib.MemAlloc((uint)(levels.Length * 4)),
        };
        fixed (Rgba8* p = levels) Buffer.MemoryCopy(p, image.Data, levels.Length * 4, levels.Length * 4);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Bilinear between the nearest mip levels: trilinear costs a millisecond a frame in software GL.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        Raylib.UnloadTexture(White);
    }
}
