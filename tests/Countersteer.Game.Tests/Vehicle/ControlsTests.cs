using Countersteer.Game.Menu;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Vehicle;

public class ControlsTests
{
    [Theory]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0.4375f)]
    [InlineData(3, 0.578125f)]
    public void A_held_pedal_rises_by_the_button_gravity_and_drops_at_once_on_release(int frames, float value)
    {
        using var f = new ControlsFixture();
        f.Frames();
        f.GasButton.Press();
        f.Frames(frames);
        Assert.Equal(value, f.Gas.Value);
        Assert.True(f.Gas.down);
        f.GasButton.Release();
        f.Frames();
        Assert.Equal(0f, f.Gas.Value);
    }

    [Theory]
    // G/B = gas/brake, + press, - release; the wheels' forward stiffness tells the set (1 as configured, 1.5 normal, 1.65 drift, 3 brake)
    [InlineData("G+", 1.65f)]
    [InlineData("G+ G-", 1.5f)]
    [InlineData("B+", 3f)]
    [InlineData("B+ B-", 3f)]              // no drift before: the brake set stays
    [InlineData("B+ B- G+", 1.65f)]
    [InlineData("G+ B+", 3f)]
    [InlineData("G+ B+ B-", 3f)]           // gas still held after a drift: stays on brake
    [InlineData("G+ B+ B- G-", 1.5f)]
    [InlineData("G+ G- G+", 1.65f)]
    [InlineData("G+ B+ G- B-", 1.5f)]      // the drift is still on record when the brake lets go
    public void Pedal_presses_and_releases_switch_the_friction_set(string events, float stiffness)
    {
        using var f = new ControlsFixture();
        f.Frames();
        foreach (var e in events.Split(' '))
        {
            var button = e[0] == 'G' ? f.GasButton : f.BrakeButton;
            if (e[1] == '+') button.Press();
            else button.Release();
        }
        Assert.All(f.Car.AllWheels, w => Assert.Equal(stiffness, w.ForwardFriction.Stiffness, 5));
    }

    [Fact]
    public void Steer_buttons_share_one_value_and_releasing_either_ends_steering()
    {
        using var f = new ControlsFixture();
        f.Frames();
        f.Left.ButtonDown();
        f.Frames(2);
        Assert.Equal(-0.4375f, InputSteerButtons.Value);
        f.Right.ButtonDown();
        f.Frames();
        f.Left.ButtonUp();
        var before = InputSteerButtons.Value;
        f.Frames();
        // Right is still held, yet both buttons ease the value back, each by half the gravity.
        Assert.Equal(before * 0.875f * 0.875f, InputSteerButtons.Value, 6);
        f.Frames(200);
        Assert.Equal(0f, InputSteerButtons.Value, 4);
        Assert.True(f.Right.down);
    }

    [Theory]
    // scheme, gas reaching the car, steering reaching the car (preset 0.7; tilt 1.5; steer buttons idle at 0)
    [InlineData(0, 1f, 0f)]
    [InlineData(1, 1f, 0.7f)]   // the wheel steers, not this
    [InlineData(2, 1f, 1.5f)]   // tilt above 1 reaches the car unchanged
    [InlineData(3, 0.4f, 0.7f)]
    public void The_chosen_scheme_is_copied_into_the_car_every_frame(int scheme, float gas, float steer)
    {
        using var f = new ControlsFixture();
        MainMenuHandler.currentController = scheme;
        f.Car.Runner.Engine.Input.Acceleration = new System.Numerics.Vector3(0.75f, 0f, -0.66f);
        f.Frames();
        f.Controlled.gasInput = 0.4f;
        f.Controlled.steerInput = 0.7f;
        f.GasButton.Press();
        f.Frames(60);
        Assert.Equal(gas, f.Controlled.gasInput, 5);
        Assert.Equal(steer, f.Controlled.steerInput, 5);
        Assert.True(f.Controlled.isGasGoingUp);
        Assert.Equal(0f, f.Controlled.brakeInput);
    }

    [Fact]
    public void After_the_race_has_ended_the_gas_pedal_no_longer_drives_the_car()
    {
        using var f = new ControlsFixture();
        f.Frames();
        GameManager.isEnded = true;
        f.GasButton.Press();
        f.Frames(3);
        Assert.Equal(0f, f.Controlled.gasInput);
        Assert.Equal(1f, f.Controlled.brakeInput);
        Assert.Equal(0f, f.Controlled.steerInput);
        Assert.False(f.Controlled.isGasGoingUp);
    }

    [Fact]
    public void A_new_race_manager_clears_the_ended_flag_and_publishes_itself_when_it_starts()
    {
        GameManager.isEnded = true;
        using var f = new ControlsFixture();
        Assert.False(GameManager.isEnded);
        Assert.Null(GameManager.manager);
        f.Frames();
        Assert.Same(f.Manager, GameManager.manager);
        Assert.Equal(0.25f, f.Manager.BUTTONGRAVITY);
    }
}
