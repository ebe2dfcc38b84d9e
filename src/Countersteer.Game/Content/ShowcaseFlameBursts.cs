using Countersteer.Engine;
using Countersteer.Engine.Particles;

namespace Countersteer.Game.Content;

/// <summary>Pops exhaust flames now and then, as on a gear change: plays a short burst, then stops.</summary>
public sealed class ShowcaseFlameBursts : Component
{
    public ParticleSystem Flames = null!;
    public float Every = 1.6f;
    public float Burst = 0.35f;

    private float _clock;

    protected override void OnFrame()
    {
        _clock += Time.DeltaTime;
        var inCycle = _clock % Every;
        if (inCycle < Burst && !Flames.IsPlaying) Flames.Play();
        else if (inCycle >= Burst && Flames.IsPlaying) Flames.Stop();
    }
}
