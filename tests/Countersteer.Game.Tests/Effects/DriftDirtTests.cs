/*
 * Checks how dirt emitters pick a level from the player car's drift and speed, and when they write
 * the matching particle rate. The rig holds two emitters, one under the car and one on a scenery
 * object, and both must follow the same car. Tests set the car's fields, step and read dirtState
 * and the rate. The starting rate of 33 equals none of the level rates, so an untouched system is
 * easy to spot.
 */
using Countersteer.Engine.Particles;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class DriftDirtTests : IDisposable
{
    private readonly EffectsRig rig;
    private readonly DriftDirt onPlayer;
    private readonly DriftDirt elsewhere;

    public DriftDirtTests()
    {
        DriftDirt a = null!, b = null!;
        rig = new EffectsRig(r =>
        {
            var mine = EffectsRig.Particles(r.UnderBody, "Dirt");
            mine.Emission.RateOverTime = 33f;
            a = mine.Owner.AddComponent<DriftDirt>();
            // Scenery dust, on no car at all: it follows the player's driving too.
            var other = EffectsRig.Particles(r.Scene.CreateObject("Track"), "Dust");
            other.Emission.RateOverTime = 33f;
            b = other.Owner.AddComponent<DriftDirt>();
        });
        onPlayer = a;
        elsewhere = b;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Pending drift gives level 3 whatever the speed, even at 2, where level 1 would otherwise
    /// apply. Without drift, above 35 is level 2 and below 5 is level 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 50f, 3, 80f)]
    [InlineData(1f, 2f, 3, 80f)]
    [InlineData(0f, 35.01f, 2, 55f)]
    [InlineData(0f, 4.99f, 1, 25f)]
    public void Every_dirt_emitter_takes_its_rate_from_the_players_driving(float tempDrift, float speed, int level, float rate)
    {
        rig.Car.tempDrift = tempDrift;
        rig.Car.speed = speed;
        rig.Step();

        foreach (var dirt in new[] { onPlayer, elsewhere })
        {
            Assert.Equal(level, dirt.dirtState);
            Assert.Equal(rate, dirt.dirt.Emission.RateOverTime);
            Assert.True(dirt.dirt.IsPlaying);
        }
    }

    /// <summary>
    /// Both limits, 5 and 35, belong to level 0.
    /// </summary>
    [Theory]
    [InlineData(35f)]
    [InlineData(5f)]
    [InlineData(20f)]
    public void Level_0_keeps_the_systems_own_rate_until_another_level_has_been_applied(float speed)
    {
        rig.Car.speed = speed;
        rig.Step();
        Assert.Equal(0, onPlayer.dirtState);
        Assert.Equal(33f, onPlayer.dirt.Emission.RateOverTime);
        Assert.True(onPlayer.dirt.IsPlaying);

        // Going through level 2 and back makes level 0 a change, and only then is its own rate of
        // 15 written.
        rig.Car.speed = 40f;
        rig.Step();
        rig.Car.speed = speed;
        rig.Step();
        Assert.Equal(15f, onPlayer.dirt.Emission.RateOverTime);
    }

    [Fact]
    public void A_stopped_dirt_system_is_played_again_without_touching_its_rate()
    {
        rig.Car.speed = 40f;
        rig.Step();
        // The level stays at 2, so the rate is not written again and the 7 set by hand survives
        // the restart.
        onPlayer.dirt.Emission.RateOverTime = 7f;
        onPlayer.dirt.Stop();

        rig.Step();
        Assert.True(onPlayer.dirt.IsPlaying);
        Assert.Equal(7f, onPlayer.dirt.Emission.RateOverTime);
    }
}
