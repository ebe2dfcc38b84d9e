namespace Countersteer.Engine.Rendering;

/// <summary>A texture of the <see cref="TextureLibrary"/>, named by its library name; the host makes the pixels.</summary>
public sealed class GeneratedTexture : Texture
{
    public GeneratedTexture(string name, TextureDescription description)
    {
        Name = name;
        Description = description;
    }

    public TextureDescription Description { get; }
    public override int Width => Math.Max(Description.Size, 1);
    public override int Height => Math.Max(Description.Size, 1);
}
