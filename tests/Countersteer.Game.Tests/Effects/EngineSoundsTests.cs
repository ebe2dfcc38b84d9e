/*
 * Checks how EngineSounds turns the state of a car into pitch, volume and playback of its engine,
 * skid, backfire and turbo sources. Tests write fields on the fixture's disabled controller, run
 * steps of 0.02 s and read the audio sources. Clips last one second, so a one-shot is still
 * playing when it is checked, and its playback position tells a restart from a sound left running.
 * Tests that need another kind of car replace the fixture through Rebuild before touching it.
 */
using Countersteer.Engine.Audio;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Effects;

public sealed class EngineSoundsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Rebuild swaps it. Dispose therefore releases whichever fixture is
    /// current.
    /// </summary>
    private EngineSoundsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The old fixture must go first: its Dispose resets the game's shared state, which would
    /// otherwise happen underneath the new fixture.
    /// </summary>
    private void Rebuild(bool allowTurbo = true, bool isOffRoad = false, bool extraChild = false)
    {
        f.Dispose();
        f = new EngineSoundsFixture(allowTurbo, isOffRoad, extraChild);
    }

    private static void SetState(CarController car, int gear, bool reverse, float rpm, bool gas, float tempDrift)
    {
        car.currentGear = gear;
        car.isReverse = reverse;
        car.currentRPM = rpm;
        car.isGasGoingUp = gas;
        car.tempDrift = tempDrift;
    }

    /// <summary>
    /// The factor is the pitch gained per unit of currentRPM: (2.8 - 0.6) / 11 = 0.2.
    /// </summary>
    [Fact]
    public void Set_up_finds_the_sources_by_child_and_the_controller_two_levels_up()
    {
        Assert.Same(f.Car, f.Sounds.carController);
        Assert.Same(f.Engine, f.Sounds.engineSounds);
        Assert.Same(f.Backfire, f.Sounds.backfireSound);
        Assert.Same(f.Skid, f.Sounds.skidSound);
        Assert.Same(f.Turbo, f.Sounds.turboSound);
        Assert.Equal((EngineSoundsFixture.EndPitch - EngineSoundsFixture.StartPitch) / 11f, f.Sounds.factor, 6);
    }

    /// <summary>
    /// Either trigger is enough: tempDrift above 0 in whatever gear, or first gear, forwards, gas
    /// held and the engine below 5. Rows four to seven each break one part of the second trigger
    /// with no drift pending.
    /// </summary>
    [Theory]
    [InlineData(1, false, 3f, true, 0f, true)]   // wheels spinning at a standing start
    [InlineData(3, false, 7f, true, 12f, true)]  // drift points pending
    [InlineData(3, false, 2f, false, 0.5f, true)]
    [InlineData(1, false, 3f, false, 0f, false)] // no gas
    [InlineData(1, true, 3f, true, 0f, false)]   // reversing
    [InlineData(2, false, 3f, true, 0f, false)]  // second gear
    [InlineData(1, false, 5f, true, 0f, false)]  // the start rule wants the engine below 5
    public void The_skid_sound_starts_when_a_drift_is_pending_or_the_wheels_spin_at_a_standing_start(
        int gear, bool reverse, float rpm, bool gas, float tempDrift, bool plays)
    {
        SetState(f.Car, gear, reverse, rpm, gas, tempDrift);
        // After one step and after four: a sound that starts and stops on alternate steps fails one of them.
        f.Step();
        Assert.Equal(plays, f.Skid.IsPlaying);
        f.Step(3);

        Assert.Equal(plays, f.Skid.IsPlaying);
        Assert.Equal(plays, f.Sounds.isSkidOn);
        // On tarmac the rule never touches the skid volume, and a running loop is not restarted each step.
        Assert.Equal(0.5f, f.Skid.Volume);
        // 882 samples are one 0.02 s step at 44,100 a second. Four steps of unbroken play reach
        // about 3528, past the 2646 asked for; a loop restarted each step would never get beyond
        // 882.
        if (plays) Assert.True(f.Skid.PlaybackSample > 3 * 882);
    }

    /// <summary>
    /// Every row begins from the same wheel spin and then changes the state once. Starting needs
    /// less than 5 and stopping needs more, so at exactly 5 the sound keeps playing; pending drift
    /// holds it on even at 6.
    /// </summary>
    [Theory]
    [InlineData(1, false, 5.5f, true, 0f, false)] // the engine passes 5
    [InlineData(2, false, 3f, true, 0f, false)]   // a gear change
    [InlineData(1, false, 3f, false, 0f, false)]  // gas released
    [InlineData(1, true, 3f, true, 0f, false)]    // reverse
    [InlineData(1, false, 5f, true, 0f, true)]    // exactly 5: neither rule acts
    [InlineData(1, false, 6f, true, 3f, true)]    // drift points still pending
    public void A_standing_start_skid_stops_only_once_the_wheel_spin_is_over_and_no_drift_is_pending(
        int gear, bool reverse, float rpm, bool gas, float tempDrift, bool stillPlaying)
    {
        SetState(f.Car, 1, false, 3f, true, 0f);
        f.Step();
        Assert.True(f.Skid.IsPlaying);

        SetState(f.Car, gear, reverse, rpm, gas, tempDrift);
        f.Step();

        Assert.Equal(stillPlaying, f.Skid.IsPlaying);
        Assert.Equal(stillPlaying, f.Sounds.isSkidOn);
    }

    /// <summary>
    /// Pitch is the start pitch plus currentRPM times the factor, so the middle row gives 0.6 + 5.5
    /// * 0.2 = 1.7.
    /// </summary>
    [Theory]
    [InlineData(0f, EngineSoundsFixture.StartPitch)]
    [InlineData(5.5f, (EngineSoundsFixture.StartPitch + EngineSoundsFixture.EndPitch) / 2f)]
    [InlineData(11f, EngineSoundsFixture.EndPitch)]
    public void The_engine_pitch_is_linear_in_the_engine_speed(float rpm, float pitch)
    {
        f.Car.currentRPM = rpm;
        f.Step();
        Assert.Equal(pitch, f.Engine.Pitch, 5);
    }

    /// <summary>
    /// With the gas held, volume is a tenth of currentRPM whatever the speed: 4 gives 0.4 and 9
    /// gives 0.9. Off the gas, 0.2 is expected above speed 10 and 0.0001 from 10 down, so 10 itself
    /// counts as silent.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 4f, 0.4f)]
    [InlineData(true, 80f, 9f, 0.9f)]
    [InlineData(false, 30f, 5f, 0.2f)]
    [InlineData(false, 10.01f, 5f, 0.2f)]
    [InlineData(false, 10f, 5f, 0.0001f)]
    [InlineData(false, 0f, 1f, 0.0001f)]
    public void The_engine_volume_follows_the_engine_speed_and_falls_silent_off_the_gas_below_speed_10(
        bool gas, float speed, float rpm, float volume)
    {
        f.Car.isGasGoingUp = gas;
        f.Car.speed = speed;
        f.Car.currentRPM = rpm;
        f.Step();
        Assert.Equal(volume, f.Engine.Volume, 6);
    }

    /// <summary>
    /// The wobble needs both allowRev and enough engine speed, but the backfire follows allowRev
    /// alone: the 0.78 row expects a steady pitch and still a pop. At 8 the engine is below the 8.8
    /// that pops the backfire by itself, so the pop must come from riving.
    /// </summary>
    [Theory]
    [InlineData(true, 8f, true)]
    [InlineData(true, 0.78f, false)]
    [InlineData(false, 8f, false)]
    public void Riving_on_the_limiter_wobbles_the_pitch_and_pops_the_backfire_with_the_rev_variant(bool allowRev, float rpm, bool wobbles)
    {
        f.Car.isRiving = true;
        f.Car.allowRev = allowRev;
        f.Car.currentRPM = rpm;
        // At 8 this is 0.6 + 8 * 0.2 = 2.2, so the wobbling pitch has to stay between 2.21 and
        // 2.27.
        var basePitch = EngineSoundsFixture.StartPitch + rpm * f.Sounds.factor;
        for (var i = 0; i < 20; i++)
        {
            f.Step();
            var raise = f.Engine.Pitch - basePitch;
            if (wobbles) Assert.InRange(raise, 0.01f - 1e-5f, 0.07f + 1e-5f);
            else Assert.Equal(0f, raise, 6);
        }
        // Twenty steps are 0.4 s, well inside the one-second clip, so a backfire popped at the
        // first step is still playing here.
        Assert.Equal(allowRev, f.Backfire.IsPlaying);
    }

    /// <summary>
    /// 3 keeps the engine away from the 8.8 rule, so the gear request is the only cause of a pop.
    /// The request flag is cleared in both cases, or it would pop again once the clip had ended.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gear_change_pops_the_backfire_unless_it_is_already_popping_and_always_consumes_the_request(bool alreadyPlaying)
    {
        f.Car.currentRPM = 3f;
        if (alreadyPlaying)
        {
            f.Backfire.Play();
            f.Step(5);
        }
        var before = f.Backfire.PlaybackSample;

        f.Car.isGearSound = true;
        f.Step();

        Assert.False(f.Car.isGearSound);
        Assert.True(f.Backfire.IsPlaying);
        // A restart would put the position back to one frame's worth of samples.
        if (alreadyPlaying) Assert.True(f.Backfire.PlaybackSample > before);
        else Assert.InRange(f.Backfire.PlaybackSample, 1, 882);
    }

    [Theory]
    [InlineData(8.8f, true)]
    [InlineData(9f, true)]
    [InlineData(8.79f, false)]
    public void Near_the_top_of_the_range_the_backfire_pops(float rpm, bool pops)
    {
        f.Car.currentRPM = rpm;
        f.Step();
        Assert.Equal(pops, f.Backfire.IsPlaying);
    }

    /// <summary>
    /// Unlike the backfire, a turbo that is already playing is restarted: ten steps take it past
    /// 882 samples, and the request brings it back within one step's worth.
    /// </summary>
    [Fact]
    public void A_turbo_request_plays_the_turbo_from_its_start_and_is_consumed()
    {
        f.Turbo!.Play();
        f.Step(10);
        Assert.True(f.Turbo.PlaybackSample > 882);

        f.Car.isTurboSound = true;
        f.Step();

        Assert.False(f.Car.isTurboSound);
        Assert.True(f.Turbo.IsPlaying);
        Assert.InRange(f.Turbo.PlaybackSample, 1, 882);
    }

    /// <summary>
    /// The fixture creates no turbo source here, so set-up has to cope with three children. The
    /// request flag stays raised because nothing consumes it.
    /// </summary>
    [Fact]
    public void A_car_without_a_turbo_needs_only_three_sources_and_leaves_the_turbo_request_alone()
    {
        Rebuild(allowTurbo: false);
        f.Car.isTurboSound = true;
        f.Step(3);

        Assert.Null(f.Sounds.turboSound);
        Assert.True(f.Car.isTurboSound);
    }

    /// <summary>
    /// Volume is speed / 100, so 1.5 gives 0.015, and the sound stops at speed 1 or less. The
    /// stopped rows expect 0.5 because the volume stays at what the rolling step at speed 50 set.
    /// isSkidOn belongs to the tarmac rule and stays false.
    /// </summary>
    [Theory]
    [InlineData(50f, true, 0.5f)]
    [InlineData(1.5f, true, 0.015f)]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0f, false, 0.5f)]
    public void An_off_road_car_hisses_with_its_speed_alone(float speed, bool plays, float volume)
    {
        Rebuild(isOffRoad: true);
        // Rolling first, so the slow rows show the sound stopping rather than never starting.
        f.Car.speed = 50f;
        f.Step();
        Assert.True(f.Skid.IsPlaying);

        f.Car.speed = speed;
        f.Car.tempDrift = 0f;
        f.Step();

        Assert.Equal(plays, f.Skid.IsPlaying);
        Assert.Equal(volume, f.Skid.Volume, 5);
        Assert.False(f.Sounds.isSkidOn);
    }

    /// <summary>
    /// The extra source is one EngineSounds has no field for, which shows that muting goes by the
    /// sources under the object and not by the known four.
    /// </summary>
    [Fact]
    public void Muting_through_the_race_manager_covers_every_source_under_the_sound_object()
    {
        Rebuild(extraChild: true);
        Assert.Equal([f.Sounds], f.Manager.engineSounds);
        AudioSource[] all = [f.Engine, f.Backfire, f.Skid, f.Turbo!, f.Extra!];

        f.Manager.MuteSounds();
        Assert.All(all, s => Assert.True(s.Mute));
        // Pitch and volume keep being worked out while muted.
        f.Car.currentRPM = 4f;
        f.Car.isGasGoingUp = true;
        f.Step();
        Assert.Equal(0.4f, f.Engine.Volume, 5);

        f.Manager.UnMuteSounds();
        Assert.All(all, s => Assert.False(s.Mute));
    }
}
