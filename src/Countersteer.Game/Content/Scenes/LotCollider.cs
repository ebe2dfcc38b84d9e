using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Content.Scenes;

/// <summary>The colliders of the test lot: the ground slab and the obstacles' boxes.</summary>
internal static class LotCollider
{
    private const float SlabThickness = 2f;

    /// <summary>The ground: a slab whose top face is the lot's surface at y = 0. A box, so no wheel ray meets a seam.</summary>
    public static void Add(SceneObject ground, float size) =>
        ground.AddComponent(new BoxCollider { Size = new Vector3(size, SlabThickness, size), Center = new Vector3(0f, -SlabThickness * 0.5f, 0f) });

    public static void AddBox(SceneObject obj, Vector3 size, Vector3? centre = null) =>
        obj.AddComponent(new BoxCollider { Size = size, Center = centre ?? Vector3.Zero });
}
