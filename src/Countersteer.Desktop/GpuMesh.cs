using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Countersteer.Engine.Rendering.Mesh;

namespace Countersteer.Desktop;

/// <summary>
/// The GPU copy of one engine mesh. Raylib indexes with 16 bits, so a mesh of more than 65,535
/// vertices is split into chunks by triangles. A dynamic mesh of unchanged size is rewritten in
/// place when its version changes; anything else is rebuilt.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxChunkVertices = ushort.MaxValue;

    private readonly List<Mesh> _chunks = new();
    private int _vertexCount = -1;
    private int _indexCount = -1;
    private bool _hasColours;

    public GpuMesh(EngineMesh source)
    {
        Source = source;
        Build();
    }

    public EngineMesh Source { get; }
    public int Version { get; private set; }
    public int ChunkCount => _chunks.Count;
    public Mesh Chunk(int i) => _chunks[i];

    /// <summary>Brings the GPU copy up to date; cheap when nothing changed.</summary>
    public void Refresh()
    {
        if (Source.Version == Version) return;
        var m = Source;
        if (_chunks.Count == 1 && m.Vertices.Length == _vertexCount && m.Indices.Length == _indexCount
            && m.Colours.Length == m.Vertices.Length == _hasColours && m.Uvs.Length == m.Vertices.Length && m.Normals.Length == m.Vertices.Length)
            Rewrite();
        else
        {
            Release();
            Build();
        }
    }

    private void Rewrite()
    {
        var m = Source;
        var chunk = _chunks[0];
        var n = m.Vertices.Length;
        fixed (Vector3* p = m.Vertices) Raylib.UpdateMeshBuffer(chunk, 0, p, n * sizeof(Vector3), 0);
        fixed (Vector2* p = m.Uvs) Raylib.UpdateMeshBuffer(chunk, 1, p, n * sizeof(Vector2), 0);
        fixed (Vector3* p = m.Normals) Raylib.UpdateMeshBuffer(chunk, 2, p, n * sizeof(Vector3), 0);
        if (_hasColours)
            fixed (Countersteer.Engine.Rgba8* p = m.Colours) Raylib.UpdateMeshBuffer(chunk, 3, p, n * 4, 0);
        var indices = chunk.Indices;
        for (var i = 0; i < m.Indices.Length; i++) indices[i] = (ushort)m.Indices[i];
        Rlgl.UpdateVertexBufferElements(chunk.VboId[Mesh.VboIdIndexIndices], indices, m.Indices.Length * sizeof(ushort), 0);
        Version = m.Version;
    }

    private void Build()
    {
        var m = Source;
        Version = m.Version;
        _vertexCount = m.Vertices.Length;
        _indexCount = m.Indices.Length;
        _hasColours = m.Colours.Length == m.Vertices.Length && m.Vertices.Length > 0;
        if (m.Vertices.Length == 0 || m.Indices.Length < 3) return;
        if (m.Vertices.Length <= MaxChunkVertices)
        {
            var all = new int[m.Vertices.Length];
            for (var i = 0; i < all.Length; i++) all[i] = i;
            _chunks.Add(Upload(m, all, m.Indices));
            // The first calls of the two native functions a rewrite makes allocate (80 B, once a process): made now,
            // at load, and not at the first skid mark of a race.
            if (m.Dynamic) Rewrite();
            return;
        }
        foreach (var (vertices, indices) in Split(m.Indices, m.Vertices.Length, MaxChunkVertices))
            _chunks.Add(Upload(m, vertices, indices));
    }

    /// <summary>
    /// Splits a triangle list into chunks of at most <paramref name="maxVertices"/> vertices each: per chunk,
    /// the source vertices it uses and its triangles indexed into that list. Greedy, in triangle order.
    /// </summary>
    public static List<(int[] Vertices, int[] Indices)> Split(int[] sourceIndices, int vertexCount, int maxVertices)
    {
        var chunks = new List<(int[], int[])>();
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var chunkIndices = new List<int>();
        for (var t = 0; t + 2 < sourceIndices.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
                if (remap[sourceIndices[t + k]] < 0) fresh++;
            if (used.Count + fresh > maxVertices) Flush();
            for (var k = 0; k < 3; k++)
            {
                var v = sourceIndices[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = used.Count;
                    used.Add(v);
                }
                chunkIndices.Add(remap[v]);
            }
        }
        Flush();
        return chunks;

        void Flush()
        {
            if (chunkIndices.Count == 0) return;
            chunks.Add((used.ToArray(), chunkIndices.ToArray()));
            foreach (var v in used) remap[v] = -1;
            used.Clear();
            chunkIndices.Clear();
        }
    }

    /// <summary>Uploads the vertices <paramref name="vertices"/> of the source with indices into that list.</summary>
    private Mesh Upload(EngineMesh m, int[] vertices, int[] indices)
    {
        var n = vertices.Length;
        var mesh = new Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        if (_hasColours) mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        var positions = new Span<Vector3>(mesh.Vertices, n);
        var uvs = new Span<Vector2>(mesh.TexCoords, n);
        var normals = new Span<Vector3>(mesh.Normals, n);
        for (var i = 0; i < n; i++)
        {
            var v = vertices[i];
            positions[i] = m.Vertices[v];
            uvs[i] = v < m.Uvs.Length ? m.Uvs[v] : Vector2.Zero;
            normals[i] = v < m.Normals.Length ? m.Normals[v] : Vector3.UnitY;
        }
        if (_hasColours)
        {
            var colours = MemoryMarshal.Cast<byte, Countersteer.Engine.Rgba8>(new Span<byte>(mesh.Colors, n * 4));
            for (var i = 0; i < n; i++) colours[i] = m.Colours[vertices[i]];
        }
        var ix = new Span<ushort>(mesh.Indices, indices.Length);
        for (var i = 0; i < indices.Length; i++) ix[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref mesh, m.Dynamic);
        return mesh;
    }

    private void Release()
    {
        foreach (var chunk in _chunks) Raylib.UnloadMesh(chunk);
        _chunks.Clear();
    }

    public void Dispose() => Release();
}
