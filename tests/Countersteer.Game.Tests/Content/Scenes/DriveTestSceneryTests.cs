/*
 * Checks the moving and standing scenery that DriveTestScenery.Add puts on the lot: fan, beacon,
 * turntable, banner wall and drift boards. EffectsRig supplies the scene, manager and car, and its
 * Step runs the animators. The board tests set the car's driftState by hand and follow the texture
 * coordinates as a wave passes.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Scenes;
using Countersteer.Game.Effects;

using Countersteer.Game.Tests.Effects;

namespace Countersteer.Game.Tests.Content.Scenes;

public sealed class DriveTestSceneryTests : IDisposable
{
    /// <summary>
    /// The pieces are added while the rig is being built, so they are in place before a test takes
    /// its first step.
    /// </summary>
    private readonly EffectsRig rig = new(r => DriveTestScenery.Add(r.Scene, r.Manager));

    public void Dispose() => rig.Dispose();

    private SceneObject Find(string name) => rig.Scene.Find(name)!;

    private List<UVChanger> Boards => rig.Scene.FindAll<UVChanger>();

    [Fact]
    public void Each_animator_sits_on_its_piece_and_moves_it()
    {
        // The rotations are noted before stepping, to be compared with those after ten steps.
        var rotor = Find("FanRotor").Transform.LocalRotation;
        var head = Find("BeaconHead").Transform.LocalRotation;
        var table = Find("Turntable").Transform.LocalRotation;
        rig.Step(10);

        Assert.NotEqual(rotor, Find("FanRotor").Transform.LocalRotation);
        Assert.NotEqual(head, Find("BeaconHead").Transform.LocalRotation);
        Assert.NotEqual(table, Find("Turntable").Transform.LocalRotation);
        Assert.NotNull(Find("Turntable").Transform.Find("CarShell"));
        // The beacon's own z points up, so its turn sweeps the arms level round the tower.
        Assert.True(MathF.Abs(Find("BeaconHead").Transform.Forward.Y) > 0.999f);

        var wall = Find("BannerWall").GetComponent<MoveWall>()!;
        Assert.Equal(0.06f, wall.mat.TextureOffset.X, 4);
        // The wall scrolls by moving its material's texture offset, so a second renderer with that
        // material would scroll along with it.
        Assert.Single(rig.Scene.Renderers, r => r.Material == wall.mat);
    }

    [Fact]
    public void The_standing_pieces_are_obstacles_the_car_can_hit()
    {
        foreach (var name in new[] { "FanMast", "BeaconTower", "DriftBoard1", "DriftBoard4" })
        {
            Assert.Equal(DriveTestScene.ObstacleLayer, Find(name).Layer);
            Assert.NotNull(Find(name).GetComponent<Collider>());
        }
    }

    // A car held against the plinth could not steer off it, so the display stands where no car can reach.
    [Fact]
    public void The_turntable_stands_beyond_the_barriers_with_its_car_showing_over_them()
    {
        var plinth = Find("Plinth");
        var bounds = plinth.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        var centre = plinth.Transform.Position;
        // The barriers' outer faces: 0.6 m thick, centred on the lot's edge.
        var outside = DriveTestScene.LotSize * 0.5f + 0.3f;
        // Finds the plinth edge nearest the lot: the larger centre coordinate less half the longer
        // side. A plinth centred 70 out and 6 wide would begin at 67.
        var nearest = MathF.Max(MathF.Abs(centre.X), MathF.Abs(centre.Z)) - MathF.Max(bounds.Size.X, bounds.Size.Z) * 0.5f;
        Assert.True(nearest > outside, $"the plinth reaches {nearest:F1} m from the middle; the barriers end at {outside} m");
        Assert.True(Find("Turntable").Transform.Position.Y >= 1f, "the table sits below the top of the barrier");
    }

    [Fact]
    public void A_change_of_drift_level_sends_a_wave_across_every_board_and_a_steady_level_sends_none()
    {
        Assert.Equal(DriveTestScenery.BoardCount, Boards.Count);
        rig.Step(3);
        Assert.All(Boards, b => Assert.False(b.allow));

        // The change of level starts the wave: allow is true after one step and false again once
        // the wave has crossed, within five more.
        rig.Car.driftState = 1;
        rig.Step(1);
        Assert.All(Boards, b => Assert.True(b.allow));
        rig.Step(5);
        foreach (var board in Boards)
        {
            Assert.False(board.allow);
            // Counts the vertices moved down by a quarter of the texture from their starting place
            // in uvBack, so a V of 0.25 becomes 0.
            var shifted = board.uv.Where((uv, k) => MathF.Abs(uv.Y - (board.uvBack[k].Y - 0.25f)) < 1e-6f).Count();
            // Every vertex but the one where the walkers meet.
            Assert.Equal(board.uv.Length - 1, shifted);
        }

        // The level is still 1 here, so no new wave may start.
        rig.Step(5);
        Assert.All(Boards, b => Assert.False(b.allow));
        rig.Car.driftState = 0;
        rig.Step(6);
        // Back at level 0 the coordinates must match the starting ones exactly, including the
        // vertex that was left out on the way.
        Assert.All(Boards, b => Assert.Equal(b.uvBack, b.uv));
    }

    [Fact]
    public void The_boards_show_the_top_quarter_of_their_texture_so_each_level_picks_a_shade()
    {
        var mesh = DriveTestScenery.Panels(8f, 2f);
        // Four vertices for each panel means that neighbours share none, so one panel can change
        // shade without stretching the next.
        Assert.Equal(DriveTestScenery.PanelsPerBoard * 4, mesh.Uvs.Length);
        // The coordinates span just one quarter of the texture's height, so a shift of 0.25 lands
        // on a different band.
        Assert.All(mesh.Uvs, uv => Assert.InRange(uv.Y, 0f, 0.25f));
        Assert.True(TextureLibrary.TryGet(DriveTestScenery.BoardTexture, out _));
        Assert.Equal(new Vector2(0f, 0.25f), mesh.Uvs[0]);
    }
}
