using System.Numerics;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Content.Scenes;

/// <summary>Shapes the environments' scenery is built from, added to one builder so repeats cost one draw.</summary>
internal static class SceneryMeshes
{
    /// <summary>An upright cone cut flat at the top: rocks, mesas, lamp posts.</summary>
    public static void Frustum(MeshBuilder b, Vector3 foot, float bottomRadius, float topRadius, float height, int segments, float twist = 0f)
    {
        var top = foot + new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            float a0 = twist + MathF.Tau * i / segments, a1 = twist + MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-3f);
            var outward = Vector3.Normalize(Vector3.Normalize(d0 + d1) + new Vector3(0f, slope, 0f));
            var u0 = (float)i / segments * bottomRadius;
            var u1 = (float)(i + 1) / segments * bottomRadius;
            var ia = b.AddVertex(foot + d0 * bottomRadius, outward, new Vector2(u0, 0f));
            var ib = b.AddVertex(foot + d1 * bottomRadius, outward, new Vector2(u1, 0f));
            var ic = b.AddVertex(top + d1 * topRadius, outward, new Vector2(u1, height * 0.25f));
            var id = b.AddVertex(top + d0 * topRadius, outward, new Vector2(u0, height * 0.25f));
            b.AddTriangle(ia, ib, ic, outward);
            b.AddTriangle(ia, ic, id, outward);
        }
        if (topRadius <= 0f) return;
        var hub = b.AddVertex(top, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var a = twist + MathF.Tau * i / segments;
            b.AddVertex(top + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * topRadius, Vector3.UnitY, new Vector2(MathF.Sin(a), MathF.Cos(a)) * topRadius * 0.25f);
        }
        for (var i = 0; i < segments; i++) b.AddTriangle(hub, first + i, first + (i + 1) % segments, Vector3.UnitY);
    }

    /// <summary>A flat ring lying on the ground (painted circles).</summary>
    public static void Ring(MeshBuilder b, Vector3 centre, float inner, float outer, int segments)
    {
        for (var i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            b.AddQuad(centre + d0 * inner, centre + d1 * inner, centre + d1 * outer, centre + d0 * outer, Vector3.UnitY, Vector2.One);
        }
    }

    /// <summary>A flat quad standing upright at a point, facing a direction (a light's glare).</summary>
    public static void Card(MeshBuilder b, Vector3 centre, Vector3 facing, float size)
    {
        var f = Vector3.Normalize(facing with { Y = 0f });
        var side = Vector3.Cross(Vector3.UnitY, f) * (size * 0.5f);
        var up = new Vector3(0f, size * 0.5f, 0f);
        var ia = b.AddVertex(centre - side - up, f, new Vector2(0f, 1f));
        var ib = b.AddVertex(centre + side - up, f, new Vector2(1f, 1f));
        var ic = b.AddVertex(centre + side + up, f, new Vector2(1f, 0f));
        var id = b.AddVertex(centre - side + up, f, new Vector2(0f, 0f));
        b.AddTriangle(ia, ib, ic, f);
        b.AddTriangle(ia, ic, id, f);
    }

    /// <summary>A conifer: a trunk and two cones, the crown into its own builder so trunks and needles take their own materials.</summary>
    public static void Conifer(MeshBuilder trunks, MeshBuilder crowns, Vector3 foot, float height, float spread, float twist)
    {
        Cone(trunks, foot, height * 0.022f + 0.15f, height * 0.01f + 0.05f, height * 0.4f, 4, twist);
        // Two cones, the lower one wide: read as a conifer from the road at a fraction of the triangles of more layers.
        Cone(crowns, foot + new Vector3(0f, height * 0.22f, 0f), spread, 0f, height * 0.5f, 6, twist);
        Cone(crowns, foot + new Vector3(0f, height * 0.5f, 0f), spread * 0.7f, 0f, height * 0.5f, 6, twist + 0.5f);
    }

    /// <summary>
    /// A lean open cone or tapered drum for scenery repeated by the hundred: its sides only, no caps, one ring of
    /// vertices at the foot and one at the top shared by neighbouring faces, so a tree costs a third of the vertices
    /// of a <see cref="Frustum"/>. The shading is smooth round it.
    /// </summary>
    public static void Cone(MeshBuilder b, Vector3 foot, float bottomRadius, float topRadius, float height, int segments, float twist = 0f)
    {
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-3f);
        var first = b.VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var a = twist + MathF.Tau * i / segments;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var normal = Vector3.Normalize(d + new Vector3(0f, slope, 0f));
            var u = (float)i / segments * bottomRadius * 2f;
            b.AddVertex(foot + d * bottomRadius, normal, new Vector2(u, 0f));
            b.AddVertex(foot + d * topRadius + new Vector3(0f, height, 0f), normal, new Vector2(u, height * 0.25f));
        }
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            int low = first + 2 * i, high = low + 1, nextLow = first + 2 * j, nextHigh = nextLow + 1;
            var a = twist + MathF.Tau * (i + 0.5f) / segments;
            var outward = new Vector3(MathF.Sin(a), slope, MathF.Cos(a));
            b.AddTriangle(low, nextLow, nextHigh, outward);
            if (topRadius > 0f) b.AddTriangle(low, nextHigh, high, outward);
        }
    }

    /// <summary>Smooth value noise in [0, 1] over the ground, one feature about every <paramref name="scale"/> metres.</summary>
    public static float Noise(float x, float z, float scale, int seed)
    {
        x /= scale;
        z /= scale;
        var ix = (int)MathF.Floor(x);
        var iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        var a = Lattice(ix, iz, seed);
        var b = Lattice(ix + 1, iz, seed);
        var c = Lattice(ix, iz + 1, seed);
        var d = Lattice(ix + 1, iz + 1, seed);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;

        static float Lattice(int x, int z, int seed)
        {
            var h = (uint)(x * 374761393 + z * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    /// <summary>A soft round patch lying just above a surface: a pool of lamplight on the road.</summary>
    public static void Pool(MeshBuilder b, Vector3 centre, float radius)
    {
        var up = new Vector3(0f, 0.05f, 0f);
        var ia = b.AddVertex(centre + up + new Vector3(-radius, 0f, -radius), Vector3.UnitY, new Vector2(0f, 0f));
        var ib = b.AddVertex(centre + up + new Vector3(radius, 0f, -radius), Vector3.UnitY, new Vector2(1f, 0f));
        var ic = b.AddVertex(centre + up + new Vector3(radius, 0f, radius), Vector3.UnitY, new Vector2(1f, 1f));
        var id = b.AddVertex(centre + up + new Vector3(-radius, 0f, radius), Vector3.UnitY, new Vector2(0f, 1f));
        b.AddTriangle(ia, ib, ic, Vector3.UnitY);
        b.AddTriangle(ia, ic, id, Vector3.UnitY);
    }
}
