namespace Countersteer.Engine.Particles;

/// <summary>A particle system's emission settings: whether it emits and how many particles a second.</summary>
public sealed class ParticleEmission
{
    public bool Enabled = true;
    /// <summary>Particles emitted per second of game time while playing.</summary>
    public float RateOverTime = 10f;
}
