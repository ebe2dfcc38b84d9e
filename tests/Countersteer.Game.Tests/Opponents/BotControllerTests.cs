/*
 * Checks how an opponent car turns wall distances, speed and drift into steering, gas and brake,
 * and how it goes through a put-back and the end of a race. Tests of single decisions build a
 * course in a BotFixture, call Hold to pin the car at a pose and speed for one fixed step, and
 * read the inputs the bot wrote. Hold switches the car controller off, so tests that need driving
 * or timed changes use Steps instead. The last two call the angle and look-steering methods
 * directly, with no fixed step.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Opponents;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Opponents;

public class BotControllerTests
{
    /// <summary>
    /// The sideways curve expected on the wheels while the bot brakes; it is the same for every
    /// bot, unlike DriftSide.
    /// </summary>
    private static readonly WheelFrictionCurve BrakeSide = new(1.5f, 2.1f, 0.5f, 1f, 3f);

    /// <summary>
    /// The sideways curve expected when not braking, rebuilt from the bot's own fields with 0.5
    /// added to its stiffness.
    /// </summary>
    private static WheelFrictionCurve DriftSide(BotController bot) =>
        new(bot.extremeSlip, bot.extremeVal, bot.asymSlip, bot.asymVal, bot.sideStiff + 0.5f);

    [Fact]
    public void Starts_with_its_own_tuning_staggered_gas_and_later_its_own_drift_curve()
    {
        using var f = new BotFixture(c => c.AddBot(Vector3.Zero, 0f, number: 1, steerLength: 30f, brakeLength: 12f, longBrake: 24f));
        var bot = f.Bot;
        var car = bot.carController;
        Assert.Same(bot.Owner.GetComponent<CarController>(), car);
        Assert.InRange(bot.minSpeed, 25f, 29f);
        // Equal to its own floor, so the random minimum speed is a whole number from 25 to 29.
        Assert.Equal(MathF.Floor(bot.minSpeed), bot.minSpeed);
        Assert.InRange(car.DRIFTMULTIPLIYER, 0.7f, 1f);
        Assert.Equal((500f, 150f), (car.motorTorque, car.maxSpeed));
        Assert.Equal((30f, 12f, 24f, 1.4f, 0.9f), (bot.MaxLenght, bot.ShortBrake, bot.LongBrake, bot.BrakeMultipliyer, bot.steerFactor));
        Assert.Equal("Paint", bot.bodyRenderer.Owner.Name);
        Assert.Same(bot.Owner.GetComponent<RigidBody>(), bot.rigid);

        var catalogueSlip = car.extremumSlip;
        // 45 steps are 0.9 s and the car still has its catalogue curve; 10 more make 1.1 s and the
        // bot's own values are in. The change therefore falls between those two times.
        f.Steps(45);
        Assert.Equal(catalogueSlip, car.extremumSlip);
        // Bot number 1 gets 1 ÷ (1 + 1) = 0.5 gas from AddBot.
        Assert.Equal(0.5f, car.gasInput);
        f.Steps(10);
        Assert.Equal((0.77f, 0.56f, 2.12f, 1.11f, 1.15f, 1.01f),
            (car.extremumSlip, car.extremumValue, car.asymptoteSlip, car.asymptoteValue, car.forwardStifness, car.sidewayStifness));

        // 45 + 10 + 460 steps are 10.3 s with the staggered gas still in force; at 10.5 s it has
        // risen to full.
        f.Steps(460);
        Assert.Equal(0.5f, bot.Gas);
        f.Steps(10);
        Assert.Equal(1f, bot.Gas);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(121f, 0f)]      // −0.4 is clamped away
    [InlineData(-121f, 0.4f)]   // above 0.35: the brake set
    public void With_no_wall_in_reach_it_drives_straight_and_only_a_hard_spin_one_way_brakes(float drift, float brake)
    {
        using var f = new BotFixture(c => c.AddBot(Vector3.Zero, 0f, gas: 0.5f));
        // 1.2 s of running, past the moment between 0.9 and 1.1 s when the bot takes its own drift
        // curve.
        f.Steps(60);
        f.Hold(Vector3.Zero, 0f, speed: 50f, drift);
        var car = f.Bot.carController;
        Assert.Equal(0f, car.steerInput);
        Assert.Equal(brake, car.brakeInput, 5);
        Assert.Equal(0.5f, car.gasInput);
        var braking = brake > 0.35f;
        Assert.Equal(!braking, car.isGasGoingUp);
        Assert.Equal(braking ? BrakeSide : DriftSide(f.Bot), f.Bot.carController.FrontRightWheelCollider.SidewaysFriction);
        Assert.Equal(braking ? BrakeSide : DriftSide(f.Bot), f.Bot.carController.RareLeftWheelCollider.SidewaysFriction);
    }

    // Left ray: forward turned 15° left, so a wall face at x = −d·sin 15° is met d along it.
    [Theory]
    [InlineData(-1f, 11f, 60f, 0.45f)]     // a wall ahead-left steers right
    [InlineData(1f, 11f, 60f, -0.45f)]
    [InlineData(-1f, 24f, 150f, -0.0818f)] // past MaxLenght at full speed: a little the other way
    [InlineData(-1f, 11f, 15f, 0f)]        // slow: the ray reaches only 22 × 0.3
    public void A_wall_ahead_to_one_side_steers_away_in_proportion_to_its_nearness(float side, float distance, float speed, float steer)
    {
        // For 11 m the face lies at x = 2.847 and z = 10.625. The box is 0.5 thick, so its centre
        // goes 0.25 further out to put the near face on the ray's end. The steer expected is 0.9 ×
        // (22 − d) ÷ 22: 0.45 at 11 m, and −0.0818 at 24 m, where the difference turns negative.
        var face = distance * MathF.Sin(15f * Maths.Deg2Rad);
        var along = distance * MathF.Cos(15f * Maths.Deg2Rad);
        using var f = new BotFixture(c =>
        {
            c.AddBot(Vector3.Zero, 0f, steerLength: 22f);
            c.Wall(new Vector3(side * (face + 0.25f), 1.5f, along), new Vector3(0.5f, 3f, 8f));
        });
        f.Hold(Vector3.Zero, 0f, speed);
        Assert.Equal(steer, f.Bot.steerInput, 3);
        Assert.Equal(steer, f.Bot.carController.steerInput, 3);
        Assert.Equal(0f, f.Bot.brakeInput);
    }

    /// <summary>
    /// 2048 is 1 &lt;&lt; 11 and 8192 is 1 &lt;&lt; 13, so each mask holds a single layer bit. The
    /// wall is the one that gives 0.45 in the test above; a wall on a layer outside the mask leaves
    /// the steering at 0.
    /// </summary>
    [Theory]
    [InlineData(2048, OpponentLayers.Walls, 0.45f)]
    [InlineData(8192, OpponentLayers.FakeWalls, 0.45f)]
    [InlineData(2048, OpponentLayers.FakeWalls, 0f)]
    [InlineData(8192, OpponentLayers.Walls, 0f)]
    [InlineData(2048, 0, 0f)]
    public void The_rays_see_only_walls_on_the_layers_of_its_mask(int mask, int layer, float steer)
    {
        var face = 11f * MathF.Sin(15f * Maths.Deg2Rad);
        using var f = new BotFixture(c =>
        {
            c.AddBot(Vector3.Zero, 0f, steerLength: 22f, mask: mask);
            c.Wall(new Vector3(-face - 0.25f, 1.5f, 11f * MathF.Cos(15f * Maths.Deg2Rad)), new Vector3(0.5f, 3f, 8f), layer: layer);
        });
        f.Hold(Vector3.Zero, 0f, speed: 60f);
        Assert.Equal(steer, f.Bot.steerInput, 3);
    }

    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(90f, 60f)]
    [InlineData(150f, 80f)]
    [InlineData(150f, 0f)]   // head on at full speed: the normal faces the car, so v is 0, not 1
    public void Anything_ahead_is_a_full_brake_on_the_brake_set(float speed, float wallAngle)
    {
        using var f = new BotFixture(c =>
        {
            // The wall's near face is under 6 m away, inside the 7 m the ray ahead reaches even at
            // low speed, so all the rows must brake.
            c.AddBot(Vector3.Zero, 0f, gas: 0.5f);
            c.Wall(new Vector3(0f, 1.5f, 6f), new Vector3(6f, 3f, 0.5f), wallAngle);
        });
        f.Hold(Vector3.Zero, 0f, speed);
        var car = f.Bot.carController;
        Assert.Equal(1f, car.brakeInput);
        Assert.False(car.isGasGoingUp);
        Assert.Equal(BrakeSide, car.FrontLeftWheelCollider.SidewaysFriction);
        // Braking does not cut the gas by itself: the bot's 0.5 stays below speed 100 and drops to
        // 0 only in the rows at 150.
        Assert.Equal(speed < 100f ? 0.5f : 0f, car.gasInput);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.9f, 1f)]
    public void The_ray_ahead_reaches_seven_metres_when_slow_and_out_to_the_long_brake_at_speed(float speedRatio, float brake)
    {
        // 24 m at full speed, never under 7: a wall 12 m ahead is only braked for by a fast car.
        using var f = new BotFixture(c =>
        {
            c.AddBot(Vector3.Zero, 0f, longBrake: 24f, gas: 0.5f);
            c.Wall(new Vector3(0f, 1.5f, 12f), new Vector3(6f, 3f, 0.5f));
        });
        // With a maxSpeed of 150 the rows run at 15 and 135. The near face is at 11.75 m, beyond
        // the slow reach of 7 and within the fast one.
        f.Hold(Vector3.Zero, 0f, speedRatio * f.Bot.carController.maxSpeed);
        Assert.Equal(brake, f.Bot.brakeInput);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_fast_car_close_beside_a_wall_brakes_by_how_close_it_is(float side)
    {
        // Side rays start 3 behind the car's origin; the wall beside them only, 2 m to one side.
        using var f = new BotFixture(c =>
        {
            c.AddBot(Vector3.Zero, 0f, brakeLength: 16f);
            // The box spans z −4 to −2, behind the car's origin, so the rays that look ahead
            // cannot meet it and only the side rays can cause the brake.
            c.Wall(new Vector3(2.25f * side, 1.5f, -3f), new Vector3(0.5f, 3f, 2f));
        });
        f.Hold(Vector3.Zero, 0f, speed: 20f);
        // The same wall at the same distance is ignored at speed 20, so closeness alone does not
        // brake.
        Assert.Equal(0f, f.Bot.brakeInput);
        f.Hold(Vector3.Zero, 0f, speed: 75f);
        // 1.4 × (16 − 2) ÷ 16
        Assert.Equal(1f, f.Bot.brakeInput);
        // The default multiplier gives 1.4 × 14 ÷ 16 = 1.225, which is clamped to 1 and hides the
        // proportion. With 0.2 the result is 0.175, below the clamp, so the formula itself is
        // tested.
        f.Bot.BrakeMultipliyer = 0.2f;
        f.Hold(Vector3.Zero, 0f, speed: 75f);
        Assert.Equal(0.2f * 14f / 16f, f.Bot.brakeInput, 4);
    }

    [Theory]
    [InlineData(99.9f, 1f)]
    [InlineData(100f, 0f)]
    public void It_coasts_from_speed_100(float speed, float gas)
    {
        // Bot number 0 has a gas of 1 ÷ (0 + 1) = 1, so the limit shows as a clean step from 1 to
        // 0.
        using var f = new BotFixture(c => c.AddBot(Vector3.Zero, 0f));
        f.Hold(Vector3.Zero, 0f, speed);
        Assert.Equal(gas, f.Bot.carController.gasInput);
    }

    [Fact]
    public void Fifty_slow_steps_over_the_race_ask_for_a_put_back()
    {
        using var f = new BotFixture(c => c.AddBot(Vector3.Zero, 0f));
        // The 10 steps at speed 20 neither count nor clear the count: 30 + 19 = 49 slow steps
        // leave the request unset, and the fiftieth sets it and returns the counter to 0.
        for (var i = 0; i < 30; i++) f.Hold(Vector3.Zero, 0f, speed: 1f);
        for (var i = 0; i < 10; i++) f.Hold(Vector3.Zero, 0f, speed: 20f);
        for (var i = 0; i < 19; i++) f.Hold(Vector3.Zero, 0f, speed: 1.9f);
        Assert.False(f.Bot.reSpawn);
        Assert.Equal(49, f.Bot.reSpawnCounter);
        f.Hold(Vector3.Zero, 0f, speed: 0f);
        Assert.True(f.Bot.reSpawn);
        Assert.Equal(0, f.Bot.reSpawnCounter);
    }

    [Fact]
    public void Put_back_it_blinks_every_third_step_passes_through_the_player_and_waits_for_them_to_leave()
    {
        using var f = new BotFixture(c => c.AddBot(Vector3.Zero, 0f, gas: 1f));
        var bot = f.Bot;
        f.Steps(40);
        // Called here directly instead of through a guide, so the test raises the shared
        // Respawning flag itself. The bot must lower it again on release.
        bot.RespawnHandle();
        PathOccilator.Respawning = true;
        Assert.Equal(OpponentLayers.PutBack, bot.Owner.Layer);
        var botAt = bot.Transform.Position;
        // The player's car parked across the bot's.
        var playerAt = botAt + new Vector3(1.5f, 0f, 0.5f);
        // Moved only after the bot is on the put-back layer; overlapping earlier would let the two
        // cars push each other apart.
        f.Course.Player.Root.Transform.Position = playerAt;

        var changes = new List<int>();
        var shown = true;
        for (var step = 1; step <= 120; step++)
        {
            f.Steps();
            if (bot.bodyRenderer.Enabled != shown) changes.Add(step);
            shown = bot.bodyRenderer.Enabled;
            Assert.True(bot.respawning);
            Assert.Equal(0f, bot.carController.gasInput);
        }
        // 120 steps with a change on every third give 40 changes. A bot with nobody near is
        // released after 71 steps, so the overlapping player is what holds this one back.
        Assert.Equal(Enumerable.Range(1, 40).Select(i => 3 * i), changes);
        Assert.True(PathOccilator.Respawning);
        // Neither car was pushed off and the bot still stands on its wheels.
        Assert.True(Vector3.Distance(playerAt, f.Course.Player.Driven.Transform.Position) < 0.1f);
        Assert.True(Vector3.Distance(botAt, bot.Transform.Position) < 0.1f);

        // 8 m to the side is clear of the bot, and the very next step must undo the whole put-back
        // state: layer, blink counter, renderer and shared flag.
        f.Course.Player.Root.Transform.Position = botAt + new Vector3(8f, 0f, 0f);
        f.Steps();
        Assert.False(bot.respawning);
        Assert.True(bot.bodyRenderer.Enabled);
        Assert.Equal((0, false, 0), (bot.blinkerCount, bot.RendererState, bot.Owner.Layer));
        Assert.False(PathOccilator.Respawning);
        f.Steps(10);
        Assert.Equal(1f, bot.carController.gasInput);
    }

    [Fact]
    public void After_the_finish_it_brakes_by_a_new_random_force_each_step_and_switches_its_car_off_when_slow()
    {
        using var f = new BotFixture(c => c.AddBot(Vector3.Zero, 0f, gas: 1f));
        var car = f.Bot.carController;
        // 4 s at full gas, to have speed enough for the braking to last many steps.
        f.Steps(200);
        Assert.True(car.speed > 20f, $"speed {car.speed}");
        f.Bot.RaceEnded = true;
        var brakes = new HashSet<float>();
        var steps = 0;
        // Once the car is off, the test stops before steps++, so steps holds the number of steps
        // run. The limit of 1000 ends the loop if the car never slows.
        while (car.Enabled && steps++ < 1000)
        {
            f.Steps();
            Assert.InRange(car.brakeInput, 0.2f, 1f);
            Assert.Equal((0f, 0f), (car.gasInput, car.steerInput));
            brakes.Add(car.brakeInput);
        }
        Assert.False(car.Enabled);
        Assert.True(car.speed < 4f);
        // Repeats are allowed, but a force drawn once and kept would give a count of 1.
        Assert.True(brakes.Count > steps / 2, $"{brakes.Count} forces in {steps} steps");
    }

    /// <summary>
    /// The sign is that of the cross product along the normal: (1, 0, 0) × (0, 0, 1) = (0, −1, 0),
    /// so about +Y the angle is −90. Length does not matter, as the vector (0, 0, 2) shows, and
    /// opposite vectors give +180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]  // right to forward turns left seen from above
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 2f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    public void AngleSigned_turns_from_the_first_vector_to_the_second_about_the_normal(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, BotController.AngleSigned(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.UnitY), 3);

    [Fact]
    public void SteerLook_steers_against_its_angle_brakes_when_fast_and_logs_it_outside_the_dead_band()
    {
        using var f = new BotFixture(c => c.AddBot(Vector3.Zero, 0f));
        var bot = f.Bot;
        bot.carController.speed = 20f;
        bot.Transform.SetPositionAndRotation(new Vector3(10f, 1f, 0f), Rotations.Euler(0f, 90f, 0f));

        // A target at the bot's own position makes an angle of 0, inside the dead band, so
        // steering and brake stay 0.
        bot.Target = bot.Transform.Position;
        bot.SteerLook();
        Assert.Equal((0f, 0f, 0f), (bot.angle, bot.steerInput, bot.brakeInput));

        // (10, 1, 0) × (0, 0, 10) = (10, −100, 0): 10 along the facing, and the two points are square to each other.
        bot.Target = new Vector3(0f, 0f, 10f);
        // The bot faces +x, so the 10 along its facing makes the angle positive. Steering is the
        // angle negated and the brake is half of it; neither is clamped here.
        bot.SteerLook();
        Assert.Equal(90f, bot.angle, 3);
        Assert.Equal(-90f, bot.steerInput, 3);
        Assert.Equal(45f, bot.brakeInput, 3);
        Assert.Contains(f.Runner.Lines, l => l.Message == "killin it " + bot.angle.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.StartsWith("killin it 90", f.Runner.Lines[^1].Message);
    }
}
