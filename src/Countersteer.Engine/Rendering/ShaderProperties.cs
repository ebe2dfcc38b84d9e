/*
 * Keeps shader inputs in five dictionaries, one per value type, keyed by exact, case-sensitive
 * name. Setters add or overwrite, and getters answer with the type's default for a name never set.
 * The types don't share a table, so one name can hold an int and a float at once, and setting one
 * leaves the other in place.
 */
using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>Named values handed to a shader: a material's own, or the global ones every pass sees.</summary>
public sealed class ShaderProperties
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    // The dictionaries themselves, so a host walking them every pass gets their struct enumerators and allocates nothing.
    public Dictionary<string, int> Ints => _ints;
    public Dictionary<string, float> Floats => _floats;
    public Dictionary<string, Vector4> Vectors => _vectors;
    public Dictionary<string, Matrix4x4> Matrices => _matrices;
    public Dictionary<string, Texture?> Textures => _textures;

    public void SetInt(string name, int value) => _ints[name] = value;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;
    /// <summary>
    /// A null is stored as an entry, so the name still turns up when Textures is walked, though
    /// GetTexture answers as if it were unset.
    /// </summary>
    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public int GetInt(string name) => _ints.GetValueOrDefault(name);
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    /// <summary>
    /// An unset name gives the all-zero matrix, not the identity.
    /// </summary>
    public Matrix4x4 GetMatrix(string name) => _matrices.GetValueOrDefault(name);
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>
    /// Fills new dictionaries entry by entry, so later sets on either side stay apart; the texture
    /// objects themselves are shared.
    /// </summary>
    public ShaderProperties Clone()
    {
        var copy = new ShaderProperties();
        foreach (var (k, v) in _ints) copy._ints[k] = v;
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _vectors) copy._vectors[k] = v;
        foreach (var (k, v) in _matrices) copy._matrices[k] = v;
        foreach (var (k, v) in _textures) copy._textures[k] = v;
        return copy;
    }
}
