using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Content;

/// <summary>The static colliders of the test lot: the ground slab and the obstacles' boxes.</summary>
internal static class LotCollider
{
    /// <summary>The ground: a slab whose top face is the lot's surface at y = 0.</summary>
    public static void Add(SceneObject ground, float size)
    {
    }

    public static void AddBox(SceneObject obj, Vector3 size, Vector3? centre = null)
    {
    }
}
