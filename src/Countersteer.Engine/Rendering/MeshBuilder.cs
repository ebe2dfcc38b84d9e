using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>
/// Builds meshes from simple shapes (boxes, cylinders, planes, wedges, road ribbons), each placed
/// by a position and rotation. Every face is wound so that its front looks along its outward normal.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Rgba8> _colours = new();
    private readonly List<int> _indices = new();
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _offset;

    /// <summary>Vertex colour of the shapes added next.</summary>
    public Colour Colour = Colour.White;

    public int VertexCount => _vertices.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Places the shapes added next: rotated, then moved by an offset.</summary>
    public MeshBuilder At(Vector3 offset, Quaternion? rotation = null)
    {
        _offset = offset;
        _rotation = rotation ?? Quaternion.Identity;
        return this;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(Vector3.Transform(position, _rotation) + _offset);
        _normals.Add(Vector3.Normalize(Vector3.Transform(normal, _rotation)));
        _uvs.Add(uv);
        _colours.Add(Rgba8.From(Colour));
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, turned if need be so its front faces <paramref name="outward"/> (local space).</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var worldOutward = Vector3.Transform(outward, _rotation);
        if (Vector3.Dot(Mesh.FaceNormal(_vertices[a], _vertices[b], _vertices[c]), worldOutward) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat quad of four corners in order around its edge.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 uvScale)
    {
        var n = Vector3.Normalize(outward);
        var ia = AddVertex(a, n, new Vector2(0, 0));
        var ib = AddVertex(b, n, new Vector2(uvScale.X, 0));
        var ic = AddVertex(c, n, new Vector2(uvScale.X, uvScale.Y));
        var id = AddVertex(d, n, new Vector2(0, uvScale.Y));
        AddTriangle(ia, ib, ic, n);
        AddTriangle(ia, ic, id, n);
    }

    /// <summary>A box of full size <paramref name="size"/> centred on <paramref name="centre"/>.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, float uvPerUnit = 0f)
    {
        var h = size * 0.5f;
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face, each perpendicular to the normal.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var hn = Vector3.Abs(n) * h;
            var hu = Vector3.Abs(u) * h;
            var hv = Vector3.Abs(v) * h;
            var c = centre + n * hn.Length();
            var scale = uvPerUnit > 0 ? new Vector2(hu.Length() * 2 * uvPerUnit, hv.Length() * 2 * uvPerUnit) : Vector2.One;
            AddQuad(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, n, scale);
        }
        return this;
    }

    /// <summary>A cylinder along local y, centred on <paramref name="centre"/>; rotate it with <see cref="At"/> for wheels.</summary>
    public MeshBuilder Cylinder(Vector3 centre, float radius, float height, int segments = 16)
    {
        var half = height * 0.5f;
        var top = new Vector3(0, half, 0);
        for (var i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var r0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var r1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var i0 = AddVertex(centre + r0 * radius - top, r0, new Vector2((float)i / segments, 0));
            var i1 = AddVertex(centre + r1 * radius - top, r1, new Vector2((float)(i + 1) / segments, 0));
            var i2 = AddVertex(centre + r1 * radius + top, r1, new Vector2((float)(i + 1) / segments, 1));
            var i3 = AddVertex(centre + r0 * radius + top, r0, new Vector2((float)i / segments, 1));
            var mid = Vector3.Normalize(r0 + r1);
            AddTriangle(i0, i1, i2, mid);
            AddTriangle(i0, i2, i3, mid);
        }
        Disc(centre + top, radius, segments, Vector3.UnitY);
        Disc(centre - top, radius, segments, -Vector3.UnitY);
        return this;
    }

    /// <summary>A flat disc across local y, facing up (<see cref="Vector3.UnitY"/>) or down.</summary>
    public MeshBuilder Disc(Vector3 centre, float radius, int segments, Vector3 normal)
    {
        var hub = AddVertex(centre, normal, new Vector2(0.5f, 0.5f));
        var first = VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            AddVertex(centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, normal, new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
        }
        for (var i = 0; i < segments; i++) AddTriangle(hub, first + i, first + (i + 1) % segments, normal);
        return this;
    }

    /// <summary>A flat grid facing up, <paramref name="cells"/> squares a side, its texture repeated <paramref name="uvRepeat"/> times.</summary>
    public MeshBuilder Plane(Vector3 centre, Vector2 size, int cells = 1, float uvRepeat = 1f)
    {
        var first = VertexCount;
        for (var z = 0; z <= cells; z++)
        for (var x = 0; x <= cells; x++)
        {
            var t = new Vector2((float)x / cells, (float)z / cells);
            AddVertex(centre + new Vector3((t.X - 0.5f) * size.X, 0, (t.Y - 0.5f) * size.Y), Vector3.UnitY, t * uvRepeat);
        }
        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        for (var x = 0; x < cells; x++)
        {
            var i = first + z * row + x;
            AddTriangle(i, i + row, i + 1, Vector3.UnitY);
            AddTriangle(i + 1, i + row, i + row + 1, Vector3.UnitY);
        }
        return this;
    }

    /// <summary>A ramp of full size <paramref name="size"/>: height 0 at its back (−z), full height at its front (+z).</summary>
    public MeshBuilder Wedge(Vector3 centre, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 bl = centre + new Vector3(-h.X, -h.Y, -h.Z), br = centre + new Vector3(h.X, -h.Y, -h.Z);
        Vector3 fl = centre + new Vector3(-h.X, -h.Y, h.Z), fr = centre + new Vector3(h.X, -h.Y, h.Z);
        Vector3 tl = centre + new Vector3(-h.X, h.Y, h.Z), tr = centre + new Vector3(h.X, h.Y, h.Z);
        AddQuad(bl, br, fr, fl, -Vector3.UnitY, Vector2.One);
        AddQuad(fl, fr, tr, tl, Vector3.UnitZ, Vector2.One);
        AddQuad(bl, br, tr, tl, Vector3.Normalize(new Vector3(0, size.Z, -size.Y)), Vector2.One);
        foreach (var (a, b, c, n) in new[] { (bl, fl, tl, -Vector3.UnitX), (br, fr, tr, Vector3.UnitX) })
        {
            var ia = AddVertex(a, n, new Vector2(0, 0));
            var ib = AddVertex(b, n, new Vector2(1, 0));
            var ic = AddVertex(c, n, new Vector2(1, 1));
            AddTriangle(ia, ib, ic, n);
        }
        return this;
    }

    /// <summary>
    /// A flat strip of a given width along a centre line (a road), lifted by <paramref name="lift"/>.
    /// U runs across (0 left, 1 right), V along, one texture repeat every <paramref name="metresPerRepeat"/>.
    /// </summary>
    public MeshBuilder Ribbon(IReadOnlyList<Vector3> centreLine, float width, bool closed, float metresPerRepeat = 10f, float lift = 0f)
    {
        var count = centreLine.Count;
        var first = VertexCount;
        var along = 0f;
        var points = closed ? count + 1 : count;
        for (var i = 0; i < points; i++)
        {
            var p = centreLine[i % count];
            var prev = centreLine[closed ? (i - 1 + count) % count : Math.Max(i - 1, 0)];
            var next = centreLine[closed ? (i + 1) % count : Math.Min(i + 1, count - 1)];
            var dir = next - prev;
            dir.Y = 0;
            dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitZ;
            var right = Vector3.Cross(Vector3.UnitY, dir);
            if (i > 0) along += Vector3.Distance(p, centreLine[(i - 1) % count]);
            var v = along / metresPerRepeat;
            var lifted = p + new Vector3(0, lift, 0);
            AddVertex(lifted - right * width * 0.5f, Vector3.UnitY, new Vector2(0, v));
            AddVertex(lifted + right * width * 0.5f, Vector3.UnitY, new Vector2(1, v));
        }
        for (var i = 0; i + 1 < points; i++)
        {
            var l0 = first + 2 * i;
            AddTriangle(l0, l0 + 2, l0 + 1, Vector3.UnitY);
            AddTriangle(l0 + 1, l0 + 2, l0 + 3, Vector3.UnitY);
        }
        return this;
    }

    public Mesh ToMesh(string name = "")
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colours = _colours.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A unit-coloured box mesh, for quick scenery.</summary>
    public static Mesh CreateBox(Vector3 size, float uvPerUnit = 0f) => new MeshBuilder().Box(Vector3.Zero, size, uvPerUnit).ToMesh("box");

    /// <summary>A mesh of <paramref name="quads"/> quads whose arrays are rewritten at run time; all vertices start at the origin.</summary>
    public static Mesh CreateDynamic(int quads, string name = "dynamic")
    {
        var mesh = new Mesh
        {
            Name = name,
            Dynamic = true,
            Vertices = new Vector3[quads * 4],
            Normals = new Vector3[quads * 4],
            Uvs = new Vector2[quads * 4],
            Colours = new Rgba8[quads * 4],
            Indices = new int[quads * 6],
        };
        Array.Fill(mesh.Normals, Vector3.UnitY);
        return mesh;
    }
}
