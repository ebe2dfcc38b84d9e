/*
 * Tests the wheel emitters on a whole car: whether each wheel lays a section in a step, and which
 * earlier section it links to. Drive sets the drift score and the velocity before each step, and
 * the emitters then add sections to the builder published in GameManager.skidController. A wheel
 * remembers its open strip in lastSkid, where -1 means none. The tests compare that value and the
 * builder's markIndex before and after a change in drift, switch, ground contact or builder.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Content.Scenes;
using Countersteer.Game.Effects;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Effects;

/// <summary>
/// A catalog car on the test lot with its controller switched off, so each test sets the drift score itself;
/// the body is pushed forward at a steady speed and every frame is one fixed step.
/// </summary>
public sealed class SkidWheelsTests : IDisposable
{
    private static readonly Vector3 Velocity = new(0f, 0f, 8f);
    private readonly HeadlessRunner runner = new();
    private readonly DriveTestRig rig;

    public SkidWheelsTests()
    {
        CountersteerGame.ResetSharedState();
        DriveTestRig built = null!;
        runner.Load(SceneNames.DriveTest, scene =>
        {
            built = DriveTestScene.Build(scene, 8, props: false, groundSize: 400f);
            // A running controller could overwrite tempDrift between the test's assignment and the
            // emitters' reading of it.
            built.Car.Controller.Enabled = false;
        });
        rig = built;
        // Settle on the springs.
        runner.Step(40, 0.02f);
    }

    public void Dispose()
    {
        runner.Dispose();
        GameManager.skidController = null;
        CountersteerGame.ResetSharedState();
    }

    private skidmarks Marks => GameManager.skidController!;
    /// <summary>
    /// The order follows WheelColliders on every call, so arrays of slots taken at different times
    /// can be compared wheel by wheel.
    /// </summary>
    private SkidWheels[] Wheels => rig.Car.WheelColliders.Select(w => w.Owner.GetComponent<SkidWheels>()!).ToArray();

    private void Drive(int steps, float tempDrift = 10f)
    {
        for (var i = 0; i < steps; i++)
        {
            rig.Car.Controller.tempDrift = tempDrift;
            // Set again before each step because springs and friction change the speed. At 8 m/s a
            // step of 0.02 s moves the car 0.16 m.
            rig.Car.RigidBody.Velocity = Velocity;
            runner.Step(1, 0.02f);
        }
    }

    [Fact]
    public void The_lot_gives_each_wheel_an_emitter_that_finds_its_car_and_the_manager_finds_the_builder()
    {
        Assert.Same(rig.Manager.Owner.GetComponent<skidmarks>(), GameManager.skidController);
        Assert.All(Wheels, w =>
        {
            Assert.Same(rig.Car.Controller, w.carController);
            Assert.Same(rig.Car.RigidBody, w.rb);
            Assert.Same(w.Owner.GetComponent<WheelCollider>(), w.wheelCollider);
            Assert.Equal(-1, w.lastSkid);
        });
    }

    [Fact]
    public void A_drifting_car_lays_one_strip_per_wheel_ahead_of_each_contact_point()
    {
        Drive(5);

        // Five steps with four wheels give 20 sections.
        Assert.Equal(20, Marks.markIndex);
        foreach (var wheel in Wheels)
        {
            var last = Marks.skids[wheel.lastSkid];
            // Chained back through this wheel's own sections to the one that began the strip.
            var previous = Marks.skids[last.LastIndex];
            // The wheels take turns in one shared run of slots, so a wheel's previous section lies
            // four slots back.
            Assert.Equal(wheel.lastSkid - 4, last.LastIndex);
            Assert.Equal(0.16f, last.Pos.Z - previous.Pos.Z, 3);
            // Taking off the lift along the normal leaves the point the emitter passed in. It lies
            // 8 × 0.02 × 2.3 = 0.368 m ahead of the contact point.
            var ahead = last.Pos - last.Normal * skidmarks.GROUND_OFFSET - wheel.wheelHitInfo.Point;
            Assert.Equal(Velocity * 0.02f * 2.3f, ahead, new Vector3Tolerance(1e-4f));
        }
        // Every wheel's second and later sections wrote a quad.
        Assert.True(Marks.vertices.Take(80).Count(v => v != Vector3.Zero) >= 48);
    }

    [Fact]
    public void A_car_that_stops_drifting_closes_its_strips_and_the_next_drift_begins_new_ones()
    {
        Drive(3);
        var laid = Marks.markIndex;

        Drive(2, tempDrift: 0f);
        Assert.Equal(laid, Marks.markIndex);
        Assert.All(Wheels, w => Assert.Equal(-1, w.lastSkid));

        Drive(1);
        // A LastIndex of -1 marks a section that begins a strip, so nothing joins it to the marks
        // laid before the pause.
        Assert.All(Wheels, w => Assert.Equal(-1, Marks.skids[w.lastSkid].LastIndex));
    }

    [Fact]
    public void With_the_switch_off_nothing_is_laid_and_the_strip_carries_on_from_its_last_section_when_it_comes_back()
    {
        Drive(3);
        var open = Wheels.Select(w => w.lastSkid).ToArray();
        var laid = Marks.markIndex;

        MainMenuHandler.isSkidOn = false;
        Drive(4);
        Assert.Equal(laid, Marks.markIndex);
        Assert.Equal(open, Wheels.Select(w => w.lastSkid).ToArray());

        MainMenuHandler.isSkidOn = true;
        Drive(1);
        // The kept slot makes the new section continue the old strip, so one quad spans the whole
        // unmarked stretch: five steps of 0.16 m, or 0.8 m.
        Assert.Equal(open, Wheels.Select(w => Marks.skids[w.lastSkid].LastIndex).ToArray());
    }

    [Fact]
    public void A_drifting_car_in_the_air_lays_nothing_and_joins_its_strips_on_landing()
    {
        Drive(3);
        rig.Car.Driven.Transform.Position += new Vector3(0f, 3f, 0f);
        // The contact of the step before the lift is still the wheels' last word.
        Drive(1);
        var open = Wheels.Select(w => w.lastSkid).ToArray();
        var laid = Marks.markIndex;

        for (var i = 0; i < 5; i++)
        {
            // Only the score is set here. Drive would also reset the velocity, whose vertical part
            // is 0, and so cancel the fall at every step.
            rig.Car.Controller.tempDrift = 10f;
            runner.Step(1, 0.02f);
        }
        Assert.All(rig.Car.WheelColliders, w => Assert.False(w.IsGrounded));
        Assert.Equal(laid, Marks.markIndex);
        Assert.Equal(open, Wheels.Select(w => w.lastSkid).ToArray());

        // Ends at the first step that finds all four wheels down, with 200 steps, or 4 s, as the
        // limit. After a few more steps LastIndex would name a section laid since landing, not the
        // open one.
        for (var i = 0; i < 200 && !rig.Car.WheelColliders.All(w => w.IsGrounded); i++)
        {
            rig.Car.Controller.tempDrift = 10f;
            runner.Step(1, 0.02f);
        }
        Drive(1);
        Assert.Equal(open, Wheels.Select(w => Marks.skids[w.lastSkid].LastIndex).ToArray());
    }

    [Fact]
    public void Without_a_published_builder_the_emitters_lay_nothing_and_keep_their_strips()
    {
        Drive(2);
        var open = Wheels.Select(w => w.lastSkid).ToArray();
        var laid = Marks.markIndex;
        // Marks reads the static field, which is about to become null, so the builder is kept here
        // to read its markIndex afterwards.
        var builder = Marks;

        GameManager.skidController = null;
        Drive(3);
        Assert.Equal(laid, builder.markIndex);
        Assert.Equal(open, Wheels.Select(w => w.lastSkid).ToArray());
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and values within a tolerance can
        /// differ in every digit, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
