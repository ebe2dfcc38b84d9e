/*
 * Tests the wave that shifts a mesh's texture rows according to the car's drift level. changeUVS
 * picks the offset and places two walkers, one going up the vertex order and one going down; each
 * step then moves both on by ten vertices until they meet and allow turns false. The mesh has 100
 * vertices whose V value gives their number, so a test can tell from the values which ones a wave
 * has reached.
 */
using System.Numerics;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class UVChangerTests : IDisposable
{
    private const int Count = 100;
    private readonly EffectsRig rig;
    private readonly UVChanger changer;
    private readonly Mesh shared;
    private readonly MeshRenderer renderer;

    public UVChangerTests()
    {
        // Vertex k sits at V = k / 100 and its triangle-list position k names it, so any position can start a wave.
        shared = new Mesh
        {
            Vertices = new Vector3[Count],
            Uvs = Enumerable.Range(0, Count).Select(k => new Vector2(0.5f, k / 100f)).ToArray(),
            Indices = Enumerable.Range(0, Count).ToArray(),
        };
        UVChanger built = null!;
        MeshRenderer r = null!;
        rig = new EffectsRig(rg =>
        {
            var obj = rg.Scene.CreateObject("Rows");
            r = new MeshRenderer { Mesh = shared, Material = new Material() };
            obj.AddComponent(r);
            built = obj.AddComponent<UVChanger>();
        });
        changer = built;
        renderer = r;
        // A first step before any wave, so that each test starts from a component that is set up
        // and has its own mesh.
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    private Vector2[] Shown => renderer.Mesh!.Uvs;

    /// <summary>
    /// Measures from the loaded V of k / 100, not from the last value, so a vertex shifted twice by
    /// -0.25 would show -0.5 and fail.
    /// </summary>
    private static bool Shifted(Vector2[] uvs, int k, float by) => MathF.Abs(uvs[k].Y - (k / 100f + by)) < 1e-6f;

    [Fact]
    public void A_wave_from_vertex_10_covers_20_vertices_a_step_ends_in_the_fifth_and_leaves_the_meeting_vertex()
    {
        rig.Car.driftState = 1;
        changer.changeUVS(10);

        rig.Step();
        // Forward 10..19, backward 9..0.
        Assert.All(Enumerable.Range(0, 20), k => Assert.True(Shifted(Shown, k, -0.25f), $"vertex {k}"));
        Assert.True(Shifted(Shown, 20, 0f));
        Assert.True(Shifted(Shown, 99, 0f));

        // Steps two to four take the walkers on to 49 and 70. In the fifth the forward one covers
        // 50 to 59 and the backward one 69 to 61, so they meet at 60, which neither writes.
        rig.Step(3);
        Assert.True(changer.allow);
        rig.Step();
        Assert.False(changer.allow);

        var shifted = Enumerable.Range(0, Count).Where(k => Shifted(Shown, k, -0.25f)).ToList();
        Assert.Equal(Enumerable.Range(0, 60).Concat(Enumerable.Range(61, 39)), shifted);
        Assert.True(Shifted(Shown, 60, 0f));
        Assert.All(Shown, uv => Assert.Equal(0.5f, uv.X));
    }

    [Fact]
    public void A_wave_from_vertex_0_starts_its_backward_walker_at_the_last_vertex()
    {
        rig.Car.driftState = 3;
        changer.changeUVS(0);
        Assert.Equal(0, changer.currentPossitive);
        // One below 0 is no vertex, so the backward walker wraps to 99 and covers 99 to 90 in the
        // first step.
        Assert.Equal(Count - 1, changer.currentNegative);

        rig.Step();
        Assert.All(Enumerable.Range(0, 10).Concat(Enumerable.Range(90, 10)), k => Assert.True(Shifted(Shown, k, -0.5f), $"vertex {k}"));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, -0.25f)]
    [InlineData(2, -0.75f)]
    [InlineData(3, -0.5f)]
    [InlineData(4, 0.125f)]
    [InlineData(-1, 0.125f)]
    public void The_offset_follows_the_drift_level_and_an_unknown_level_keeps_the_last(int level, float expected)
    {
        // No known level gives 0.125, so finding it afterwards shows that levels 4 and -1 left the
        // offset alone.
        changer.currentAdd = 0.125f;
        rig.Car.driftState = level;
        changer.changeUVS(40);
        Assert.Equal(expected, changer.currentAdd);
    }

    [Fact]
    public void A_wave_at_drift_level_0_restores_the_loaded_rows_and_a_restart_keeps_earlier_shifts()
    {
        rig.Car.driftState = 2;
        changer.changeUVS(10);
        rig.Step(5);
        // The level counts when changeUVS is called. Level 0 has offset 0, and since offsets are
        // added to the loaded rows, this second wave puts them back.
        rig.Car.driftState = 0;
        changer.changeUVS(30);
        rig.Step();
        // Only the 20 vertices round 30 are back; the rest keep the earlier wave's shift.
        Assert.All(Enumerable.Range(20, 20), k => Assert.True(Shifted(Shown, k, 0f), $"vertex {k}"));
        Assert.True(Shifted(Shown, 19, -0.75f));
        Assert.True(Shifted(Shown, 40, -0.75f));
        rig.Step(4);
        Assert.False(changer.allow);
        // The walkers from 30 meet at 80, which keeps the first wave's shift.
        Assert.True(Shifted(Shown, 80, -0.75f));
        Assert.All(Enumerable.Range(0, Count).Where(k => k != 80), k => Assert.True(Shifted(Shown, k, 0f), $"vertex {k}"));
    }

    [Fact]
    public void The_wave_rewrites_a_mesh_of_its_own_and_tells_the_renderer()
    {
        Assert.NotSame(shared, renderer.Mesh);
        var version = renderer.Mesh!.Version;
        rig.Car.driftState = 1;
        changer.changeUVS(10);
        rig.Step();
        Assert.True(renderer.Mesh.Version > version);
        // The loaded mesh keeps its values, so other objects that draw it don't change with this
        // one.
        Assert.All(Enumerable.Range(0, Count), k => Assert.Equal(k / 100f, shared.Uvs[k].Y));
        Assert.Equal(shared.Indices, changer.triangles);
    }

    [Fact]
    public void Walkers_due_to_meet_on_the_wrap_of_the_vertex_order_pass_each_other_and_run_a_second_lap()
    {
        // From 50 they would meet at 0, but the forward walker reads 100 there before it wraps.
        rig.Car.driftState = 1;
        changer.changeUVS(50);
        rig.Step(5);
        Assert.True(changer.allow);
        // Ten steps in place of five take both walkers over the vertices again. The shift is still
        // -0.25 and there is no untouched meeting vertex.
        rig.Step(5);
        Assert.False(changer.allow);
        Assert.All(Enumerable.Range(0, Count), k => Assert.True(Shifted(Shown, k, -0.25f), $"vertex {k}"));
    }
}
