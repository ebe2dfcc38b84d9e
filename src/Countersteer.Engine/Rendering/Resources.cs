namespace Countersteer.Engine.Rendering;

/// <summary>Textures and shaders by resource path. Textures are the library's generated ones, made once per path.</summary>
public static class Resources
{
    private static readonly Dictionary<string, GeneratedTexture> s_textures = new(StringComparer.Ordinal);

    /// <summary>The texture of a path, or null when the library has no such name.</summary>
    public static GeneratedTexture? LoadTexture(string path)
    {
        lock (s_textures)
        {
            if (s_textures.TryGetValue(path, out var loaded) && TextureLibrary.TryGet(path, out var current) && ReferenceEquals(current, loaded.Description))
                return loaded;
            if (!TextureLibrary.TryGet(path, out var description)) return null;
            return s_textures[path] = new GeneratedTexture(path, description);
        }
    }

    public static Shader LoadShader(string path) => Shader.Find(path);
}
