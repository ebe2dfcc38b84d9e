/*
 * Lays skid sections by hand through AddSkidMark and checks the slots, the vertex arrays and the
 * mesh that come out. The constructor builds a scene with a manager and the skid builder on one
 * object, so each test starts with an empty ring of 1024 slots. AddSkidMark returns the slot it
 * used, and passing that slot back in continues the strip, while -1 begins a new one. Slot n owns
 * vertices 4n to 4n+3 and indices 6n to 6n+5. The builder's arrays change at once, but the mesh
 * only takes them over when the runner steps a frame.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Effects;

public sealed class SkidMarksTests : IDisposable
{
    private static readonly Vector3 Up = Vector3.UnitY;
    private readonly HeadlessRunner runner = new();
    private readonly skidmarks marks;
    private readonly Material material = new("skid", Colour.White, "skidmark") { Transparent = true, UseVertexColours = true };

    public SkidMarksTests()
    {
        CountersteerGame.ResetSharedState();
        skidmarks built = null!;
        runner.Load("marks", scene =>
        {
            var obj = scene.CreateObject("GameManager");
            // The manager gets its material before the builder is added, because the builder's own
            // material is expected to be this same instance.
            obj.AddComponent<GameManager>().skidmat = material;
            built = obj.AddComponent<skidmarks>();
        });
        // One frame has to pass before the tests look at the builder: the set-up they rely on,
        // such as the published mesh and GameManager.skidController, is in place after it.
        runner.Step(1, 0.02f);
        marks = built;
    }

    public void Dispose()
    {
        runner.Dispose();
        // The controller is static and would otherwise outlive this scene, leaving the next test
        // with a builder from a disposed runner.
        GameManager.skidController = null;
        CountersteerGame.ResetSharedState();
    }

    private static Vector3 At(float z) => new(0f, 0f, z);

    /// <summary>Lays a straight strip along +z, a section every 0.1, starting at z0; returns the last slot.</summary>
    private int Strip(int sections, float z0 = 0f, int lastIndex = -1)
    {
        // Each returned slot is fed into the next call, which is what joins the sections into one
        // strip. Passing a lastIndex other than -1 continues an existing strip.
        for (var i = 0; i < sections; i++) lastIndex = marks.AddSkidMark(At(z0 + i * 0.1f), Up, 1f, lastIndex);
        return lastIndex;
    }

    private Vector3[] QuadOf(int slot) => marks.vertices.AsSpan(slot * 4, 4).ToArray();

    [Fact]
    public void Set_up_publishes_one_empty_mesh_with_the_managers_material_and_the_manager_finds_the_builder()
    {
        Assert.Same(marks, GameManager.skidController);
        Assert.Same(material, marks.skidsMaterial);
        var renderer = marks.Owner.GetComponent<MeshRenderer>()!;
        Assert.Same(marks.marksMesh, renderer.Mesh);
        Assert.Same(material, renderer.Material);
        Assert.True(marks.marksMesh.Dynamic);
        // 1024 slots of four vertices make 4096, and six indices a slot make 6144.
        Assert.Equal(4096, marks.marksMesh.VertexCount);
        Assert.Equal(6144, marks.marksMesh.Indices.Length);
        Assert.Equal(1024, marks.skids.Length);
        // With all indices at 0 every triangle collapses to a point, so the full-sized mesh draws
        // nothing until quads are laid.
        Assert.All(marks.marksMesh.Indices, i => Assert.Equal(0, i));
        Assert.Equal(0, marks.markIndex);
    }

    [Fact]
    public void A_strip_adds_no_quad_with_its_first_section_a_flat_one_with_its_second_and_a_full_one_from_its_third()
    {
        var first = marks.AddSkidMark(At(0f), Up, 1f, -1);
        Assert.Equal(0, first);
        // One section has no direction yet, so only its record is kept: the arrays stay untouched
        // and no refill is asked for.
        Assert.False(marks.updated);
        Assert.All(marks.triangles, i => Assert.Equal(0, i));
        Assert.Equal(new Vector3(0f, skidmarks.GROUND_OFFSET, 0f), marks.skids[0].Pos);

        var second = marks.AddSkidMark(At(0.5f), Up, 1f, first);
        Assert.Equal(1, second);
        Assert.True(marks.updated);
        var flat = QuadOf(1);
        // The first section borrows the second's centre, so both edges coincide.
        Assert.Equal(flat[2], flat[0]);
        Assert.Equal(flat[3], flat[1]);

        var third = marks.AddSkidMark(At(1f), Up, 1f, second);
        var quad = QuadOf(third);
        var y = skidmarks.GROUND_OFFSET;
        // Moving along +z, the left edge lies at -x.
        Assert.Equal(new Vector3(-0.065f, y, 0.5f), quad[0]);
        Assert.Equal(new Vector3(0.065f, y, 0.5f), quad[1]);
        Assert.Equal(new Vector3(-0.065f, y, 1f), quad[2]);
        Assert.Equal(new Vector3(0.065f, y, 1f), quad[3]);
        // Slot 2 starts at vertex 8 and index 12, so its two triangles are 8, 10, 9 and 10, 11, 9.
        Assert.Equal(new[] { 8, 10, 9, 10, 11, 9 }, marks.triangles.AsSpan(12, 6).ToArray());
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One }, marks.uvs.AsSpan(8, 4).ToArray());
        Assert.Equal(new Vector4(-1f, 0f, 0f, 1f), marks.tangents[8]);
        Assert.All(marks.normals.AsSpan(8, 4).ToArray(), n => Assert.Equal(Up, n));

        // Both triangles face up, the renderer's front for clockwise winding.
        for (var t = 12; t < 18; t += 3)
        {
            var v = marks.vertices;
            var face = Mesh.FaceNormal(v[marks.triangles[t]], v[marks.triangles[t + 1]], v[marks.triangles[t + 2]]);
            Assert.True(face.Y > 0f);
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-0.6f, 0.8f)]
    public void A_strip_anywhere_keeps_its_edges_square_across_its_own_way(float dx, float dz)
    {
        // Far from the origin, so the way between two sections can't be mistaken for where they are.
        var start = new Vector3(40f, 0f, -25f);
        // Both directions have length 1, so the third section, at 2 × 0.5, lies exactly one way
        // from the start. The last assertion uses that as the middle of the quad's front edge.
        var way = new Vector3(dx, 0f, dz);
        var index = -1;
        for (var i = 0; i < 3; i++) index = marks.AddSkidMark(start + way * (0.5f * i), Up, 1f, index);
        var quad = QuadOf(index);
        // Vertices 2 and 3 are the left and right ends of the newest edge, 0.065 either side of
        // the centre and so 0.13 apart.
        var across = quad[2] - quad[3];
        Assert.Equal(0.13f, across.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(across, way), 4);
        Assert.Equal(0f, ((quad[2] + quad[3]) / 2f - (start + way + Up * skidmarks.GROUND_OFFSET)).Length(), 4);
    }

    [Theory]
    // The spacing test measures the raw point against the lifted centre (0.005 up).
    [InlineData(0.019f, false)]
    [InlineData(0.0195f, true)]
    [InlineData(0.03f, true)]
    public void A_point_too_close_to_the_strips_last_section_is_not_laid_even_in_slot_0(float distance, bool laid)
    {
        var first = marks.AddSkidMark(At(0f), Up, 1f, -1);
        Assert.Equal(0, first);

        // At 0.019 the measured distance is √(0.019² + 0.005²) ≈ 0.01965 and the point is refused.
        // At 0.0195 it is about 0.0201 and the point is laid. A refusal returns the slot passed
        // in, so the caller's strip carries on from there.
        var result = marks.AddSkidMark(At(distance), Up, 1f, first);

        Assert.Equal(laid ? 1 : 0, result);
        Assert.Equal(laid ? 2 : 1, marks.markIndex);
    }

    [Theory]
    [InlineData(1f, 255)]
    [InlineData(3f, 255)]
    [InlineData(0.5f, 127)]
    [InlineData(0f, 0)]
    public void Intensity_sets_the_quads_alpha_on_all_four_vertices_and_above_1_counts_as_1(float intensity, byte alpha)
    {
        // Three sections are laid so that the quad examined is a full one. Half intensity gives
        // 0.5 × 255 = 127.5, stored as 127: the fraction is dropped.
        var last = marks.AddSkidMark(At(0f), Up, intensity, -1);
        last = marks.AddSkidMark(At(0.1f), Up, intensity, last);
        last = marks.AddSkidMark(At(0.2f), Up, intensity, last);

        Assert.All(marks.colors.AsSpan(last * 4, 4).ToArray(), c => Assert.Equal(new Rgba8(0, 0, 0, alpha), c));
    }

    [Fact]
    public void A_negative_intensity_lays_nothing_and_ends_the_strip()
    {
        var last = Strip(2);

        // The -1 that comes back makes the caller's next mark begin a new strip, and markIndex
        // stays at 2 because no slot was used up.
        Assert.Equal(-1, marks.AddSkidMark(At(1f), Up, -0.1f, last));
        Assert.Equal(2, marks.markIndex);
    }

    [Fact]
    public void The_1025th_section_goes_to_slot_0_and_replaces_its_quad_when_it_continues_a_strip()
    {
        var last = Strip(1024);
        Assert.Equal(1023, last);
        // The write position has already wrapped after the 1024th section, so the next one
        // overwrites the oldest slot.
        Assert.Equal(0, marks.markIndex);
        var slot0 = QuadOf(0);

        // The step sideways to x = 5 gives the new quad corners that no quad of the straight strip
        // has. The strip continues from slot 1023 into slot 0, so the link between sections must
        // survive the wrap.
        var wrapped = marks.AddSkidMark(new Vector3(5f, 0f, 102.4f), Up, 1f, last);

        Assert.Equal(0, wrapped);
        Assert.Equal(1, marks.markIndex);
        Assert.NotEqual(slot0[2], QuadOf(0)[2]);
        Assert.Equal(new Vector3(5f, skidmarks.GROUND_OFFSET, 102.4f), marks.skids[0].Pos);
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, marks.triangles.AsSpan(0, 6).ToArray());
    }

    [Fact]
    public void A_strip_that_begins_in_a_used_slot_leaves_the_old_quad_there()
    {
        var last = Strip(1024);
        // This takes slot 0, so the next free slot is 1, which still holds the quad between the
        // first strip's first two sections.
        last = marks.AddSkidMark(At(102.4f), Up, 1f, last);
        Assert.Equal(0, last);
        var oldQuad = QuadOf(1);

        // Slot 1 begins a new strip; slot 2 continues it.
        var begin = marks.AddSkidMark(At(50f), Up, 1f, -1);
        Assert.Equal(1, begin);
        // A beginning section replaces only the slot's record. The old quad keeps both its corners
        // and its indices, so it stays visible until a continuing section is written there.
        Assert.Equal(oldQuad, QuadOf(1));
        Assert.Equal(new[] { 4, 6, 5, 6, 7, 5 }, marks.triangles.AsSpan(6, 6).ToArray());

        var oldNext = QuadOf(2);
        marks.AddSkidMark(At(51f), Up, 1f, begin);
        Assert.Equal(oldQuad, QuadOf(1));
        Assert.NotEqual(oldNext, QuadOf(2));
    }

    [Fact]
    public void The_mesh_is_refilled_once_after_a_frame_with_new_quads_and_not_at_all_after_a_frame_without()
    {
        var mesh = marks.marksMesh;
        var version = mesh.Version;
        Strip(3);
        // Vertex 8 is the first corner of slot 2, which is already non-zero in the builder's
        // array. The mesh still shows zero because no frame has run.
        Assert.Equal(Vector3.Zero, mesh.Vertices[8]);

        runner.Step(1, 0.02f);
        // Two quads were laid but the version rises by one, so the refill happens per frame and
        // not per quad.
        Assert.Equal(version + 1, mesh.Version);
        Assert.Equal(marks.vertices[8], mesh.Vertices[8]);
        Assert.Equal(marks.triangles, mesh.Indices);
        Assert.Equal(marks.colors, mesh.Colours);
        Assert.Equal(marks.normals, mesh.Normals);
        Assert.Equal(marks.uvs, mesh.Uvs);
        // The bounds are a fixed huge box around the origin and don't follow the marks that were
        // laid.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(10000f)), mesh.Bounds);

        runner.Step(3, 0.02f);
        Assert.Equal(version + 1, mesh.Version);
    }
}
