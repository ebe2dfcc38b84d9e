/*
 * Drives a four-wheeled test car through a headless physics runner and checks how its wheel
 * colliders carry, grip, brake, steer and spin, and which ground they report. A typical test loads
 * a scene, runs it until the suspension has settled, sets torque, steering or body velocity, steps
 * on, and then reads the wheels and the body. Some expectations are computed from the car's mass
 * and wheel settings, while others are fixed limits tuned to them, so a change to TestCar can
 * shift either kind. The closing class runs one scripted three-car race twice and compares the
 * recorded paths bit for bit.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// The caller takes over the runner and must dispose it, hence the "using var owner = runner"
    /// in the tests that call this. At y = 0.65 on flat ground the wheels start about 0.10 m
    /// compressed, close to their resting 0.13 m. On a pitched ground the car is still built level,
    /// so it needs time to settle onto the slope.
    /// </summary>
    private static (HeadlessRunner Runner, TestCar Car) CarOnGround(float pitchDegrees = 0f, float yaw = 0f)
    {
        var runner = new HeadlessRunner();
        TestCar car = null!;
        runner.Load("s", scene =>
        {
            TestGround.Grid(scene, 600f, 30, pitchDegrees);
            car = TestCar.Build(scene, new Vector3(0.3f, 0.65f, 0.2f), yaw);
        });
        return (runner, car);
    }

    [Fact]
    public void Wheels_at_rest_settle_at_the_suspension_rest_height()
    {
        var (runner, car) = CarOnGround();
        using var owner = runner;
        // TestCar.Build puts the centre of mass 0.1 m forward, which would load the front axle
        // with 1.4/2.6, about 54 %, of the weight.
        car.Body.CenterOfMass = new Vector3(0f, -0.25f, 0f);   // even load: m·g/4 on each wheel
        runner.RunFor(3f);
        var w = car.FrontLeft;
        // At rest the damper adds nothing, so the spring alone carries the load: 0.3 · 0.25 =
        // 0.075 m to the target position, plus 2943 N / 55000 N/m = 0.0535 m, gives 0.1285 m.
        var expected = w.TargetPosition * w.SuspensionDistance + TestCar.Mass * 9.81f / 4f / w.Spring;
        foreach (var wheel in car.Wheels)
        {
            Assert.True(wheel.IsGrounded);
            Assert.Equal(expected, wheel.Compression, 0.0005f);
            Assert.True(wheel.GetGroundHit(out var hit));
            // An integer third argument counts decimals, where a float one is a tolerance: here
            // the force must round to 2943 N.
            Assert.Equal(TestCar.Mass * 9.81f / 4f, hit.Force, 0);
            Assert.Equal(1f, hit.Normal.Y, 3);
            Assert.Equal("ground", hit.Collider.Owner.Name);
        }
        // The wheel hangs below its mount by the free travel, and its bottom touches the ground.
        w.GetWorldPose(out var position, out _);
        // Free travel is what the spring has not taken up: 0.25 − 0.1285 = 0.1215 m below the
        // mount.
        Assert.Equal(w.Transform.Position.Y - (w.SuspensionDistance - expected), position.Y, 3);
        Assert.Equal(w.Radius, position.Y, 2);
    }

    [Fact]
    public void Braked_car_on_a_slope_does_not_creep_or_jitter()
    {
        var (runner, car) = CarOnGround(pitchDegrees: 10f);
        using var owner = runner;
        // Only the rear wheels are braked, so they alone must hold the downhill pull of 1200 ·
        // 9.81 · sin 10°, about 2040 N, while the front wheels are free to roll.
        car.Drive(0f, rearBrakeTorque: 9990000f);
        runner.RunFor(2f);
        var start = car.Position;
        runner.RunFor(5f);
        Assert.True((car.Position - start).Length() < 0.005f, $"moved {(car.Position - start).Length()} m");
        Assert.True(car.Velocity.Length() < 0.01f);
        // Compared without tolerance: the brake has to hold the wheel at exactly zero, not at a
        // small leftover spin.
        Assert.Equal(0f, car.RearLeft.AngularVelocity);
    }

    [Fact]
    public void A_car_whose_body_is_switched_off_and_on_stands_on_its_wheels_again()
    {
        var (runner, car) = CarOnGround();
        using var owner = runner;
        runner.RunFor(2f);
        // The settled height is the reference; the car has to come back to it after its body was
        // away from the simulation.
        var riding = car.Position.Y;
        car.Body.Enabled = false;
        runner.RunFor(0.2f);
        car.Body.Enabled = true;
        runner.RunFor(2f);
        Assert.Equal(riding, car.Position.Y, 2);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void A_car_parked_across_the_slope_holds_sideways_without_its_brakes()
    {
        // A yaw of 90° points the nose along +x while the ground rises along +z, so the car can
        // only go downhill by sliding sideways, and Z alone measures that.
        var (runner, car) = CarOnGround(pitchDegrees: 10f, yaw: 90f);
        using var owner = runner;
        runner.RunFor(2f);
        var start = car.Position.Z;
        runner.RunFor(5f);
        Assert.True(MathF.Abs(car.Position.Z - start) < 0.001f, $"slid {car.Position.Z - start} m down the slope");
    }

    [Fact]
    public void Unbraked_car_rolls_down_the_same_slope()
    {
        var (runner, car) = CarOnGround(pitchDegrees: 10f);
        using var owner = runner;
        runner.RunFor(3f);
        // Rolling freely, the car gains nearly 9.81 · sin 10° = 1.7 m/s each second, about 5 m/s
        // in three, so the limit leaves room for settling and for spinning up the wheels.
        Assert.True(car.Velocity.Z < -2f, $"velocity {car.Velocity}");
        Assert.True(car.RearLeft.Rpm < -30f);                // the wheels roll with it, backwards
    }

    [Fact]
    public void Brake_set_with_a_huge_brake_torque_slows_hard_and_stops()
    {
        var (runner, car) = CarOnGround();
        using var owner = runner;
        runner.RunFor(1f);
        // This sets the body moving but not the wheels, which start the stop without the matching
        // spin.
        car.Body.Velocity = car.Forward * 30f;
        car.SetBrake();
        car.Drive(0f, rearBrakeTorque: 9990000f);
        var steps = 0;
        // The step limit keeps a car that never stops from hanging the test: 500 steps are 10 s,
        // which gives 3 m/s² and fails the check below.
        while (car.Velocity.Length() > 0.05f && steps < 500)
        {
            runner.Step(1, 0.02f);
            steps++;
        }
        // Mean deceleration over the whole stop; more than 7 m/s² means standing still within 214
        // steps, about 4.3 s.
        var deceleration = 30f / (steps * 0.02f);
        Assert.True(deceleration > 7f, $"{deceleration} m/s²");
        Assert.True(car.Root.Transform.Up.Y > 0.99f);
        Assert.Equal(0f, car.RearRight.Rpm);
    }

    [Fact]
    public void Normal_set_grips_in_a_steady_turn()
    {
        var (runner, car) = CarOnGround();
        using var owner = runner;
        runner.RunFor(1f);
        car.Body.Velocity = car.Forward * 15f;
        var largest = 0f;
        for (var i = 0; i < 250; i++)
        {
            car.Drive(150f, 0f, 5f);
            runner.Step(1, 0.02f);
            // The first second is left out, while the wheels are still catching up with the 15 m/s
            // given to the body and the turn builds up.
            if (i > 50) largest = MathF.Max(largest, car.DriftAngle);
        }
        Assert.True(largest < 8f, $"slid at {largest}°");
        // Without this a car that ignored the steering would pass the slip limit. Rolling without
        // slip at 15 m/s and 5° would give 15 / 2.6 · tan 5°, about 0.5 rad/s.
        Assert.True(car.Body.AngularVelocity.Y > 0.3f);     // turning right
    }

    [Fact]
    public void Drift_set_under_power_slides_at_an_angle_without_spinning_out()
    {
        var (runner, car) = CarOnGround();
        using var owner = runner;
        // Weight forward as the game's cars carry it, the longer rear lever is what holds a slide; the torque is
        // what they have at speed, in the upper gears.
        car.Body.CenterOfMass = new Vector3(0f, -0.25f, 0.26f);
        runner.RunFor(1f);
        car.Body.Velocity = car.Forward * 25f;
        car.SetDrift();
        var angles = new List<float>();
        for (var i = 0; i < 400; i++)
        {
            // The car runs straight for the first 21 steps, so the wheels get up to speed before
            // the steering throws it into the slide.
            car.Drive(600f, 0f, i > 20 ? 17f : 0f);
            runner.Step(1, 0.02f);
            angles.Add(car.DriftAngle);
        }
        Assert.True(angles.Max() < 80f, $"spun to {angles.Max()}°");
        // The last 150 steps, 3 s, count as the held slide; taking their minimum means that even
        // one moment of straightening fails.
        var late = angles.Skip(250).ToList();
        Assert.True(late.Min() > 12f, $"straightened to {late.Min()}°");
        // A drift angle says little about a car that has almost stopped, so the slide must also
        // keep its speed.
        Assert.True(car.Velocity.Length() > 8f);
        Assert.True(car.Root.Transform.Up.Y > 0.95f);
    }

    [Fact]
    public void A_nose_heavy_car_rides_at_its_resting_height_at_speed()
    {
        var (runner, car) = CarOnGround();
        using var owner = runner;
        // Most of the weight on the front axle: the car sits nose down, as the game's cars do.
        car.Body.CenterOfMass = new Vector3(0f, -0.25f, 0.9f);
        runner.RunFor(3f);
        var restHeight = car.Position.Y;
        car.Body.Velocity = car.Forward * 30f;
        runner.RunFor(1.5f);
        Assert.True(car.Velocity.Z > 25f);
        var load = 0f;
        foreach (var wheel in car.Wheels)
            if (wheel.GetGroundHit(out var hit)) load += hit.Force;
        // The springs together must carry the car's weight, 11772 N, within 3 %; a wheel without
        // contact adds nothing to the sum.
        Assert.Equal(TestCar.Mass * 9.81f, load, TestCar.Mass * 9.81f * 0.03f);
        Assert.Equal(restHeight, car.Position.Y, 0.01f);
    }

    [Fact]
    public void Pose_turns_right_with_positive_steer_and_spins_forward_when_rolling()
    {
        var (runner, car) = CarOnGround();
        using var owner = runner;
        runner.RunFor(1f);
        car.Drive(0f, 0f, 30f);
        // No step is run after steering, so the pose has to follow the steer angle at once.
        car.FrontLeft.GetWorldPose(out _, out var steered);
        var axle = Vector3.Transform(Vector3.UnitX, steered);   // the spin turns about the axle, so the axle shows the steer
        // Turned 30° to the right, the axle's right end swings backwards: x = cos 30° = 0.866 and
        // z = −sin 30° = −0.5.
        Assert.Equal(MathF.Cos(MathF.PI / 6f), axle.X, 3);
        Assert.Equal(-0.5f, axle.Z, 3);

        car.Drive(0f, 0f, 0f);
        car.Body.Velocity = new Vector3(0f, 0f, 5f);
        runner.Step(3, 0.02f);
        // Spinning the wheels up took a little of the car's momentum; now they roll with it.
        var rolling = car.Velocity.Z / car.RearLeft.Radius;
        Assert.Equal(rolling, car.RearLeft.AngularVelocity, 0.1f);
        Assert.Equal(rolling * 60f / (2f * MathF.PI), car.RearLeft.Rpm, 1f);
        // A wheel without contact counts as slip 1, which lies outside the range, so lost contact
        // fails too.
        Assert.InRange(car.RearLeft.GetGroundHit(out var hit) ? MathF.Abs(hit.ForwardSlip) : 1f, 0f, 0.05f);
    }

    [Fact]
    public void Wheel_off_the_ground_reports_no_contact_and_hangs_at_full_travel()
    {
        using var runner = new HeadlessRunner();
        TestCar car = null!;
        runner.Load("s", scene => car = TestCar.Build(scene, new Vector3(0f, 50f, 0f)));
        runner.Step(2, 0.02f);
        var w = car.FrontRight;
        Assert.False(w.IsGrounded);
        Assert.False(w.GetGroundHit(out _));
        w.GetWorldPose(out var position, out _);
        Assert.Equal(w.Transform.Position.Y - w.SuspensionDistance, position.Y, 3);
    }

    [Fact]
    public void A_wheel_in_the_air_spins_up_at_torque_over_inertia_and_its_brake_takes_spin_off_at_the_same_rate()
    {
        using var runner = new HeadlessRunner();
        TestCar car = null!;
        // Falling with nothing below: a body at rest in the air would go to sleep and stop its wheels' steps.
        runner.Load("s", scene => car = TestCar.Build(scene, new Vector3(0f, 50f, 0f)));
        var w = car.RearLeft;
        // A solid disc: ½ · 20 · 0.35² = 1.225 kg·m².
        var inertia = 0.5f * w.WheelMass * w.Radius * w.Radius;

        car.Drive(100f);
        runner.Step(25, 0.02f);
        // 25 steps are 0.5 s, so 100 N·m gives 100 · 0.5 / 1.225, about 40.8 rad/s.
        var spun = 100f * 0.5f / inertia;
        Assert.All(car.Wheels, wheel => Assert.Equal(spun, wheel.AngularVelocity, 0.01f));
        // The pose turns about the axle by the spin's integral, kept within a turn.
        w.GetWorldPose(out _, out var pose);
        // Undoing the mount's rotation leaves only the turn about the local x axle, which takes +y
        // to (0, cos, sin); Atan2 of Z and Y then gives the angle.
        var spoke = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(w.Transform.Rotation) * pose);
        var angle = MathF.Atan2(spoke.Z, spoke.Y);
        // Spin grows evenly from zero, so the angle is the mean spin times 0.5 s: about 10.2 rad,
        // or 1.6 turns.
        var expected = 0.5f * spun * 0.5f;
        // Atan2 knows the angle only within one turn, so whole turns are taken off the difference.
        // Adding the end spin once per 0.02 s step would overshoot by about 0.41 rad, so the 0.05
        // limit demands a finer integration.
        Assert.InRange(MathF.Abs(MathF.IEEERemainder(angle - expected, MathF.Tau)), 0f, 0.05f);

        // A brake that can't stop the wheel in one step takes torque over inertia off each second, and no more.
        car.Drive(0f, rearBrakeTorque: 20f);
        runner.Step(50, 0.02f);
        // One second of 20 N·m takes off 20 / 1.225 = 16.3 rad/s, leaving about 24.5.
        Assert.Equal(spun - 20f / inertia, w.AngularVelocity, 0.01f);
        Assert.Equal(spun, car.FrontLeft.AngularVelocity, 0.01f);
        runner.Step(100, 0.02f);
        // Two more seconds could take off 32.7 rad/s, more than is left, so the brake must stop at
        // zero and not turn the wheel backwards.
        Assert.Equal(0f, w.AngularVelocity);

        car.Drive(5000f);
        runner.Step(25, 0.02f);
        // Unlimited, 5000 N·m for 0.5 s would add about 2040 rad/s; the spin has to end exactly on
        // the cap.
        Assert.Equal(w.MaxSpin, car.FrontRight.AngularVelocity);
    }

    // Wheels on a body that moves: the push and the grip act on both, and only the slip between them counts.
    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(3f, 0f)]
    public void A_car_on_a_free_slab_pushes_and_drags_it_as_hard_as_it_is_pushed_and_dragged(float carSideways, float slabSideways)
    {
        using var runner = new HeadlessRunner();
        TestCar car = null!;
        RigidBody slab = null!;
        runner.Load("s", scene =>
        {
            slab = PhysicsTestKit.Crate(scene, Vector3.Zero, "slab", mass: 2000f, size: new Vector3(8f, 0.4f, 8f)).Body;
            // Low enough that the wheels start pressed to the end of their travel.
            car = TestCar.Build(scene, new Vector3(0f, 0.7f, 0f));
        });
        // With gravity off for both, the forces left are those between car and slab, so their
        // summed momentum must stay what it was.
        slab.UseGravity = false;
        car.Body.UseGravity = false;
        car.Body.Velocity = new Vector3(carSideways, 0f, 0f);
        slab.Velocity = new Vector3(slabSideways, 0f, 0f);
        var sideways = TestCar.Mass * carSideways + 2000f * slabSideways;

        runner.Step(15, 0.02f);

        // Makes sure the springs really pushed; two bodies that never touched would also pass the
        // momentum checks below.
        Assert.True(car.Velocity.Y > 0.5f, $"the springs threw the car off at only {car.Velocity.Y} m/s");
        Assert.Equal(0f, TestCar.Mass * car.Velocity.Y + 2000f * slab.Velocity.Y, 1f);
        Assert.Equal(sideways, TestCar.Mass * car.Velocity.X + 2000f * slab.Velocity.X, 1f);
        // At equal speeds there is no slip and so no sideways force; with the slab at rest, grip
        // must slow the car.
        if (carSideways == slabSideways)
            Assert.Equal(carSideways, car.Velocity.X, 0.01f);
        else
            Assert.True(car.Velocity.X < carSideways - 0.2f, $"no grip on the slab: {car.Velocity.X} m/s");
    }

    [Fact]
    public void Driving_from_open_ground_onto_a_fine_mesh_keeps_the_wheels_ground_list_as_it_was_made()
    {
        using var runner = new HeadlessRunner();
        TestCar car = null!;
        runner.Load("s", scene =>
        {
            TestGround.Grid(scene, 40f, 2, name: "open");
            // Cells of 1.5 m: about a hundred triangles round the wheels, where the open ground has a handful.
            TestGround.Grid(scene, 40f, 27, name: "fine").Owner.Transform.Position = new Vector3(0f, 0f, 40f);
            car = TestCar.Build(scene, new Vector3(0.3f, 0.65f, 0.2f));
        });
        runner.RunFor(1f);
        var ground = car.Body.GroundNear;
        // The count here, with the car on the coarse mesh of 8 triangles, is the low mark; the
        // loop looks for the high one.
        var (capacity, fewest, most) = (ground.Capacity, ground.Count, 0);
        car.Drive(900f);
        for (var i = 0; i < 150; i++)
        {
            runner.Step(1, 0.02f);
            most = Math.Max(most, ground.Count);
        }
        // The fine mesh begins at z = 20 and the rear wheels sit 1.3 m behind the origin, so past
        // 25 the whole car is on it.
        Assert.True(car.Position.Z > 25f, $"only reached z = {car.Position.Z}");
        Assert.All(car.Wheels, w => Assert.Equal("fine", w.GetGroundHit(out var hit) ? hit.Collider.Owner.Name : null));
        // Grown inside a step, the list would allocate there: it is made big enough for any course at the start.
        Assert.InRange(fewest, 1, 16);
        // At least 64 entries prove that the fine mesh really filled the list; otherwise an
        // unchanged capacity would show nothing.
        Assert.InRange(most, 64, capacity);
        Assert.Equal(capacity, ground.Capacity);
    }

    [Fact]
    public void Ground_added_under_a_standing_car_carries_it_from_the_next_step()
    {
        var (runner, car) = CarOnGround();
        using var owner = runner;
        runner.RunFor(1f);
        Assert.All(car.Wheels, w => Assert.Equal("ground", w.GetGroundHit(out var hit) ? hit.Collider.Owner.Name : null));

        // A plate 5 cm thick under all four wheels, well inside the ground the wheels had already gathered.
        PhysicsTestKit.StaticBox(runner.Scene, new Vector3(0.3f, 0.025f, 0.2f), new Vector3(4f, 0.05f, 6f), "plate");
        // A single step is allowed, so ground gathered earlier must not outlive the change to the
        // scene. The plate is centred under the car and reaches past the wheels at ±0.8 m and ±1.3
        // m.
        runner.Step(1, 0.02f);
        Assert.All(car.Wheels, w => Assert.Equal("plate", w.GetGroundHit(out var hit) ? hit.Collider.Owner.Name : null));
    }

    [Fact]
    public void More_tyre_steps_change_the_integration_not_the_outcome()
    {
        float Run(int steps)
        {
            var (runner, car) = CarOnGround();
            using var owner = runner;
            // Giving both counts the same value fixes the number of tyre steps whichever side of
            // the speed threshold the car is on.
            foreach (var w in car.Wheels) w.ConfigureVehicleSubsteps(200f, steps, steps);
            runner.RunFor(1f);
            for (var i = 0; i < 150; i++)
            {
                car.Drive(600f);
                runner.Step(1, 0.02f);
            }
            return car.Velocity.Z;
        }
        var coarse = Run(3);
        var fine = Run(15);
        // Shows that the setting reaches the integration; if it were ignored, the closeness check
        // below would pass by itself.
        Assert.NotEqual(coarse, fine);
        Assert.InRange(MathF.Abs(fine - coarse), 0f, 0.2f);
    }
}

public class DeterminismTests
{
    /// <summary>
    /// Each call builds its own runner with the same seed, so two races share no scene. The trace
    /// holds position then velocity per car per step, 300 · 3 · 2 = 1800 entries.
    /// </summary>
    private static List<Vector3> Race()
    {
        using var runner = new HeadlessRunner(seed: 7);
        var cars = new List<TestCar>();
        runner.Load("s", scene =>
        {
            TestGround.Grid(scene, 400f, 40);
            PhysicsTestKit.StaticBox(scene, new Vector3(0f, 1f, 40f), new Vector3(30f, 2f, 1f), layer: 11);
            for (var i = 0; i < 3; i++) cars.Add(TestCar.Build(scene, new Vector3(i * 2.5f - 2.5f, 0.65f, i * 1.5f), name: $"car{i}"));
        });
        var trace = new List<Vector3>();
        for (var step = 0; step < 300; step++)
        {
            for (var i = 0; i < cars.Count; i++)
            {
                if (step == 100) cars[i].SetDrift();
                // Torque and steering phase differ by car, so the three paths differ, yet both
                // depend only on step and index and repeat exactly.
                cars[i].Drive(900f + 100f * i, 0f, step > 100 ? 17f * MathF.Sin(step * 0.05f + i) : 0f);
            }
            runner.Step(1, 0.02f);
            foreach (var car in cars)
            {
                trace.Add(car.Position);
                trace.Add(car.Velocity);
            }
        }
        return trace;
    }

    [Fact]
    public void Same_inputs_give_bit_identical_trajectories()
    {
        var first = Race();
        var second = Race();
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            // Comparing bits allows no rounding and even tells 0 from −0. A failing index leads
            // back to its source: 605 is step 605 / 6 = 100, car (605 % 6) / 2 = 2, and being odd,
            // a velocity.
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i].X), BitConverter.SingleToInt32Bits(second[i].X));
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i].Y), BitConverter.SingleToInt32Bits(second[i].Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i].Z), BitConverter.SingleToInt32Bits(second[i].Z));
        }
    }
}
