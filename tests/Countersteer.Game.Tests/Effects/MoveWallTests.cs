using System.Numerics;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class MoveWallTests
{
    [Fact]
    public void The_shared_material_scrolls_0_006_a_physics_step_for_every_wall_drawn_with_it()
    {
        var banner = new Material("banner", Engine.Colour.White, "checker");
        MoveWall wall = null!;
        using var rig = new EffectsRig(r =>
        {
            var a = r.Scene.CreateObject("Wall");
            a.AddComponent(new MeshRenderer { Mesh = new Mesh(), Material = banner });
            wall = a.AddComponent<MoveWall>();
            r.Scene.CreateObject("Twin").AddComponent(new MeshRenderer { Mesh = new Mesh(), Material = banner });
        });
        rig.Step(250);

        Assert.Same(banner, wall.mat);
        Assert.Equal(1.5f, wall.val, 3);
        // The offset grows without bound: the texture repeats.
        Assert.Equal(new Vector2(wall.val, 1f), banner.GetTextureOffset(Material.MainTextureProperty));
        Assert.Same(banner, rig.Scene.Find("Twin")!.GetComponent<MeshRenderer>()!.Material);
    }
}
