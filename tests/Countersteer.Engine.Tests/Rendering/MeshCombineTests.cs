/*
 * Joins a coloured box and one without colours through Mesh.Combine, then checks the counts,
 * triangles, colours and bounds of the result against the two sources.
 */
using System.Numerics;
using Countersteer.Engine.Rendering;

namespace Countersteer.Engine.Tests.Rendering;

public class MeshCombineTests
{
    [Fact]
    public void Combined_parts_keep_every_triangle_on_its_own_vertices_and_bounds_cover_both()
    {
        var coloured = new MeshBuilder { Colour = new Colour(1f, 0f, 0f) }.Box(Vector3.Zero, Vector3.One).ToMesh();
        var plain = new MeshBuilder().Box(new Vector3(3f, 0f, 0f), Vector3.One).ToMesh();
        plain.Colours = Array.Empty<Rgba8>();

        var both = Mesh.Combine("both", coloured, plain);

        Assert.Equal(coloured.VertexCount + plain.VertexCount, both.VertexCount);
        Assert.Equal(coloured.TriangleCount + plain.TriangleCount, both.TriangleCount);
        for (var i = 0; i < both.Indices.Length; i++)
        {
            // The parts are joined in argument order, so index positions past the first part's
            // belong to the second. Positions are compared, not index numbers, because the second
            // part's indices must shift by the first part's vertex count.
            var second = i >= coloured.Indices.Length;
            var source = second ? plain : coloured;
            var j = second ? i - coloured.Indices.Length : i;
            Assert.Equal(source.Vertices[source.Indices[j]], both.Vertices[both.Indices[i]]);
        }
        Assert.Equal(coloured.Colours[0], both.Colours[0]);
        // A part without colours is white, as it would draw alone.
        Assert.Equal(new Rgba8(255, 255, 255, 255), both.Colours[^1]);
        // Unit boxes at x = 0 and x = 3 reach from −0.5 to 3.5, which gives a centre of 1.5 and a
        // width of 4.
        Assert.Equal(new Vector3(1.5f, 0f, 0f), both.Bounds.Centre);
        Assert.Equal(new Vector3(4f, 1f, 1f), both.Bounds.Size);
    }
}
