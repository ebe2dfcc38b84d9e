using System.Numerics;

namespace Countersteer.Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>0 to 1, fixed at birth: varies size and spin between particles.</summary>
    public float Variation;

    /// <summary>How far through its life the particle is, 0 to 1.</summary>
    public readonly float Life => Lifetime > 0 ? Maths.Clamp01(Age / Lifetime) : 1f;
}
