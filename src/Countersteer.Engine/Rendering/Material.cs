using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>How a surface looks. Shared by reference: changing it changes every renderer that uses it.</summary>
public sealed class Material
{
    /// <summary>Property names the scenes use for the main colour, the emission colour and the main texture.</summary>
    public const string MainColourProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    public const string MainTextureProperty = "_MainTex";

    public string Name = "";
    public Colour Colour = Colour.White;
    public Colour Emission = Colour.Black;
    /// <summary>Name of a generated texture (see <see cref="TextureLibrary"/>), or null for plain colour.</summary>
    public string? Texture;
    /// <summary>The main texture's offset in UV units.</summary>
    public Vector2 TextureOffset;
    public Vector2 TextureScale = Vector2.One;
    /// <summary>Alpha-blended, drawn after opaque geometry without depth writes (decals, glass).</summary>
    public bool Transparent;
    public bool UseVertexColours;
    public bool Unlit;
    /// <summary>Drawn from both sides (thin decals, flags).</summary>
    public bool DoubleSided;
    /// <summary>Strength of the sun's highlight, 0 (matt) to 1 (gloss paint).</summary>
    public float Specular;
    /// <summary>How much of the scene a surface mirrors where reflections run, 0 to 1 (wet asphalt, paint, glass).</summary>
    public float Reflectivity;

    /// <summary>The program of a full-screen pass; surfaces drawn in the scene leave it null.</summary>
    public Shader? Shader;
    /// <summary>Values handed to <see cref="Shader"/> by name.</summary>
    public ShaderProperties Properties { get; private set; } = new();

    public Material() { }

    public Material(Shader shader)
    {
        Shader = shader;
        Name = shader.Name;
    }

    public Material(string name, Colour colour, string? texture = null)
    {
        Name = name;
        Colour = colour;
        Texture = texture;
    }

    /// <summary>A copy that can be changed without touching the original.</summary>
    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        copy.Properties = Properties.Clone();
        return copy;
    }

    public void SetInt(string name, int value) => Properties.SetInt(name, value);
    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => Properties.SetVector(name, value);
    public void SetMatrix(string name, Matrix4x4 value) => Properties.SetMatrix(name, value);
    public void SetTexture(string name, Texture? value) => Properties.SetTexture(name, value);

    /// <summary>Sets a colour by property name; unknown names are ignored, as a shader without that property would.</summary>
    public void SetColour(string property, Colour colour)
    {
        if (property == MainColourProperty) Colour = colour;
        else if (property == EmissionProperty) Emission = colour;
    }

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == MainTextureProperty) TextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property) => property == MainTextureProperty ? TextureOffset : Vector2.Zero;
}
