using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Effects;

/// <summary>Spins a fan or sign about its own axes by a fixed Euler turn, in degrees, every rendered frame.</summary>
public sealed class FanSpin : Component
{
    public float x;
    public float y;
    public float z;

    protected override void OnFrame() => Transform.Rotate(new Vector3(x, y, z));
}
