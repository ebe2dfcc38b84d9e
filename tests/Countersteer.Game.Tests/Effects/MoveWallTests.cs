/*
 * Checks that the wall scrolls the very material its renderer holds, not a copy. The renderer is
 * added before the wall component, which takes the material from it.
 */
using System.Numerics;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class MoveWallTests
{
    [Fact]
    public void The_wall_takes_its_renderers_shared_material_and_scrolls_it_0_006_a_physics_step()
    {
        var banner = new Material("banner", Engine.Colour.White, "checker");
        MoveWall wall = null!;
        using var rig = new EffectsRig(r =>
        {
            var a = r.Scene.CreateObject("Wall");
            a.AddComponent(new MeshRenderer { Mesh = new Mesh(), Material = banner });
            wall = a.AddComponent<MoveWall>();
        });
        rig.Step(250);

        Assert.Same(banner, wall.mat);
        // 250 steps of 0.006 make 1.5, past one full texture width, so an offset wrapped at 1
        // would fail.
        Assert.Equal(1.5f, wall.val, 3);
        // The offset grows without bound: the texture repeats.
        Assert.Equal(new Vector2(wall.val, 1f), banner.GetTextureOffset(Material.MainTextureProperty));
    }
}
