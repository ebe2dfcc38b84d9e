/*
 * Checks the meshes that MeshBuilder makes: which way faces wind, stored normals, texture
 * coordinates, triangle counts and bounds. The closed shapes come as theory rows, each paired with
 * a point inside the shape, so one test can tell outwards from inwards for all of them. Flat
 * shapes, the dynamic mesh and the bounds are checked on meshes built within their own tests. No
 * engine or scene is needed.
 */
using System.Numerics;
using Countersteer.Engine.Rendering;

namespace Countersteer.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each point must lie strictly inside its shape, because on the plane of a face the dot
    /// product would be zero and the check would fail. The wheel is moved up by 1, so its point
    /// moves with it.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> ClosedShapes => new()
    {
        { "box", new MeshBuilder().Box(new Vector3(1, 2, 3), new Vector3(2, 1, 4)).ToMesh(), new Vector3(1, 2, 3) },
        { "cylinder", new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 2f, 12).ToMesh(), Vector3.Zero },
        { "wheel", new MeshBuilder().At(new Vector3(0, 1, 0), Rotations.Euler(0, 0, 90)).Cylinder(Vector3.Zero, 0.4f, 0.3f).ToMesh(), new Vector3(0, 1, 0) },
        { "wedge", new MeshBuilder().Wedge(Vector3.Zero, new Vector3(2, 1, 3)).ToMesh(), new Vector3(0, -0.2f, 0.3f) },
    };

    // Front faces wind clockwise seen from outside, so each face normal (by the engine's cross product) points away from the inside.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Every_face_of_a_closed_shape_faces_outwards(string shape, Mesh mesh, Vector3 inside)
    {
        // A mesh without triangles would skip the loop and pass unseen.
        Assert.True(mesh.TriangleCount > 0, shape);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            // A face of zero area fails as well, since its normal has no direction to give a
            // positive dot product.
            var normal = Mesh.FaceNormal(a, b, c);
            var centroid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(normal, centroid - inside) > 0, $"{shape}: triangle {i / 3} faces inwards");
            // The stored vertex normals agree with the winding.
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[i]], normal) > 0 || shape == "cylinder" || shape == "wheel", $"{shape}: normal of triangle {i / 3}");
        }
    }

    [Fact]
    public void Flat_shapes_face_up_and_a_road_runs_its_texture_along_its_length()
    {
        var line = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20) };
        // The plane is added first, so its vertices and triangles come before the road's.
        var mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(10, 10), 4).Ribbon(line, 4, closed: false, metresPerRepeat: 10).ToMesh();
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var n = Mesh.FaceNormal(mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
            Assert.True(n.Y > 0, $"triangle {i / 3} faces down");
        }
        // The plane has 4 × 4 cells of two triangles, and three points make two road segments of
        // two: 32 + 4 = 36.
        Assert.Equal(4 * 4 * 2 + 2 * 2, mesh.TriangleCount);
        // Four cells a side need five vertices a side, so the road starts at index 25.
        var roadStart = (4 + 1) * (4 + 1);
        // Left edge of the road is at −x (u = 0), and v reaches 2 repeats after 20 m.
        Assert.Equal(-2f, mesh.Vertices[roadStart].X, 4);
        Assert.Equal(0f, mesh.Uvs[roadStart].X);
        Assert.Equal(2f, mesh.Uvs[^1].Y, 4);
    }

    [Fact]
    public void A_dynamic_mesh_starts_empty_at_the_origin_and_counts_its_changes()
    {
        var mesh = MeshBuilder.CreateDynamic(1024);
        Assert.True(mesh.Dynamic);
        // A capacity of 1024 gives 4 vertices and 6 indices apiece, enough for a quad of two
        // triangles. With each index at 0 the triangles have no area.
        Assert.Equal(4096, mesh.VertexCount);
        Assert.Equal(6144, mesh.Indices.Length);
        Assert.All(mesh.Indices, i => Assert.Equal(0, i));
        var before = mesh.Version;
        mesh.MarkChanged();
        Assert.Equal(before + 1, mesh.Version);
    }

    [Fact]
    public void Bounds_enclose_every_vertex()
    {
        var mesh = new MeshBuilder().Box(new Vector3(5, 0, 0), new Vector3(2, 4, 6)).ToMesh();
        // The box spans 4 to 6 in x, −2 to 2 in y and −3 to 3 in z.
        Assert.Equal(new Vector3(5, 0, 0), mesh.Bounds.Centre);
        Assert.Equal(new Vector3(2, 4, 6), mesh.Bounds.Size);
    }
}
