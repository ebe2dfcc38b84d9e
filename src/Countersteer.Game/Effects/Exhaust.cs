using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Effects;

/// <summary>A car's exhaust flames: a burst on every gear change, and flames for as long as the engine runs at 8.8 or more.</summary>
public sealed class Exhaust : Component
{
    /// <summary>One per child of the exhaust object, in child order.</summary>
    public ParticleSystem[] flames = Array.Empty<ParticleSystem>();
    public CarController carController = null!;

    protected override void OnStart()
    {
        carController = Transform.Parent!.Parent!.GetChild(1).Owner.GetComponent<CarController>()!;
        flames = new ParticleSystem[Transform.ChildCount];
        for (var i = 0; i < flames.Length; i++) flames[i] = Transform.GetChild(i).Owner.GetComponent<ParticleSystem>()!;
    }

    protected override void OnFixedStep()
    {
        if (carController.isGearFlame)
        {
            PlayFlames();
            carController.isGearFlame = false;
        }
        else if (carController.currentRPM >= 8.8f) PlayFlames();
    }

    private void PlayFlames()
    {
        for (var i = 0; i < flames.Length; i++) flames[i].Play();
    }
}
