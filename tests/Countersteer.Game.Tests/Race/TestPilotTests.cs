/*
 * Checks that TestPilot can steer a car round a course, free it from a barrier and finish a race.
 * The first two tests build the drive test lot, put the pilot on the car with a closed line of
 * points, step the runner frame by frame and judge by the car's position alone. The last leaves
 * the whole run to RaceSimulator. The game keeps shared static state, so the lot tests reset it
 * before they build, and Dispose resets it again after each case.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Content.Scenes;
using Countersteer.Game.Race;
using Xunit.Abstractions;

namespace Countersteer.Game.Tests.Race;

public sealed class TestPilotTests(ITestOutputHelper output) : IDisposable
{

    public void Dispose() => CountersteerGame.ResetSharedState();

    // A round course of a given radius, starting under the car and bending right.
    private static Vector3[] Circle(Vector3 start, float radius, float spacing = 3f)
    {
        // Point 0 is the centre minus the radius along X, which is the start itself. Z grows first
        // from there, so the line leaves the car straight ahead and then bends towards +X.
        var centre = start + new Vector3(radius, 0f, 0f);
        // Rounded down, so the real gap is slightly over the spacing: a radius of 60 at 3 m gives
        // 125 points about 3.02 m apart.
        var n = (int)(MathF.Tau * radius / spacing);
        var line = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            line[i] = centre + new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
        }
        return line;
    }

    [Theory]
    [InlineData(1, 60f)]
    [InlineData(1, 30f)]
    [InlineData(20, 45f)]
    public void The_pilot_keeps_the_car_on_a_round_course(int carNumber, float radius)
    {
        CountersteerGame.ResetSharedState();
        using var runner = new HeadlessRunner(seed: 3);
        DriveTestRig rig = null!;
        runner.Load(SceneNames.DriveTest, scene => rig = DriveTestScene.Build(scene, carNumber, props: false, groundSize: 2000f));
        var line = Circle(rig.Car.Driven.Transform.Position, radius);
        var centre = rig.Car.Driven.Transform.Position + new Vector3(radius, 0f, 0f);
        rig.Car.Driven.AddComponent(new TestPilot { line = line });

        var worst = 0f;
        var travelled = 0f;
        var last = rig.Car.Driven.Transform.Position;
        // 1000 frames, which at 25 a second are the 40 s named in the messages.
        for (var frame = 0; frame < 25 * 40; frame++)
        {
            runner.Step(1);
            var p = rig.Car.Driven.Transform.Position;
            travelled += Vector3.Distance(p, last);
            last = p;
            // Frames 0 to 125, about the first five seconds, don't count towards the worst error.
            // Height is dropped from both points, and the absolute value makes cutting inside as
            // bad as running wide.
            if (frame > 25 * 5) worst = MathF.Max(worst, MathF.Abs(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(centre.X, 0, centre.Z)) - radius));
        }
        output.WriteLine($"car {carNumber} r {radius}: {travelled:0} m in 40 s, worst off the line {worst:0.0} m, drift {rig.Car.Controller.totalDrift:0}");
        Assert.True(worst < 8f, $"{worst:0.0} m off the line");
        // The car starts on the circle, so one that never moved would pass the check above. 400 m
        // in 40 s asks for an average of 10 m/s.
        Assert.True(travelled > 400f, $"only {travelled:0} m in 40 s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pilot_nose_first_in_a_barrier_backs_out_and_drives_on(bool keyboard)
    {
        CountersteerGame.ResetSharedState();
        using var runner = new HeadlessRunner(seed: 3) { ReadsInput = keyboard };
        DriveTestRig rig = null!;
        var start = Vector3.Zero;
        runner.Load(SceneNames.DriveTest, scene =>
        {
            rig = DriveTestScene.Build(scene, 1, props: false, groundSize: 2000f);
            start = rig.Car.Driven.Transform.Position;
            // A long barrier across the nose, the course running along it to the right.
            var wall = scene.CreateObject("Barrier");
            // The box is 1 m deep, so its near face stands 2.9 m ahead of the car's position, and
            // it reaches 30 m to either side.
            wall.Transform.Position = start + new Vector3(0f, 1f, 3.4f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(60f, 2f, 1f) });
        });
        // The centre lies 40 m behind the car, so point 0 is the car's start and the line sets off
        // sideways along the barrier before it curves away. 84 points on a 251 m circle are about
        // 3 m apart.
        var centre = start - new Vector3(0f, 0f, 40f);
        var line = Enumerable.Range(0, 84).Select(i => centre + new Vector3(MathF.Sin(MathF.Tau * i / 84), 0f, MathF.Cos(MathF.Tau * i / 84)) * 40f).ToArray();
        // The same flag switches the runner's input reading and the pilot's keyboard mode, so the
        // two have to change together.
        rig.Car.Driven.AddComponent(new TestPilot { line = line, keyboard = keyboard });

        var away = false;
        // At most 750 frames, ended early once the car is more than 30 m from its start, farther
        // than shuffling to and fro at the barrier would take it.
        for (var frame = 0; frame < 25 * 30 && !away; frame++)
        {
            runner.Step(1);
            away = Vector3.Distance(rig.Car.Driven.Transform.Position, start) > 30f;
        }
        Assert.True(away, $"still at {rig.Car.Driven.Transform.Position - start} after 30 s");
    }

    // Cars and courses on which the keyboard pilot once sat nose first in a barrier, or lost its steer when it
    // pressed the other steer key before letting go of the first.
    [Theory]
    [InlineData("stadium", 12)]
    [InlineData("forest", 18)]
    [InlineData("Tunnel", 10)]
    [InlineData("City", 12)]
    public void The_keyboard_pilot_finishes_a_race(string scene, int car)
    {
        var result = RaceSimulator.Run(new SimulationRequest(scene, car, Keyboard: true, MaxSeconds: 150f));
        Assert.True(result.Finished, $"{scene}, car {car}: not finished after {result.Seconds:0} s");
    }
}
