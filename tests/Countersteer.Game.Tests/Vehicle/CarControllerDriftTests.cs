/*
 * Pins down the car's drift scoring and wheel friction by stepping a CarFixture with chosen
 * velocities. Points of the drift under way gather in tempDrift; after twenty pause steps they
 * move to totalDrift, while a crash or sliding the wrong way throws them away. Many tests set
 * tempDrift directly and use a multiplier of 0, so that drifting steps leave the number exact. A
 * Step without a velocity serves as a pause step. The friction tests compare the curves on the
 * four wheels with the set last applied.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Opponents;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Vehicle;

public class CarControllerDriftTests
{
    [Fact]
    public void Speed_60_at_30_degrees_with_multiplier_07_earns_35_a_step()
    {
        using var f = new CarFixture();
        f.Step(CarFixture.Moving(60f, 30f));
        Assert.Equal(3.5f, f.Car.tempDrift, 4);
        Assert.Equal(30f, f.Car.DriftAngle, 3);
        f.Step(CarFixture.Moving(60f, 30f));
        Assert.Equal(7f, f.Car.tempDrift, 4);
        // Two steps gave 3.5 + 3.5 = 7, all of it still in tempDrift; the total doesn't move until
        // the drift is banked.
        Assert.Equal(0f, f.Car.totalDrift);
    }

    [Theory]
    [InlineData(30f, -30f)]    // moving to the right of the heading
    [InlineData(-30f, 30f)]
    public void The_signed_angle_runs_from_the_velocity_to_the_heading(float movingAt, float signed)
    {
        using var f = new CarFixture();
        // The sign is opposite to the direction of movement: moving at +30 puts the heading 30
        // degrees back from the velocity, so the result is -30.
        f.Step(CarFixture.Moving(60f, movingAt));
        Assert.Equal(signed, f.Car.DrfitSigned, 3);
    }

    [Fact]
    public void Below_speed_15_nothing_scores_and_the_angles_read_0_but_the_largest_angle_still_rises()
    {
        using var f = new CarFixture();
        f.Step(CarFixture.Moving(14.9f, 45f), 3);
        Assert.Equal(0f, f.Car.tempDrift);
        Assert.Equal(0f, f.Car.DriftAngle);
        Assert.Equal(0f, f.Car.DrfitSigned);
        // The largest angle is recorded without the speed check, so it reaches 45 though
        // DriftAngle reads 0.
        Assert.Equal(45, f.Car.MaxAngle);
    }

    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    public void Ten_degrees_is_a_drift_and_99_is_a_pause(float angle, bool drifting)
    {
        using var f = new CarFixture();
        // Starting at 50 makes the two outcomes distinct: 9.9 degrees banks the 50 after twenty
        // pauses, while 10 degrees adds to it and banks nothing.
        f.Car.tempDrift = 50f;
        f.Step(MeasuringAtLeast(angle), 20);
        // Nineteen pause steps would not bank; the twentieth does.
        Assert.Equal(drifting ? 0f : 50f, f.Car.totalDrift);
        Assert.Equal(drifting, f.Car.tempDrift > 50f);
    }

    /// <summary>
    /// The states don't rise in number order: 0 below 120 points, 2 from 120, 1 from 270 and 3 from
    /// 450. Each limit is tested from both sides, and the limit itself belongs to the higher band.
    /// </summary>
    [Theory]
    [InlineData(119.99f, 0)]
    [InlineData(120f, 2)]
    [InlineData(269.99f, 2)]
    [InlineData(270f, 1)]
    [InlineData(449.99f, 1)]
    [InlineData(450f, 3)]
    [InlineData(5000f, 3)]
    public void Drift_state_follows_the_points_of_the_drift_under_way(float points, int state)
    {
        using var f = new CarFixture(c => c.DRIFTMULTIPLIYER = 0f);   // drifting without earning keeps the points exact
        f.Car.tempDrift = points;
        f.Step(CarFixture.Moving(60f, 30f));
        Assert.Equal(state, f.Car.driftState);
        Assert.Equal(points, f.Car.tempDrift);
    }

    [Fact]
    public void The_neon_turns_white_when_the_drift_reaches_state_2_and_only_then()
    {
        using var f = new CarFixture(c => c.DRIFTMULTIPLIYER = 0f);
        var red = new Colour(1, 0, 0, 1);
        f.Car.tempDrift = 100f;
        f.Step(CarFixture.Moving(60f, 30f));
        Assert.Equal(red, f.Neon.Colour);

        // 150 lies in the 120 to 270 band, so this step moves the state from 0 to 2, and that
        // change is what sets the colour.
        f.Car.tempDrift = 150f;
        f.Step(CarFixture.Moving(60f, 30f));
        Assert.Equal(Colour.White, f.Neon.Colour);

        f.Neon.Colour = red;   // already in state 2: left alone
        f.Step(CarFixture.Moving(60f, 30f));
        Assert.Equal(red, f.Neon.Colour);
    }

    /// <summary>
    /// Only layer 11 costs the drift. The lost points are a whole number with the fraction cut off:
    /// 99.9 is recorded as 99.
    /// </summary>
    [Theory]
    [InlineData(11, 99, 0f)]
    [InlineData(0, 0, 99.9f)]
    [InlineData(12, 0, 99.9f)]
    [InlineData(13, 0, 99.9f)]
    public void A_crash_on_the_obstacle_layer_loses_the_drift_under_way(int layer, int lost, float left)
    {
        using var f = new CarFixture();
        // The car starts on its first step and clears its state, so the values below must be set
        // after it.
        f.Step();
        f.Car.tempDrift = 99.9f;
        f.Car.totalDrift = 10f;
        f.Car.driftState = 2;
        f.Car.Crash(layer);
        Assert.Equal(lost, f.Car.LostPoints);
        Assert.Equal(left, f.Car.tempDrift);
        Assert.Equal(10f, f.Car.totalDrift);
        // The crash leaves the state at 2 even though the points are gone.
        Assert.Equal(2, f.Car.driftState);
    }

    [Theory]
    [InlineData(true)]    // wrong way
    [InlineData(false)]   // reversing
    public void Sliding_the_wrong_way_or_in_reverse_discards_the_drift(bool wrongWay)
    {
        using var f = new CarFixture();
        // Reverse is worked out from the brake input during a step, so the input has to be set
        // before the step that follows.
        if (!wrongWay) f.Car.brakeInput = 1f;
        f.Step();
        Assert.Equal(!wrongWay, f.Car.isReverse);
        PathOccilator.IsRigtDirection = !wrongWay;
        // At 150 degrees the car moves mostly backwards, as a reversing car does; 30 degrees is an
        // ordinary drift that fails only for its direction.
        var angle = wrongWay ? 30f : 150f;
        f.Car.tempDrift = 200f;
        f.Car.driftState = 2;
        f.Step(CarFixture.Moving(60f, angle));
        Assert.Equal(0f, f.Car.tempDrift);
        Assert.Equal(0, f.Car.driftState);
        // Discarded points are not recorded as lost, unlike those of a crash.
        Assert.Equal(0, f.Car.LostPoints);
        Assert.Equal(0f, f.Car.totalDrift);
    }

    [Theory]
    [InlineData(19, 0f)]
    [InlineData(20, 100f)]
    public void Twenty_pause_steps_bank_the_drift_and_nineteen_do_not(int pauses, float banked)
    {
        using var f = new CarFixture();
        f.Car.tempDrift = 100f;
        f.Step();   // the car starts (which clears the state) on its first pause step
        f.Car.driftState = 2;
        // The starting step already counted as one pause, so pauses - 1 more make the full number.
        f.Step(pauses - 1);
        Assert.Equal(banked, f.Car.totalDrift);
        Assert.Equal(100f - banked, f.Car.tempDrift);
        Assert.Equal(banked > 0 ? 0 : 2, f.Car.driftState);   // the state holds through the pause
    }

    [Fact]
    public void The_pause_count_is_cumulative_across_drifts()
    {
        using var f = new CarFixture(c => c.DRIFTMULTIPLIYER = 0f);
        f.Car.tempDrift = 100f;
        f.Step(19);
        f.Step(CarFixture.Moving(60f, 30f), 5);   // drifting neither advances nor resets the count
        Assert.Equal(0f, f.Car.totalDrift);
        // 19 pauses before the drift and this one after it make 20, so the 100 is banked although
        // the pauses weren't consecutive.
        f.Step();
        Assert.Equal(100f, f.Car.totalDrift);
        Assert.Equal(0f, f.Car.tempDrift);

        f.Car.tempDrift = 40f;
        // Banking set the count back to zero: 19 more pauses do nothing, and the twentieth adds 40
        // to give 140.
        f.Step(19);
        Assert.Equal(100f, f.Car.totalDrift);
        f.Step();
        Assert.Equal(140f, f.Car.totalDrift);
    }

    /// <summary>
    /// Each row holds the forward curve and then the sideways one, both as extremum slip and value,
    /// asymptote slip and value, and stiffness.
    /// </summary>
    [Theory]
    [InlineData("drift", 0.92f, 0.79f, 4.33f, 5.76f, 1.65f, 1.15f, 0.47f, 4.33f, 8.61f, 1.51f)]
    [InlineData("normal", 2f, 2.7f, 0.8f, 1.25f, 1.5f, 1.5f, 2.35f, 0.5f, 1f, 1.5f)]
    [InlineData("brake", 2f, 1f, 0.8f, 1.1f, 3f, 1.5f, 2.1f, 0.5f, 1f, 3f)]
    public void Each_friction_set_reaches_all_four_wheels(string set, float fes, float fev, float fas, float fav, float fst,
        float ses, float sev, float sas, float sav, float sst)
    {
        using var f = new CarFixture();
        f.Step();
        Apply(f.Car, set);
        foreach (var wheel in f.AllWheels)
        {
            AssertCurve(new WheelFrictionCurve(fes, fev, fas, fav, fst), wheel.ForwardFriction);
            AssertCurve(new WheelFrictionCurve(ses, sev, sas, sav, sst), wheel.SidewaysFriction);
        }
    }

    [Fact]
    public void New_drift_inputs_reach_the_wheels_at_the_next_drift_set_not_at_the_rebuild()
    {
        using var f = new CarFixture();
        f.Step();
        f.Car.SetWheelsDrift();
        f.Car.extremumSlip = 3f;
        f.Car.forwardStifness = 2f;
        // Rebuilds the car's drift curves only. The wheels keep the 1.15 they were given until
        // SetWheelsDrift hands them the new curve.
        f.Car.ResetCurves();
        Assert.Equal(1.15f, f.FrontRight.SidewaysFriction.ExtremumSlip);
        f.Car.SetWheelsDrift();
        Assert.All(f.AllWheels, w =>
        {
            Assert.Equal(3f, w.SidewaysFriction.ExtremumSlip);
            // The forward stiffness on the wheel isn't the input itself: an input of 2 arrives as
            // 2.5.
            Assert.Equal(2.5f, w.ForwardFriction.Stiffness);
            Assert.Equal(0.92f, w.ForwardFriction.ExtremumSlip);
        });
    }

    private static void Apply(CarController car, string set)
    {
        if (set == "drift") car.SetWheelsDrift();
        else if (set == "normal") car.SetWheelsNormal();
        else car.SetWheelsBrake();
    }

    /// <summary>
    /// Compared field by field to five decimals, since the stiffness may be computed and needn't
    /// match to the last bit.
    /// </summary>
    private static void AssertCurve(WheelFrictionCurve expected, WheelFrictionCurve actual)
    {
        Assert.Equal(expected.ExtremumSlip, actual.ExtremumSlip, 5);
        Assert.Equal(expected.ExtremumValue, actual.ExtremumValue, 5);
        Assert.Equal(expected.AsymptoteSlip, actual.AsymptoteSlip, 5);
        Assert.Equal(expected.AsymptoteValue, actual.AsymptoteValue, 5);
        Assert.Equal(expected.Stiffness, actual.Stiffness, 5);
    }

    /// <summary>A speed-60 velocity whose measured angle to the heading is the given one, not a hair below it.</summary>
    private static Vector3 MeasuringAtLeast(float angle)
    {
        // Turning an angle into a velocity and measuring it again rounds, so 10 could read
        // slightly under 10 and count as a pause. The angle is raised by 0.00001 at a time until
        // the measured value reaches the limit, which leaves 9.9 well below 10.
        var a = angle;
        var v = CarFixture.Moving(60f, a);
        while (Maths.Angle(Vector3.UnitZ, v) < angle)
        {
            a += 1e-5f;
            v = CarFixture.Moving(60f, a);
        }
        return v;
    }
}
