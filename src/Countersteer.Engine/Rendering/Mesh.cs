using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>Triangle mesh data. Placeholder surface: the rendering model fills this in.</summary>
public sealed class Mesh
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public Rgba8[] Colours = Array.Empty<Rgba8>();
    public int[] Indices = Array.Empty<int>();

    /// <summary>A dynamic mesh is rewritten at run time; the renderer re-uploads it when <see cref="Version"/> changes.</summary>
    public bool Dynamic;
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}
