/*
 * Checks when DriftSmoke turns its particle system on and off, by writing the fields of a car
 * controller the rig keeps disabled and reading the outcome after fixed steps. The constructor
 * builds a scene with an inactive smoke template, adds the component under the car and runs one
 * step, so every test begins after set-up. Starting and stopping are tested as two separate rules:
 * a state can satisfy neither, and the smoke then stays as it was. xUnit creates and disposes an
 * instance per test case, so no car state carries over.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Countersteer.Game.Effects;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Effects;

public sealed class DriftSmokeTests : IDisposable
{
    private readonly EffectsRig rig;
    private readonly DriftSmoke drift;
    private readonly ParticleSystem? own;

    public DriftSmokeTests() : this(ownChild: false) { }

    private DriftSmokeTests(bool ownChild)
    {
        // The build callback is a lambda and can't assign readonly fields, so it fills these
        // locals and the constructor copies them across afterwards.
        DriftSmoke smoke = null!;
        ParticleSystem? child = null;
        rig = new EffectsRig(r =>
        {
            var template = r.Scene.CreateObject("Smoke template");
            template.AddComponent(new ParticleSystem { Lifetime = 3f, StartSize = 2f });
            template.SetActive(false);
            r.Manager.Smoke = template;
            // Added before DriftSmoke, so the component already has a particle child when it sets
            // itself up.
            if (ownChild) child = EffectsRig.Particles(r.UnderBody, "Own smoke");
            smoke = r.UnderBody.AddComponent<DriftSmoke>();
        });
        rig.Step();
        drift = smoke;
        own = child;
    }

    public void Dispose() => rig.Dispose();

    private CarController Car => rig.Car;

    [Fact]
    public void It_finds_its_car_and_smokes_with_a_copy_of_the_scenes_template()
    {
        Assert.Same(Car, drift.carController);
        // With no smoke child of its own, the object's first child is the copy. It must be active
        // although the template was switched off.
        var copy = rig.UnderBody.Transform.GetChild(0);
        Assert.Same(copy.Owner.GetComponent<ParticleSystem>(), drift.smoke);
        Assert.True(copy.Owner.ActiveInHierarchy);
        Assert.Equal(new Vector3(0.35f), copy.LocalScale);
        Assert.Equal(Vector3.Zero, copy.LocalPosition);
        Assert.Equal(3f, drift.smoke.Lifetime);
        Assert.Equal(2f, drift.smoke.StartSize);
    }

    [Fact]
    public void An_object_with_a_smoke_child_of_its_own_keeps_using_it_even_with_the_template_copied_in()
    {
        // A second instance with a rig of its own, alive beside the one xUnit made; the using
        // disposes it before the outer one goes.
        using var withChild = new DriftSmokeTests(ownChild: true);

        Assert.Same(withChild.own, withChild.drift.smoke);
        // The two children are the object's own smoke and the template's copy, so the copy is
        // still made but not used.
        Assert.Equal(2, withChild.rig.UnderBody.Transform.ChildCount);
    }

    public static TheoryData<string, Action<CarController>> StartCases => new()
    {
        { "drift points pending", c => c.tempDrift = 0.1f },
        { "wheel spin at a standing start", c => { c.currentGear = 1; c.currentRPM = 4.9f; c.isGasGoingUp = true; } },
        { "braking while moving", c => { c.brakeInput = 0.2f; c.speed = 0.5f; } },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void Smoke_starts_once_on_each_start_condition_and_stops_when_all_have_ended(string condition, Action<CarController> set)
    {
        // 6 rules out wheel spin, which needs less than 5, so the drift and brake rows stand on
        // their own condition. The wheel spin row overwrites it with 4.9.
        Car.currentRPM = 6f;
        set(Car);
        rig.Step();
        Assert.True(drift.isSmokeOn, condition);
        Assert.True(drift.smoke.IsPlaying, condition);

        Car.tempDrift = 0f;
        Car.brakeInput = 0f;
        Car.isGasGoingUp = false;
        rig.Step();
        Assert.False(drift.isSmokeOn, condition);
        Assert.False(drift.smoke.IsPlaying, condition);
    }

    /// <summary>
    /// Each row breaks exactly one part of the rule, so the expected value works out as false in
    /// all four; the 4.9 row of StartCases covers the case that does smoke.
    /// </summary>
    [Theory]
    [InlineData(2, false, 4f, true)]
    [InlineData(1, true, 4f, true)]
    [InlineData(1, false, 4f, false)]
    [InlineData(1, false, 5.5f, true)]
    public void Wheel_spin_smokes_only_in_first_gear_forwards_below_5_with_the_gas_held(int gear, bool reverse, float rpm, bool gas)
    {
        Car.currentGear = gear;
        Car.isReverse = reverse;
        Car.currentRPM = rpm;
        Car.isGasGoingUp = gas;
        rig.Step();

        Assert.Equal(gear == 1 && !reverse && rpm < 5f && gas, drift.isSmokeOn);
    }

    [Theory]
    [InlineData(2, false, 4f, true)]    // out of first gear
    [InlineData(1, true, 4f, true)]     // into reverse
    [InlineData(1, false, 5.5f, true)]  // the engine past 5
    [InlineData(1, false, 4f, false)]   // off the gas
    public void Wheel_spin_smoke_stops_when_any_part_of_the_standing_start_ends(int gear, bool reverse, float rpm, bool gas)
    {
        Car.currentGear = 1;
        Car.currentRPM = 4f;
        Car.isGasGoingUp = true;
        rig.Step();
        Assert.True(drift.isSmokeOn);

        (Car.currentGear, Car.isReverse, Car.currentRPM, Car.isGasGoingUp) = (gear, reverse, rpm, gas);
        rig.Step();
        Assert.False(drift.isSmokeOn);
    }

    /// <summary>
    /// Starting needs both brake and speed, while stopping looks at the brake and not the speed.
    /// Third gear keeps the wheel spin rule out of it.
    /// </summary>
    [Fact]
    public void Braking_smoke_lasts_while_the_brake_is_held_after_the_car_stops_and_ends_when_it_is_released()
    {
        Car.currentGear = 3;
        Car.brakeInput = 1f;
        // Held at a standstill, the brake alone starts nothing.
        rig.Step();
        Assert.False(drift.isSmokeOn);

        Car.speed = 40f;
        rig.Step();
        Assert.True(drift.smoke.IsPlaying);

        Car.speed = 0f;
        rig.Step(10);
        Assert.True(drift.isSmokeOn);
        Assert.True(drift.smoke.IsPlaying);

        Car.brakeInput = 0f;
        rig.Step();
        Assert.False(drift.isSmokeOn);
        Assert.False(drift.smoke.IsPlaying);
    }

    [Fact]
    public void At_exactly_5_thousand_rpm_in_first_gear_with_gas_smoke_neither_starts_nor_stops()
    {
        Car.currentGear = 1;
        Car.currentRPM = 5f;
        Car.isGasGoingUp = true;
        rig.Step();
        Assert.False(drift.isSmokeOn);

        // Pending drift serves as another way to start the smoke. Once it is back to 0 the engine
        // is still at exactly 5, which is not past the limit, so the smoke stays on.
        Car.tempDrift = 3f;
        rig.Step();
        Car.tempDrift = 0f;
        rig.Step(3);
        Assert.True(drift.isSmokeOn);
    }
}
