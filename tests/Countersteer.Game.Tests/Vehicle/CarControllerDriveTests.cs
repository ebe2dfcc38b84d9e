/*
 * Pins down the car controller's rules for reverse, drive and brake torque, gears, engine speed,
 * the limiter, steering and start-up. Each test builds a CarFixture, sets inputs on the car and
 * runs fixed steps, with the body's velocity set before each one. The gear and the reverse check
 * use the speed stored by the step before, while the torque cut uses the current one. That is why
 * many tests step twice, or step once to store a speed before the step they examine.
 */
using System.Numerics;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Vehicle;

public class CarControllerDriveTests
{
    /// <summary>
    /// Rear brake torque at full pedal. Expected values are pedal × this, so 0.3 gives 2,997,000.
    /// </summary>
    private const float BrakeStrength = 9990000f;

    [Theory]
    // brake, gas, speed, reverse before → after
    [InlineData(1f, 0f, 0f, false, true)]
    [InlineData(0.99f, 0f, 0f, false, false)]   // near-full is not enough
    [InlineData(1f, 0f, 0.2f, false, false)]    // only near standstill
    [InlineData(1f, 1f, 0f, false, true)]       // brake wins over gas
    [InlineData(0f, 0.6f, 0f, true, false)]
    [InlineData(0f, 0.5f, 0f, true, true)]      // more than half gas to leave
    [InlineData(0f, 1f, 0.2f, true, true)]
    public void Reverse_is_entered_and_left_only_near_standstill(float brake, float gas, float speed, bool before, bool after)
    {
        using var f = new CarFixture();
        // Reverse is entered the way a driver does it, with full brake at rest, rather than by
        // setting the flag.
        if (before)
        {
            f.Car.brakeInput = 1f;
            f.Step();
            Assert.True(f.Car.isReverse);
        }
        f.Step(CarFixture.Moving(speed));   // sets the speed the next step's check reads
        // The pedals change only after the speed is stored, so the step above can't switch reverse
        // by itself. With 0.2 stored, full brake then leaves the car in forward.
        f.Car.brakeInput = brake;
        f.Car.gasInput = gas;
        f.Step(CarFixture.Moving(speed));
        Assert.Equal(after, f.Car.isReverse);
    }

    [Fact]
    public void In_reverse_brake_drives_backwards_and_gas_brakes_the_rear_wheels()
    {
        using var f = new CarFixture();
        f.Car.brakeInput = 1f;
        // Below the half gas that would leave reverse, so the pedal works as a brake: full brake
        // drives at 50 × -1 and gas brakes at 0.3.
        f.Car.gasInput = 0.3f;
        f.Step();
        Assert.True(f.Car.isReverse);
        Assert.All(f.AllWheels, w => Assert.Equal(-50f, w.MotorTorque));
        Assert.Equal(0.3f * BrakeStrength, f.RearRight.BrakeTorque);
        Assert.Equal(0.3f * BrakeStrength, f.RearLeft.BrakeTorque);
        Assert.Equal(0f, f.FrontRight.BrakeTorque);
        Assert.Equal(0f, f.FrontLeft.BrakeTorque);
    }

    [Fact]
    public void Forward_drive_is_cut_at_max_speed_and_the_rear_brakes_stick()
    {
        using var f = new CarFixture(c => c.maxSpeed = 100f);
        f.Car.gasInput = 1f;
        f.Car.brakeInput = 0.5f;
        // Just under the limit the engine still gives its full 50, even with the brake half
        // pressed.
        f.Step(CarFixture.Moving(99f));
        Assert.All(f.AllWheels, w => Assert.Equal(50f, w.MotorTorque));
        Assert.Equal(0.5f * BrakeStrength, f.RearLeft.BrakeTorque);

        // With the pedal at 0, brake torque left on the rear wheels can only be what the last step
        // below the limit set.
        f.Car.brakeInput = 0f;
        // 40 × 2.5 is 100, and reaching the limit already counts as over it.
        f.Step(new Vector3(0f, 0f, 40f));   // speed exactly 100
        Assert.Equal(100f, f.Car.speed);
        Assert.Equal(1f, f.Car.SpeedRatio);
        Assert.All(f.AllWheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.Equal(0.5f * BrakeStrength, f.RearLeft.BrakeTorque);
        Assert.Equal(0.5f * BrakeStrength, f.RearRight.BrakeTorque);
        Assert.All(new[] { f.FrontLeft, f.FrontRight }, w => Assert.Equal(0f, w.BrakeTorque));
    }

    [Fact]
    public void Reverse_drive_is_cut_at_the_normal_gear_speed_factor_and_the_rear_brakes_stick()
    {
        // A strong engine with a low top speed puts the reverse limit low enough to stay in first gear.
        using var f = new CarFixture(c => c.motorTorque = 2000f);
        f.Car.brakeInput = 1f;
        f.Car.gasInput = 0.2f;
        f.Step();
        // The limit is read from the car, so the test follows whatever factor the controller works
        // out for this engine.
        var limit = f.Car.normalGearSpeedFactor;

        // Speed is a length and stays positive when the car moves backwards, so the limit is
        // compared without a sign.
        f.Step(-CarFixture.Moving(limit * 0.999f));
        Assert.True(f.Car.isReverse);
        Assert.All(f.AllWheels, w => Assert.Equal(-2000f, w.MotorTorque));

        // Gas is released before the limit is crossed, so the 0.2 still on the rear wheels is left
        // over from the step before.
        f.Car.gasInput = 0f;
        f.Step(-CarFixture.Moving(limit * 1.001f));
        Assert.All(f.AllWheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.Equal(0.2f * BrakeStrength, f.RearRight.BrakeTorque);
        Assert.Equal(0.2f * BrakeStrength, f.RearLeft.BrakeTorque);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(25f, 2)]
    [InlineData(119f, 11)]
    [InlineData(120f, 12)]   // at max speed
    [InlineData(150f, 15)]   // no upper clamp when pushed faster
    public void Gear_follows_speed_over_max_speed_times_twelve(float speed, int gear)
    {
        using var f = new CarFixture();
        // The first step stores the speed and the second picks the gear. The result is rounded
        // down but is at least 1: 25 / 120 × 12 is 2.5, so second; 119 gives 11.9, so eleventh; 0
        // gives first.
        f.Step(CarFixture.Moving(speed), 2);
        Assert.Equal(gear, f.Car.currentGear);
    }

    [Theory]
    // from, to, engine speed after the shift step (7 before, less 0.03 for the step off the gas), turbo raised
    [InlineData(3, 4, 6.97f, false)]   // the gear-4 quirk: no cut, no turbo
    [InlineData(4, 5, 4.97f, true)]
    [InlineData(1, 2, 4.97f, true)]
    [InlineData(6, 7, 4.97f, true)]    // same ratio, still a gear change
    [InlineData(5, 4, 6.97f, false)]   // downshifts cut nothing
    [InlineData(4, 3, 6.97f, false)]
    public void Upshifts_cut_the_engine_speed_to_five_except_into_fourth(int from, int to, float rpmAfter, bool turbo)
    {
        using var f = new CarFixture();   // max speed 120: gear g at speed 10g + 5
        // Speed 10g + 5 lies in the middle of gear g (35 / 120 × 12 = 3.5), so float rounding
        // can't tip it into a neighbour.
        f.Step(CarFixture.Moving(10f * from + 5f), 2);
        f.Step(CarFixture.Moving(10f * to + 5f));   // speed for the next step's gear
        Assert.Equal(from, f.Car.currentGear);
        // Set just before the shift step, because reaching the starting gear may itself have cut
        // the engine speed and raised the flags.
        f.Car.currentRPM = 7f;
        f.Car.isTurboSound = f.Car.isGearFlame = f.Car.isGearSound = false;

        f.Step(CarFixture.Moving(10f * to + 5f));

        Assert.Equal(to, f.Car.currentGear);
        Assert.Equal(rpmAfter, f.Car.currentRPM, 4);
        Assert.Equal(turbo, f.Car.isTurboSound);
        // Flame and gear sound come with a change in either direction, into fourth as well; only
        // the turbo depends on the cut.
        Assert.True(f.Car.isGearFlame);
        Assert.True(f.Car.isGearSound);
    }

    /// <summary>
    /// A gear's ratio is taken up when the gear changes, not at the start. First gear therefore
    /// gives 50 × 1 on a new car, and 50 × 1.5 = 75 once the car has been in second and come back.
    /// </summary>
    [Fact]
    public void A_new_car_drives_with_motor_torque_times_one_until_its_first_gear_change()
    {
        using var f = new CarFixture(c => c.maxSpeed = 100f);
        f.Car.gasInput = 1f;
        f.Step(CarFixture.Moving(5f), 2);
        Assert.All(f.AllWheels, w => Assert.Equal(50f, w.MotorTorque));

        f.Step(CarFixture.Moving(20f), 2);   // second gear
        Assert.Equal(2, f.Car.currentGear);
        Assert.All(f.AllWheels, w => Assert.Equal(50f * 0.7f, w.MotorTorque));

        f.Step(CarFixture.Moving(5f), 2);    // back in first: its own ratio now
        Assert.Equal(1, f.Car.currentGear);
        Assert.All(f.AllWheels, w => Assert.Equal(75f, w.MotorTorque));
    }

    [Fact]
    public void First_gear_climbs_by_three_over_the_gear_factor_until_the_first_change_then_by_two()
    {
        using var f = new CarFixture(c => c.maxSpeed = 100f);
        // This flag alone makes the engine climb; the gas pedal stays at 0 here.
        f.Car.isGasGoingUp = true;
        f.Step(CarFixture.Moving(5f));
        // (100 / 100 × 13.5) / (50 × 0.001183388)
        Assert.Equal(228.1585f, f.Car.normalGearSpeedFactor, 2);
        // The engine starts at 1, so the first step brings it to about 1.0131 (3 / 228.16 is
        // 0.0131).
        Assert.Equal(1f + 3f / f.Car.normalGearSpeedFactor, f.Car.currentRPM, 6);

        var before = f.Car.currentRPM;
        f.Step(CarFixture.Moving(5f));
        Assert.Equal(3f / f.Car.normalGearSpeedFactor, f.Car.currentRPM - before, 6);

        f.Step(CarFixture.Moving(20f));
        // 2 is below the five that an upshift cuts to, so the shift leaves it alone: the cut only
        // lowers. The climb of 2 / 228.16 then gives about 2.0088.
        f.Car.currentRPM = 2f;
        f.Step(CarFixture.Moving(20f));   // shifts to second, then climbs
        Assert.Equal(2, f.Car.currentGear);
        Assert.Equal(2f + 2f / f.Car.normalGearSpeedFactor, f.Car.currentRPM, 6);
    }

    [Fact]
    public void Above_fifth_gear_the_engine_climbs_by_two_over_the_last_gears_speed_factor()
    {
        using var f = new CarFixture(c => c.maxSpeed = 100f);
        f.Car.isGasGoingUp = true;
        // 55 / 100 × 12 is 6.6, so sixth gear. The two steps finish the shift before the climb is
        // measured, which keeps the cut out of the difference.
        f.Step(CarFixture.Moving(55f), 2);   // sixth gear
        Assert.Equal(6, f.Car.currentGear);
        // (100 / 100 × 37.5) / (50 × 0.001183388)
        Assert.Equal(633.7737f, f.Car.lastGearSpeedFactor, 2);
        var before = f.Car.currentRPM;
        f.Step(CarFixture.Moving(55f));
        // About 0.0032 a step, against 0.0088 with the normal factor in the gears from second to
        // fifth.
        Assert.Equal(2f / f.Car.lastGearSpeedFactor, f.Car.currentRPM - before, 6);

        f.Step(CarFixture.Moving(45f), 2);   // back to fifth: the normal factor again
        Assert.Equal(5, f.Car.currentGear);
        before = f.Car.currentRPM;
        f.Step(CarFixture.Moving(45f));
        Assert.Equal(2f / f.Car.normalGearSpeedFactor, f.Car.currentRPM - before, 6);
    }

    [Fact]
    public void A_gear_change_ends_riving_on_the_limiter_and_raises_the_turbo()
    {
        using var f = new CarFixture(c => c.allowRev = false);
        f.Car.isGasGoingUp = true;
        f.Car.currentRPM = 8.9f;
        // The shift into second cuts 8.9 to 5, so the engine has to climb back and bounce before
        // it rives. The step limit turns a car that never rives into a failed assert instead of an
        // endless loop.
        for (var step = 0; step < 5000 && !f.Car.isRiving; step++) f.Step(CarFixture.Moving(25f));
        Assert.True(f.Car.isRiving);
        Assert.Equal(2, f.Car.currentGear);

        f.Step(CarFixture.Moving(5f));   // the gear follows the speed of the step before
        Assert.True(f.Car.isRiving);
        f.Car.isTurboSound = false;
        f.Step(CarFixture.Moving(5f));   // down into first: a downshift cuts nothing, so only the riving's end raises the turbo
        Assert.Equal(1, f.Car.currentGear);
        Assert.False(f.Car.isRiving);
        Assert.True(f.Car.isTurboSound);
    }

    /// <summary>
    /// The number of bounces before riving depends on allowRev. At rest the car stays in first
    /// gear, so no shift disturbs the count.
    /// </summary>
    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 2)]
    public void Holding_the_gas_rives_on_the_limiter_after_its_bounce_count(bool allowRev, int bounces)
    {
        using var f = new CarFixture(c => c.allowRev = allowRev);
        f.Car.gasInput = 1f;
        f.Car.isGasGoingUp = true;
        // Just short of 9, where the limiter throws the engine speed back, so the first bounce
        // comes soon.
        f.Car.currentRPM = 8.9f;
        var seen = 0;
        var last = f.Car.currentRPM;
        for (var step = 0; step < 5000 && seen < bounces; step++)
        {
            f.Step();
            // With the gas held the engine speed otherwise only climbs, so a drop from one step to
            // the next is a bounce.
            if (f.Car.currentRPM < last)
            {
                seen++;
                Assert.InRange(f.Car.currentRPM, 6.1f, 6.6f);   // first gear's landing range
                // Riving must begin exactly on the last bounce, and on none before it.
                Assert.Equal(seen == bounces, f.Car.isRiving);
            }
            last = f.Car.currentRPM;
        }
        // Tells a finished count from a loop that ran out of steps.
        Assert.Equal(bounces, seen);
        Assert.True(f.Car.isRiving);

        // Riving stays while the gas is held, then ends the moment it is released.
        f.Step();
        Assert.True(f.Car.isRiving);
        f.Car.isTurboSound = false;
        // A release clears both the flag and the pedal. The same step that ends riving already
        // takes off the usual 0.03.
        f.Car.isGasGoingUp = false;
        f.Car.gasInput = 0f;
        var rpm = f.Car.currentRPM;
        f.Step();
        Assert.False(f.Car.isRiving);
        Assert.True(f.Car.isTurboSound);
        Assert.Equal(rpm - 0.03f, f.Car.currentRPM, 5);
    }

    [Theory]
    // in reverse: gas, brake, engine speed before → after one step
    [InlineData(1f, 1f, 3f, 2.9f)]        // full gas falls fast
    [InlineData(1f, 1f, 0.85f, 0.8f)]     // not below idle
    [InlineData(0.5f, 1f, 3f, 3.01f)]     // the reverse throttle climbs slowly
    [InlineData(0.5f, 1f, 8.995f, 8.1f)]  // and drops back to 8.1 past 9
    [InlineData(0.5f, 0.8f, 3f, 2.95f)]
    public void In_reverse_the_engine_speed_follows_its_own_rules(float gas, float brake, float before, float after)
    {
        using var f = new CarFixture();
        f.Car.brakeInput = 1f;
        f.Step();
        Assert.True(f.Car.isReverse);
        // Each row stays in reverse: full brake wins over full gas at standstill, and 0.5 is not
        // more than half gas.
        f.Car.gasInput = gas;
        f.Car.brakeInput = brake;
        // Row by row: 3 - 0.1; 0.85 - 0.1 held at 0.8; 3 + 0.01; 8.995 + 0.01 passes 9 and lands
        // on 8.1; and 3 - 0.05 with the brake less than full.
        f.Car.currentRPM = before;
        f.Step(CarFixture.Moving(1f));
        Assert.True(f.Car.isReverse);
        Assert.Equal(after, f.Car.currentRPM, 4);
    }

    [Theory]
    [InlineData(0f, 0.03f)]
    [InlineData(0.6f, 0.2f)]
    public void Off_the_gas_the_engine_speed_falls_to_idle(float brake, float perStep)
    {
        using var f = new CarFixture();
        f.Car.currentRPM = 3f;
        f.Car.brakeInput = brake;
        f.Step(CarFixture.Moving(1f));
        Assert.Equal(3f - perStep, f.Car.currentRPM, 5);
        // From 3 down to 0.8 takes 74 steps at 0.03 and 11 at 0.2, so 500 is plenty. The exact
        // match shows that the fall is held at idle and does not overshoot.
        f.Step(CarFixture.Moving(1f), 500);
        Assert.Equal(0.8f, f.Car.currentRPM);
    }

    [Fact]
    public void Steering_sets_both_front_wheels_unclamped_and_buttons_set_full_lock()
    {
        using var f = new CarFixture();
        // Past full lock on purpose: 17 × 1.5 is 25.5 degrees, and the rear wheels stay straight.
        f.Car.steerInput = 1.5f;
        f.Step();
        Assert.Equal(17f * 1.5f, f.FrontRight.SteerAngle);
        Assert.Equal(17f * 1.5f, f.FrontLeft.SteerAngle);
        Assert.Equal(0f, f.RearLeft.SteerAngle);

        // The button methods write steerInput straight away, so no step is needed between them.
        // Letting go of either side sets it to 0.
        f.Car.LeftDown();
        Assert.Equal(-1f, f.Car.steerInput);
        f.Car.LeftUp();
        Assert.Equal(0f, f.Car.steerInput);
        f.Car.RightDown();
        Assert.Equal(1f, f.Car.steerInput);
        f.Car.RightUp();
        Assert.Equal(0f, f.Car.steerInput);
    }

    [Fact]
    public void Start_moves_the_centre_of_mass_to_the_marker_and_the_models_follow_the_wheels()
    {
        using var f = new CarFixture();
        // Each collider gets its own corner before the first step, so a model tied to the wrong
        // wheel would end up in the wrong place.
        var corners = new[] { (f.FrontRight, 0.8f, 1.3f), (f.FrontLeft, -0.8f, 1.3f), (f.RearRight, 0.8f, -1.2f), (f.RearLeft, -0.8f, -1.2f) };
        foreach (var (wheel, x, z) in corners) wheel.Transform.LocalPosition = new Vector3(x, 0f, z);
        // The models are placed before the physics step moves the car: hold the car still to compare poses.
        f.Body.IsKinematic = true;
        f.Step();
        // The marker's local position, as the fixture placed it.
        Assert.Equal(new Vector3(0f, -0.2f, 0.1f), f.Body.CenterOfMass);
        // Same order as the corners above, since the two arrays are compared by index.
        var models = new[] { f.Car.FrontRightWheel, f.Car.FrontLeftWheel, f.Car.RareRightWheel, f.Car.RareLeftWheel };
        for (var i = 0; i < 4; i++)
        {
            corners[i].Item1.GetWorldPose(out var position, out _);
            Assert.True(Vector3.Distance(position, models[i].Position) < 1e-5f, $"wheel {i} at {models[i].Position}, its collider at {position}");
        }
    }
}
