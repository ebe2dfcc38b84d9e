/*
 * Checks that GpuMesh.Split cuts a plane into chunks within a vertex limit and that the chunks,
 * read back in order, give the mesh's own triangles.
 */
using System.Numerics;
using Countersteer.Engine.Rendering;

namespace Countersteer.Desktop.Tests;

public class GpuMeshSplitTests
{
    [Theory]
    [InlineData(10, 65535, 1)]   // 121 vertices: one chunk
    [InlineData(300, 65535, 2)]  // 90,601 vertices: more than 16-bit indices reach
    [InlineData(20, 100, 6)]   // 441 vertices, some repeated where chunks meet
    public void A_mesh_too_big_for_16_bit_indices_is_split_without_losing_a_triangle(int cells, int maxVertices, int expectedChunks)
    {
        var mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(100, 100), cells).ToMesh();
        var chunks = GpuMesh.Split(mesh.Indices, mesh.VertexCount, maxVertices);

        Assert.Equal(expectedChunks, chunks.Count);
        Assert.Equal(mesh.TriangleCount, chunks.Sum(c => c.Indices.Length / 3));
        // Positions are compared, not indices, because each chunk numbers its vertices from 0.
        var rebuilt = new List<(Vector3, Vector3, Vector3)>();
        foreach (var (vertices, indices) in chunks)
        {
            Assert.InRange(vertices.Length, 3, maxVertices);
            Assert.All(indices, i => Assert.InRange(i, 0, vertices.Length - 1));
            // Two lookups lead back to the mesh: a chunk's index picks an entry of its vertices
            // array, and that entry is the vertex's number in the whole mesh.
            for (var i = 0; i < indices.Length; i += 3)
                rebuilt.Add((mesh.Vertices[vertices[indices[i]]], mesh.Vertices[vertices[indices[i + 1]]], mesh.Vertices[vertices[indices[i + 2]]]));
        }
        // Same triangles, same winding, same order.
        for (var t = 0; t < mesh.TriangleCount; t++)
            Assert.Equal((mesh.Vertices[mesh.Indices[3 * t]], mesh.Vertices[mesh.Indices[3 * t + 1]], mesh.Vertices[mesh.Indices[3 * t + 2]]), rebuilt[t]);
    }
}
