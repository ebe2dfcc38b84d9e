using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>
/// A static triangle mesh for ground and walls, in the object's frame. Only front faces are solid: a ray or a
/// body coming from behind a triangle passes through it. Front faces wind clockwise seen from the front, as the
/// renderer's meshes do; set <see cref="FlipWinding"/> for a mesh wound the other way. Meshes never move with a
/// rigid body: under one they still act as static geometry.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private bool _flipWinding;

    public Vector3[] Vertices => _vertices;
    public int[] Indices => _indices;
    public bool FlipWinding { get => _flipWinding; set { _flipWinding = value; Refresh(); } }
    public int TriangleCount => _indices.Length / 3;

    internal override bool StaticOnly => true;

    /// <summary>Sets the triangles (three indices each) and rebuilds the collider if it is in the world.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes", nameof(indices));
        _vertices = vertices;
        _indices = indices;
        Refresh();
    }

    /// <summary>Uses a render mesh's triangles.</summary>
    public void SetMesh(Rendering.Mesh mesh) => SetMesh(mesh.Vertices, mesh.Indices);

    internal override void CreateShapes(Vector3 scale, List<ShapePart> parts)
    {
        if (_indices.Length < 3) return;
        var vertices = new Vector3[_vertices.Length];
        for (var i = 0; i < vertices.Length; i++) vertices[i] = _vertices[i] * scale;
        var indices = _indices;
        // A mirroring scale turns the winding inside out.
        var mirrored = scale.X * scale.Y * scale.Z < 0f;
        if (_flipWinding != mirrored)
        {
            indices = (int[])_indices.Clone();
            for (var i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        var mesh = TriangleMesh.Create<Vector3>(vertices, indices, ignoreDegenerated: true);
        foreach (var shape in TriangleShape.CreateAllShapes(mesh))
            parts.Add(new ShapePart(shape, Vector3.Zero, Quaternion.Identity));
    }
}
