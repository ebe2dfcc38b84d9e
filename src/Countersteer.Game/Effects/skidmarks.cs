using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Race;

namespace Countersteer.Game.Effects;

/// <summary>
/// The scene's skid-mark builder: one dynamic mesh holding the marks of every car, as a ring of
/// <see cref="MAX_MARKS"/> sections whose oldest slot is overwritten first. Slot k always owns vertices 4k..4k+3
/// and indices 6k..6k+5. Everything is allocated when it starts; laying a section allocates nothing.
/// </summary>
public sealed class skidmarks : Component
{
    public const int MAX_MARKS = 1024;
    public const float MARK_WIDTH = 0.13f;
    public const float GROUND_OFFSET = 0.005f;
    public const float MIN_DISTANCE = 0.02f;
    public const float MIN_SQR_DISTANCE = MIN_DISTANCE * MIN_DISTANCE;

    /// <summary>One section of a strip; created once per slot and reused.</summary>
    public sealed class MarkSection
    {
        public Vector3 Pos;
        public Vector3 Normal;
        /// <summary>x, y, z: the unit sideways direction towards the left edge; w = 1.</summary>
        public Vector4 Tangent;
        public Vector3 Posl;
        public Vector3 Posr;
        public byte Intensity;
        /// <summary>Slot of the previous section of the same strip; -1 when this one begins a strip.</summary>
        public int LastIndex;
    }

    public Material skidsMaterial = null!;
    public int markIndex;
    public MarkSection[] skids = null!;
    public Mesh marksMesh = null!;
    public MeshRenderer mr = null!;
    /// <summary>The object's mesh holder; the engine's renderer holds its own mesh, so this is <see cref="mr"/>.</summary>
    public MeshRenderer mf = null!;
    public Vector3[] vertices = null!;
    public Vector3[] normals = null!;
    /// <summary>Kept for materials that want them; the engine's meshes carry no tangent channel.</summary>
    public Vector4[] tangents = null!;
    public Rgba8[] colors = null!;
    public Vector2[] uvs = null!;
    public int[] triangles = null!;
    public bool updated;
    public bool haveSetBounds;

    protected override void OnStart()
    {
        skidsMaterial = GameManager.manager!.skidmat;

        skids = new MarkSection[MAX_MARKS];
        for (var i = 0; i < MAX_MARKS; i++) skids[i] = new MarkSection();

        mr = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        mf = mr;

        // The mesh keeps arrays of its own, refilled from ours after a frame in which a quad changed.
        marksMesh = new Mesh
        {
            Name = "skid marks",
            Dynamic = true,
            Vertices = new Vector3[MAX_MARKS * 4],
            Normals = new Vector3[MAX_MARKS * 4],
            Uvs = new Vector2[MAX_MARKS * 4],
            Colours = new Rgba8[MAX_MARKS * 4],
            Indices = new int[MAX_MARKS * 6],
        };
        mf.Mesh = marksMesh;

        vertices = new Vector3[MAX_MARKS * 4];
        normals = new Vector3[MAX_MARKS * 4];
        tangents = new Vector4[MAX_MARKS * 4];
        colors = new Rgba8[MAX_MARKS * 4];
        uvs = new Vector2[MAX_MARKS * 4];
        triangles = new int[MAX_MARKS * 6];

        // The engine's renderer casts and receives no shadows and has no light probes to turn off.
        mr.Material = skidsMaterial;

        Enabled = true;
    }

    protected override void OnLateFrame()
    {
        if (!updated) return;
        updated = false;

        vertices.CopyTo(marksMesh.Vertices, 0);
        normals.CopyTo(marksMesh.Normals, 0);
        triangles.CopyTo(marksMesh.Indices, 0);
        colors.CopyTo(marksMesh.Colours, 0);
        uvs.CopyTo(marksMesh.Uvs, 0);
        marksMesh.MarkChanged();

        if (!haveSetBounds)
        {
            // Set once and never recomputed, so the marks are never culled.
            marksMesh.Bounds = new Bounds(Vector3.Zero, new Vector3(10000f));
            haveSetBounds = true;
        }
        mf.Mesh = marksMesh;
    }

    /// <summary>
    /// Extends a strip by a section at a ground point (world space, unit normal). Returns the slot that now ends
    /// the strip: the new section's, or <paramref name="lastIndex"/> when the point is too close to it, or -1 when
    /// the intensity is negative. Pass -1 as <paramref name="lastIndex"/> to begin a strip.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity > 1f) intensity = 1f;
        else if (intensity < 0f) return -1;

        // The raw point against the stored, lifted centre, as it always was.
        if (lastIndex >= 0 && Vector3.DistanceSquared(pos, skids[lastIndex].Pos) < MIN_SQR_DISTANCE) return lastIndex;

        var curr = skids[markIndex];
        curr.Pos = pos + normal * GROUND_OFFSET;
        curr.Normal = normal;
        curr.Intensity = (byte)(intensity * 255f);
        curr.LastIndex = lastIndex;

        if (lastIndex != -1)
        {
            var last = skids[lastIndex];
            var dir = curr.Pos - last.Pos;
            var xDir = Normalise(Vector3.Cross(dir, normal));
            var half = xDir * (MARK_WIDTH * 0.5f);
            curr.Posl = curr.Pos + half;
            curr.Posr = curr.Pos - half;
            curr.Tangent = new Vector4(xDir, 1f);

            if (last.LastIndex == -1)
            {
                // A strip's first section has no direction of its own: it takes the second's, edges and all,
                // so the first quad has no length.
                last.Tangent = curr.Tangent;
                last.Posl = curr.Pos + half;
                last.Posr = curr.Pos - half;
            }
        }

        UpdateskidsMesh();

        var result = markIndex;
        markIndex = (markIndex + 1) % MAX_MARKS;
        return result;
    }

    /// <summary>Writes the quad of the section in slot <see cref="markIndex"/>; a strip's first section has none.</summary>
    public void UpdateskidsMesh()
    {
        var k = markIndex;
        var curr = skids[k];
        if (curr.LastIndex == -1) return;
        var last = skids[curr.LastIndex];

        var v = k * 4;
        vertices[v] = last.Posl;
        vertices[v + 1] = last.Posr;
        vertices[v + 2] = curr.Posl;
        vertices[v + 3] = curr.Posr;

        normals[v] = last.Normal;
        normals[v + 1] = last.Normal;
        normals[v + 2] = curr.Normal;
        normals[v + 3] = curr.Normal;

        tangents[v] = last.Tangent;
        tangents[v + 1] = last.Tangent;
        tangents[v + 2] = curr.Tangent;
        tangents[v + 3] = curr.Tangent;

        colors[v] = new Rgba8(0, 0, 0, last.Intensity);
        colors[v + 1] = colors[v];
        colors[v + 2] = new Rgba8(0, 0, 0, curr.Intensity);
        colors[v + 3] = colors[v + 2];

        uvs[v] = new Vector2(0f, 0f);
        uvs[v + 1] = new Vector2(1f, 0f);
        uvs[v + 2] = new Vector2(0f, 1f);
        uvs[v + 3] = new Vector2(1f, 1f);

        // Clockwise seen from above: (left-old, left-new, right-old) and (left-new, right-new, right-old).
        var t = k * 6;
        triangles[t] = v;
        triangles[t + 1] = v + 2;
        triangles[t + 2] = v + 1;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 3;
        triangles[t + 5] = v + 1;

        updated = true;
    }

    private static Vector3 Normalise(Vector3 v)
    {
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
