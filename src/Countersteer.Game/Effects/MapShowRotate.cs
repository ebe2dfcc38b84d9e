using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Effects;

/// <summary>Turns a show piece slowly about its up axis, with a slight tilt about x, every physics step.</summary>
public sealed class MapShowRotate : Component
{
    public bool isPositive = true;

    protected override void OnFixedStep() => Transform.Rotate(new Vector3(0.01f, isPositive ? 0.3f : -0.3f, 0f));
}
