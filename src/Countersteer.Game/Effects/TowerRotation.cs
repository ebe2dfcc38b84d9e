using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Effects;

/// <summary>Turns a tower top half a degree about its own z axis every physics step.</summary>
public sealed class TowerRotation : Component
{
    protected override void OnFixedStep() => Transform.Rotate(new Vector3(0f, 0f, 0.5f));
}
