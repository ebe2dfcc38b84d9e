using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Effects;

/// <summary>
/// A timed effect: 4 s after it starts it plays a particle effect, 0.2 s later flashes a material red and black
/// on every physics step for 1.2 s, and leaves it red. All in game time, so a paused game holds it.
/// </summary>
public sealed class Flash : Component
{
    private static readonly Colour Red = new(1f, 0f, 0f, 1f);

    public ParticleSystem particle = null!;
    public Material mat = null!;
    /// <summary>Colour of the next flash step: red when true.</summary>
    public bool flag = true;
    public bool start;
    public bool end;

    protected override void OnStart()
    {
        mat.Colour = Colour.Black;
        CallLater(nameof(Delay), 4f);
    }

    protected override void OnFixedStep()
    {
        if (!start) return;
        if (end)
        {
            mat.Colour = Red;
            Enabled = false;
            return;
        }
        mat.Colour = flag ? Red : Colour.Black;
        flag = !flag;
    }

    public void Delay()
    {
        particle.Play();
        CallLater(nameof(startFlash), 0.2f);
    }

    public void startFlash()
    {
        start = true;
        CallLater(nameof(endFlash), 1.2f);
    }

    public void endFlash() => end = true;
}
