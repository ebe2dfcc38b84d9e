using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Countersteer.Game.Race;

namespace Countersteer.Game.Effects;

/// <summary>
/// Dust or dirt thrown up at a rate chosen by the player's driving, whatever car it rides on. Plays all the
/// time; only the rate changes, and only when the level does.
/// </summary>
public sealed class DriftDirt : Component
{
    public ParticleSystem dirt = null!;
    public ParticleEmission emission = null!;
    /// <summary>The level last applied, 0 to 3.</summary>
    public int dirtState;

    protected override void OnStart()
    {
        dirt = GetComponent<ParticleSystem>()!;
        emission = dirt.Emission;
    }

    protected override void OnFixedStep()
    {
        var player = GameManager.manager!.carController;
        var level = player.tempDrift > 0f ? 3 : player.speed > 35f ? 2 : player.speed < 5f ? 1 : 0;
        if (level != dirtState)
        {
            dirtState = level;
            emission.RateOverTime = RateOf(level);
        }
        if (!dirt.IsPlaying) dirt.Play();
    }

    /// <summary>Particles a second at a level; creeping below speed 5 throws more than cruising.</summary>
    public static float RateOf(int level) => level switch
    {
        3 => 80f,
        2 => 55f,
        1 => 25f,
        _ => 15f,
    };
}
