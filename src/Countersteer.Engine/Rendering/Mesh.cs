using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>
/// Triangle mesh data in the object's local space. Front faces wind clockwise seen from the front,
/// as suits the engine's left-handed world. A mesh may be shared by many renderers.
/// </summary>
public sealed class Mesh
{
    public string Name = "";
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public Rgba8[] Colours = Array.Empty<Rgba8>();
    public int[] Indices = Array.Empty<int>();

    /// <summary>A dynamic mesh is rewritten at run time; the renderer re-uploads it when <see cref="Version"/> changes.</summary>
    public bool Dynamic;
    public int Version { get; private set; }

    /// <summary>Local bounding box; set by hand or by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds;

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Tells the renderer the arrays changed; call once after rewriting them.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// One mesh holding every part, drawn in one call: for parts that share a material and never move apart. A part
    /// without colours or texture coordinates gets white and zero, so its vertices line up with the others'.
    /// </summary>
    public static Mesh Combine(string name, params Mesh[] parts)
    {
        var vertexCount = 0;
        var indexCount = 0;
        var anyColours = false;
        foreach (var part in parts)
        {
            vertexCount += part.Vertices.Length;
            indexCount += part.Indices.Length;
            anyColours |= part.Colours.Length > 0;
        }
        var mesh = new Mesh
        {
            Name = name,
            Vertices = new Vector3[vertexCount],
            Normals = new Vector3[vertexCount],
            Uvs = new Vector2[vertexCount],
            Colours = anyColours ? new Rgba8[vertexCount] : Array.Empty<Rgba8>(),
            Indices = new int[indexCount],
        };
        int v = 0, k = 0;
        foreach (var part in parts)
        {
            var n = part.Vertices.Length;
            part.Vertices.CopyTo(mesh.Vertices, v);
            if (part.Normals.Length == n) part.Normals.CopyTo(mesh.Normals, v);
            if (part.Uvs.Length == n) part.Uvs.CopyTo(mesh.Uvs, v);
            if (anyColours)
            {
                if (part.Colours.Length == n) part.Colours.CopyTo(mesh.Colours, v);
                else mesh.Colours.AsSpan(v, n).Fill(new Rgba8(255, 255, 255, 255));
            }
            for (var i = 0; i < part.Indices.Length; i++) mesh.Indices[k + i] = part.Indices[i] + v;
            v += n;
            k += part.Indices.Length;
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals from the triangles, weighted by their area.</summary>
    public void RecalculateNormals()
    {
        if (Normals.Length != Vertices.Length) Normals = new Vector3[Vertices.Length];
        Array.Clear(Normals);
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = FaceNormal(Vertices[a], Vertices[b], Vertices[c]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (var i = 0; i < Normals.Length; i++)
            Normals[i] = Normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(Normals[i]) : Vector3.UnitY;
    }

    /// <summary>The unnormalised normal of a clockwise front face in the left-handed world.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);
}
