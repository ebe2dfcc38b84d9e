using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Effects;

/// <summary>
/// Scrolls a wall's texture sideways every physics step. The material is shared, so everything drawn with it
/// scrolls too; the offset grows without bound and relies on the texture repeating.
/// </summary>
public sealed class MoveWall : Component
{
    public float val;
    public Material mat = null!;

    protected override void OnStart() => mat = GetComponent<MeshRenderer>()!.Material!;

    protected override void OnFixedStep()
    {
        val += 0.006f;
        mat.SetTextureOffset(Material.MainTextureProperty, new Vector2(val, 1f));
    }
}
