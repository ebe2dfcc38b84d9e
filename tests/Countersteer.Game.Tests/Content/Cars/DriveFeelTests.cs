/*
 * Drives the catalog cars through the pedals and steering and judges what the real physics makes
 * of it. The per-car tests share one path: a DriveFixture is built, the gas is held until RunUntil
 * reports the wanted speed, the controls are changed, and the run is stepped while a time, a
 * distance or a peak is gathered. The figures go to the test output before the final asserts judge
 * them. The barrier test stands apart: it resets the shared game state, then builds the drive
 * scene itself with a HeadlessRunner.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Content.Scenes;
using Xunit.Abstractions;

using Countersteer.Game.Tests.Content.Scenes;

namespace Countersteer.Game.Tests.Content.Cars;

/// <summary>
/// How the catalog cars feel, measured with real physics on a bare lot and driven through the on-screen
/// controls: acceleration, top speed against the speed rating, a held drift, grip off the gas, and braking.
/// </summary>
public sealed class DriveFeelTests(ITestOutputHelper output)
{
    /// <summary>Speed 80 is 32 m/s. Only the rear wheels brake and most of the weight sits over the front axle, so it takes a while.</summary>
    public const float BrakingDistanceFrom80 = 100f;

    /// <summary>
    /// Car numbers start at 1 and end at the catalog's count, so a car added to the catalog is
    /// tested with no change here. DriftFeelTests draws its cars from this list too.
    /// </summary>
    public static TheoryData<int> AllCars()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= CarCatalog.Cars.Count; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    [Trait("Category", "Sweep")]
    public void Full_gas_from_rest_reaches_speed_60(int car)
    {
        using var drive = new DriveFixture(car);
        drive.Press(drive.Rig.Gas);
        // RunUntil gives null when the speed is not reached within the 15 seconds, and that alone
        // fails the test; the time itself is only reported.
        var seconds = drive.RunUntil(() => drive.Car.speed >= 60f, 15f);
        output.WriteLine($"Car{car}: speed 60 after {seconds:0.00} s");
        Assert.NotNull(seconds);
    }

    [Fact]
    [Trait("Category", "Sweep")]
    public void A_higher_speed_rating_means_a_higher_measured_top_speed()
    {
        var measured = new List<(CarDefinition Definition, float Top)>();
        for (var n = 1; n <= CarCatalog.Cars.Count; n++)
        {
            // The lot has to outlast the run: a car holding speed 80, which is 32 m/s, covers 1280
            // m in the 40 seconds.
            using var drive = new DriveFixture(n, groundSize: 9000f);
            drive.Press(drive.Rig.Gas);
            var top = 0f;
            for (var i = 0; i < 40f / DriveFixture.Frame; i++)
            {
                drive.Frames();
                top = MathF.Max(top, drive.Car.speed);
            }
            measured.Add((drive.Rig.Car.Definition, top));
            output.WriteLine($"{drive.Rig.Car.Definition.Id} rating {drive.Rig.Car.Definition.SpeedRating:0.00} maxSpeed {drive.Car.maxSpeed} top {top:0.0}");
        }
        var byRating = measured.OrderBy(m => m.Definition.SpeedRating).ToList();
        // After sorting, each car is compared with the one rated just below it. Two cars with the
        // same rating ask nothing of each other, so only a real step up in rating must show as a
        // strictly higher top speed.
        for (var i = 1; i < byRating.Count; i++)
            if (byRating[i].Definition.SpeedRating > byRating[i - 1].Definition.SpeedRating)
                Assert.True(byRating[i].Top > byRating[i - 1].Top,
                    $"{byRating[i].Definition.Id} (rating {byRating[i].Definition.SpeedRating}) tops {byRating[i].Top:0.0}, {byRating[i - 1].Definition.Id} (rating {byRating[i - 1].Definition.SpeedRating}) {byRating[i - 1].Top:0.0}");
    }

    /// <summary>Every car, entering at speed 40 and 65 to the left, at 55 and 80 to the right: players drift fast too.</summary>
    public static TheoryData<int, float, bool> DriftEntries()
    {
        var data = new TheoryData<int, float, bool>();
        for (var n = 1; n <= CarCatalog.Cars.Count; n++)
        {
            data.Add(n, 40f, false);
            data.Add(n, 55f, true);
            data.Add(n, 65f, false);
            data.Add(n, 80f, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DriftEntries))]
    public void Full_steer_with_the_gas_held_holds_a_drift_without_spinning(int car, float entry, bool right)
    {
        using var drive = new DriveFixture(car);
        drive.Press(drive.Rig.Gas);
        Assert.NotNull(drive.RunUntil(() => drive.Car.speed >= entry, 30f));
        var entrySpeed = drive.Car.speed;
        drive.Press(right ? drive.Rig.Right : drive.Rig.Left);

        var longest = 0;
        var run = 0;
        var maxAngle = 0f;
        float runStartPoints = 0f, bestGrowth = 0f;
        for (var i = 0; i < 5f / DriveFixture.Frame; i++)
        {
            drive.Frames();
            var angle = drive.Car.DriftAngle;
            maxAngle = MathF.Max(maxAngle, angle);
            // One frame outside the band ends the run, whether the car straightens below 15
            // degrees or swings past 60, so separate short slides never add up to a long one.
            if (angle is >= 15f and <= 60f)
            {
                if (run == 0) runStartPoints = drive.Car.tempDrift;
                run++;
                // The growth is taken over the longest run only: after runs of 150 and then 90
                // frames, the figure from the 150 stays. It counts from the first frame inside the
                // band, so points gained before that are left out.
                if (run > longest)
                {
                    longest = run;
                    bestGrowth = drive.Car.tempDrift - runStartPoints;
                }
            }
            else run = 0;
        }
        var held = longest * DriveFixture.Frame;
        output.WriteLine($"Car{car} {(right ? "right" : "left")}: entry speed {entrySpeed:0.0}, drift held {held:0.00} s, max angle {maxAngle:0.0}, points grew {bestGrowth:0.0}");
        // Guards the test's own setup: RunUntil stops at the first frame at or above the entry
        // speed, so a larger overshoot would mean the slide began faster than the case says.
        Assert.InRange(entrySpeed, entry, entry + 5f);
        Assert.True(held >= 2f, $"a 15-60 degree slide lasted only {held:0.00} s");
        Assert.True(maxAngle < 90f, $"the car spun: {maxAngle:0.0} degrees");
        Assert.True(bestGrowth > 0f, "tempDrift did not grow during the slide");
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Half_steer_off_the_gas_grips(int car)
    {
        using var drive = new DriveFixture(car);
        drive.Press(drive.Rig.Gas);
        Assert.NotNull(drive.RunUntil(() => drive.Car.speed >= 48f, 15f));
        drive.Release(drive.Rig.Gas);
        drive.Tilt(0.5f);
        var startHeading = drive.Rig.Car.Driven.Transform.Forward;
        var maxAngle = 0f;
        var frames = 0;
        // The car coasts, so the loop ends once it drops below 30; the 3 second limit ends it for
        // a car that slows too little.
        while (drive.Car.speed >= 30f && frames < 3f / DriveFixture.Frame)
        {
            drive.Frames();
            frames++;
            maxAngle = MathF.Max(maxAngle, drive.Car.DriftAngle);
        }
        var turned = Maths.Angle(startHeading, drive.Rig.Car.Driven.Transform.Forward);
        output.WriteLine($"Car{car}: {frames * DriveFixture.Frame:0.00} s at speed 30-50, max angle {maxAngle:0.0}, turned {turned:0} degrees");
        // Without this check a car that ignored the steering would pass, since driving straight on
        // also keeps the slide angle near zero.
        Assert.True(turned > 20f, $"the car hardly turned ({turned:0.0} degrees)");
        Assert.True(maxAngle < 10f, $"the car slid at {maxAngle:0.0} degrees");
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Full_brake_from_speed_80_stops_within_the_stated_distance(int car)
    {
        using var drive = new DriveFixture(car);
        drive.Press(drive.Rig.Gas);
        Assert.NotNull(drive.RunUntil(() => drive.Car.speed >= 80f, 30f));
        drive.Release(drive.Rig.Gas);
        drive.Press(drive.Rig.Brake);
        var start = drive.Position;
        // Going into reverse counts as stopped too, because a brake still held could otherwise
        // carry the car backwards past the moment its speed was under 0.5.
        var seconds = drive.RunUntil(() => drive.Car.speed < 0.5f || drive.Car.isReverse, 10f);
        var distance = Vector3.Distance(start, drive.Position);
        output.WriteLine($"Car{car}: stopped from 80 in {distance:0.0} m, {seconds:0.00} s");
        Assert.NotNull(seconds);
        Assert.True(distance <= BrakingDistanceFrom80, $"took {distance:0.0} m");
    }

    [Fact]
    public void Hitting_a_barrier_on_the_obstacle_layer_loses_the_drift_under_way()
    {
        CountersteerGame.ResetSharedState();
        using var runner = new HeadlessRunner();
        DriveTestRig rig = null!;
        runner.Load(SceneNames.DriveTest, scene =>
        {
            rig = DriveTestScene.Build(scene, 5);
            // Facing the short barrier at (30, 20), twenty metres up the lot.
            rig.Car.Root.Transform.Position = new Vector3(30f, 0f, 0f);
        });
        runner.Step(25);
        rig.Gas.Press();
        var car = rig.Car.Controller;
        var hit = false;
        for (var i = 0; i < 150 && !hit; i++)
        {
            // A drift under way whatever the car is doing, so the loss shows.
            if (car.tempDrift == 0f) car.tempDrift = 55.5f;
            runner.Step(1);
            hit = car.LostPoints > 0;
        }
        Assert.True(hit, "no crash reported against the barrier");
        // The 55.5 put in above is reported as 55, so the lost points are cut to a whole number,
        // not rounded up, while the running drift goes back to exactly zero.
        Assert.Equal(55, car.LostPoints);
        Assert.Equal(0f, car.tempDrift);
    }
}
