/*
 * Runs two movers, Controller and NonWheelController, in a headless engine and checks how held
 * keys or tilt become movement. Each test builds a one-object scene through Add, then plays 0.02 s
 * frames through Frame, which sets the keys, updates the input and steps the engine in that order.
 * Expected values come either from fixed numbers or from inputs read off the mover just before the
 * step under test.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Vehicle;

public class SimpleMoverTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this reset runs before each one, though after
    /// the _runner initializer.
    /// </summary>
    public SimpleMoverTests() => CountersteerGame.ResetSharedState();

    public void Dispose() => _runner.Dispose();

    private InputState Input => _runner.Engine.Input;

    private void Frame(params Key[] held)
    {
        // Keys missing from held are released, so Frame() with no arguments lets go of all four.
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D }) Input.SetKey(key, Array.IndexOf(held, key) >= 0);
        Input.Update(0.02f);
        _runner.Step(1, 0.02f);
    }

    private T Add<T>() where T : Component, new()
    {
        // Filled in by the Load callback, so the return below relies on Load having run it.
        T component = null!;
        _runner.Load("mover-test", scene =>
        {
            var obj = scene.CreateObject("Mover");
            obj.AddComponent<RigidBody>();
            component = obj.AddComponent<T>();
        });
        return component;
    }

    [Fact]
    public void Controller_with_A_held_for_one_step_from_rest_shifts_by_minus_a_hundredth()
    {
        var mover = Add<Controller>();
        Frame(Key.A);
        Assert.Equal(-0.01f, mover.Transform.Position.X, 6);
    }

    [Fact]
    public void Controller_A_wins_over_D_and_the_slide_eases_out_when_released()
    {
        var mover = Add<Controller>();
        Frame(Key.A, Key.D);
        Assert.Equal(-0.01f, mover.Transform.Position.X, 6);
        Frame();
        // The released frame still moves 95% of the previous step: 0.01 × 0.95 = 0.0095, for a
        // total of -0.0195.
        Assert.Equal(-0.01f - 0.0095f, mover.Transform.Position.X, 6);
        Assert.True(Rotations.ToEuler(mover.Transform.Rotation).Z is > 0f and < 15f);
    }

    [Fact]
    public void Keyboard_gas_is_the_axis_plus_a_tenth_while_W_is_held_and_zero_once_it_is_not()
    {
        var mover = Add<NonWheelController>();
        for (var i = 0; i < 5; i++) Frame(Key.W);
        Assert.Equal(Input.GetAxis("Vertical") + 0.1f, mover.gasInput, 6);
        Frame();
        Assert.NotEqual(0f, Input.GetAxis("Vertical"));   // the axis is still easing out
        Assert.Equal(0f, mover.gasInput);
    }

    [Fact]
    public void Each_step_pushes_the_mover_by_its_force_times_the_gas_and_turns_it_by_twice_the_steering_and_S_stops_it()
    {
        var mover = Add<NonWheelController>();
        var body = mover.GetComponent<RigidBody>()!;
        for (var i = 0; i < 5; i++) Frame(Key.W, Key.D);
        // Taken before the next Frame, which overwrites both inputs.
        var (gas, steer) = (mover.gasInput, mover.steerInput);
        var forward = mover.Transform.Forward;
        var (velocity, yaw) = (body.Velocity, Rotations.ToEuler(mover.Transform.Rotation).Y);

        // A frame's fixed step runs before its frame, so it uses the inputs the last frame read.
        Frame(Key.W, Key.D);
        // Only the velocity gained in this one step counts, projected on the earlier heading: a
        // gas of 0.5 would add 7.
        Assert.Equal(14f * gas, Vector3.Dot(body.Velocity - velocity, forward), 2);
        Assert.Equal(2f * steer, Rotations.ToEuler(mover.Transform.Rotation).Y - yaw, 3);

        Frame(Key.S);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void With_tilt_the_raw_acceleration_steers_and_the_keys_are_ignored()
    {
        var mover = Add<NonWheelController>();
        mover.isKeyboard = false;
        Input.SetKey(Key.D, true);
        Input.Update(0.02f);
        // Set after Input.Update, with D held as a decoy; the exact 0.3 below also rules out
        // smoothing.
        Input.Acceleration = new Vector3(0.3f, 0f, -0.95f);
        _runner.Step(1, 0.02f);
        Assert.Equal(0.3f, mover.steerInput);
    }

    [Fact]
    public void Reset_puts_the_mover_back_where_it_started()
    {
        var mover = Add<NonWheelController>();
        mover.Transform.Position = new Vector3(1f, 2f, 3f);
        mover.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        // This step lets the mover record its start pose; Reset must return here, not to where the
        // object was created.
        _runner.Step(1, 0.02f);
        mover.Transform.Position = new Vector3(9f, 9f, 9f);
        mover.Transform.EulerAngles = new Vector3(0f, 120f, 0f);
        mover.Reset();
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), mover.Transform.Position) < 1e-5f);
        Assert.Equal(30f, mover.Transform.EulerAngles.Y, 3);
    }
}
