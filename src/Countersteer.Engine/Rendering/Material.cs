using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>How a surface looks. Shared by reference: changing it changes every renderer that uses it.</summary>
public sealed class Material
{
    public string Name = "";
    public Colour Colour = Colour.White;
    public Colour Emission = Colour.Black;
    /// <summary>Name of a generated texture, or null for plain colour.</summary>
    public string? Texture;
    /// <summary>The main texture's offset in UV units.</summary>
    public Vector2 TextureOffset;
    public Vector2 TextureScale = Vector2.One;
    /// <summary>Alpha-blended, drawn after opaque geometry without depth writes (decals, glass).</summary>
    public bool Transparent;
    public bool UseVertexColours;
    public bool Unlit;
}
