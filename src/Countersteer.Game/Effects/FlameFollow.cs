using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Effects;

/// <summary>Keeps its object at a target's position, taking only the target's pitch.</summary>
public sealed class FlameFollow : Component
{
    public SceneObject target = null!;

    protected override void OnFrame()
    {
        var t = target.Transform;
        Transform.Position = t.Position;
        Transform.EulerAngles = new Vector3(t.EulerAngles.X, 0f, 0f);
    }
}
