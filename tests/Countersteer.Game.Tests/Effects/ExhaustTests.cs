/*
 * Checks that the exhaust component lights its child flames on a gear change or at high engine
 * speed. The constructor builds two short, non-looping flames and then the component that collects
 * them, and runs one step. Tests then write the disabled controller's fields, step the rig and
 * read which flames are playing.
 */
using Countersteer.Engine.Particles;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class ExhaustTests : IDisposable
{
    private readonly EffectsRig rig;
    private readonly Exhaust exhaust;

    public ExhaustTests()
    {
        // A readonly field cannot be assigned inside a lambda, so the component is carried out
        // through a local.
        Exhaust built = null!;
        rig = new EffectsRig(r =>
        {
            foreach (var name in new[] { "Flame", "Flame core" })
            {
                var flame = EffectsRig.Particles(r.Exhaust, name);
                flame.Looping = false;
                flame.Duration = 0.1f;
            }
            built = r.Exhaust.AddComponent<Exhaust>();
        });
        rig.Step();
        exhaust = built;
    }

    public void Dispose() => rig.Dispose();

    private bool AnyPlaying => exhaust.flames.Any(f => f.IsPlaying);

    [Fact]
    public void It_finds_its_car_and_one_flame_per_child_in_child_order()
    {
        Assert.Same(rig.Car, exhaust.carController);
        Assert.Equal(new[] { "Flame", "Flame core" }, exhaust.flames.Select(f => f.Owner.Name));
    }

    [Fact]
    public void A_gear_change_fires_every_flame_once_and_clears_the_request()
    {
        rig.Car.isGearFlame = true;
        rig.Step();
        Assert.True(exhaust.flames.All(f => f.IsPlaying));
        Assert.False(rig.Car.isGearFlame);

        // The burst runs out and nothing fires it again.
        rig.Step(10);
        // Ten steps last 0.2 s, twice the flames' 0.1 s duration, so a flame still playing here
        // would have been fired again.
        Assert.False(AnyPlaying);
    }

    /// <summary>
    /// The threshold includes 8.8 itself, while 8.79 stays dark.
    /// </summary>
    [Theory]
    [InlineData(8.8f, true)]
    [InlineData(9f, true)]
    [InlineData(8.79f, false)]
    public void Holding_the_engine_at_8_8_or_more_plays_the_flames_every_step(float rpm, bool flames)
    {
        rig.Car.currentRPM = rpm;
        for (var i = 0; i < 20; i++)
        {
            // Stopped before each step: only a fresh play in the step lights them.
            foreach (var flame in exhaust.flames) flame.Stop();
            rig.Step();
            Assert.Equal(flames, exhaust.flames.All(f => f.IsPlaying));
        }
    }
}
