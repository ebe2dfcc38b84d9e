/*
 * Feeds InputState raw key, pointer, wheel and gamepad changes and checks the axes, key edges,
 * tilt and touches it makes of them. A test sets the raw state first and then runs Update, which
 * advances the ramps and works out key edges and touch phases. Frames runs updates with no new
 * input; Record calls back before each update and logs the touches as short strings, so a whole
 * gesture is compared in one go. Tests build their own InputState and share just the frame time.
 */
using System.Numerics;
using Countersteer.Engine.Input;

namespace Countersteer.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// The expected numbers hang on this step: 3 units a second × 0.04 s moves an axis 0.12 a
    /// frame, so changing it means working them out again.
    /// </summary>
    private const float Dt = 0.04f;

    private static void Frames(InputState input, int n)
    {
        for (var i = 0; i < n; i++) input.Update(Dt);
    }

    [Theory]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.Right, "Horizontal", 1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Left, "Horizontal", -1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    public void Arrows_and_wasd_drive_the_axes_with_a_ramp(Key key, string axis, float sign)
    {
        var input = new InputState();
        input.SetKey(key, true);
        Frames(input, 1);
        Assert.Equal(sign, input.GetAxisRaw(axis));
        Assert.Equal(0.12f * sign, input.GetAxis(axis), 4);   // 3 units a second
        // Eleven frames in all would come to 1.32, so an exact 1 shows the ramp stops at the raw
        // value.
        Frames(input, 10);
        Assert.Equal(sign, input.GetAxis(axis));
        input.SetKey(key, false);
        // Letting go ramps down at the same rate: 1 − 4 × 0.12 = 0.52. Ten more frames would pass
        // zero, and the exact 0 below shows it stops there.
        Frames(input, 4);
        Assert.Equal(0.52f * sign, input.GetAxis(axis), 4);
        Frames(input, 10);
        Assert.Equal(0f, input.GetAxis(axis));
    }

    [Fact]
    public void Reversing_an_axis_starts_from_zero_and_opposite_keys_cancel()
    {
        var input = new InputState();
        input.SetKey(Key.D, true);
        Frames(input, 20);
        // Both changes land before one update. Easing down from 1 would give 0.88; −0.12 shows the
        // axis drops to zero before it ramps the other way.
        input.SetKey(Key.D, false);
        input.SetKey(Key.A, true);
        Frames(input, 1);
        Assert.Equal(-0.12f, input.GetAxis("Horizontal"), 4);
        input.SetKey(Key.Right, true);
        Frames(input, 30);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        // An axis name that isn't known reads as zero and does not throw.
        Assert.Equal(0f, input.GetAxis("Sideways"));
    }

    [Fact]
    public void Key_edges_last_one_frame_and_a_tap_between_frames_is_both()
    {
        var input = new InputState();
        input.SetKey(Key.Space, true);
        Assert.True(input.IsKeyDown(Key.Space));    // the raw state reads at once
        Frames(input, 1);
        Assert.True(input.WasKeyPressed(Key.Space));
        Frames(input, 1);
        Assert.False(input.WasKeyPressed(Key.Space));
        Assert.True(input.IsKeyDown(Key.Space));

        input.SetKey(Key.Space, false);
        // Escape goes down and up with no update between, so comparing the held state from frame
        // to frame would miss it; the edges have to be noted as SetKey is called.
        input.SetKey(Key.Escape, true);
        input.SetKey(Key.Escape, false);
        Frames(input, 1);
        Assert.True(input.WasKeyReleased(Key.Space));
        Assert.True(input.WasKeyPressed(Key.Escape));
        Assert.True(input.WasKeyReleased(Key.Escape));
        Assert.False(input.IsKeyDown(Key.Escape));
    }

    [Theory]
    [InlineData(Key.E, 1f)]
    [InlineData(Key.Period, 1f)]
    [InlineData(Key.Q, -1f)]
    [InlineData(Key.Comma, -1f)]
    public void Tilt_keys_lean_the_device_gradually_and_it_returns_to_level(Key key, float sign)
    {
        var input = new InputState();
        Assert.Equal(new Vector3(0, 0, -1), input.Acceleration);
        input.SetKey(key, true);
        // Five frames are 0.2 s, so the lean grows by 1 a second; twenty more reach the limit and
        // hold there.
        Frames(input, 5);
        Assert.Equal(0.2f * sign, input.Acceleration.X, 4);
        Frames(input, 20);
        Assert.Equal(InputState.MaxKeyTilt * sign, input.Acceleration.X, 4);
        // The vector keeps unit length, so Z gives way as X grows.
        Assert.Equal(1f, input.Acceleration.Length(), 4);
        input.SetKey(key, false);
        Frames(input, 5);
        Assert.Equal(0.3f * sign, input.Acceleration.X, 4);
        Frames(input, 20);
        Assert.Equal(0f, input.Acceleration.X);
    }

    [Fact]
    public void A_gamepad_stick_off_centre_tilts_the_device_at_once()
    {
        var input = new InputState();
        input.SetGamepad(true, -1f);
        Frames(input, 1);
        Assert.Equal(-InputState.MaxKeyTilt, input.Acceleration.X, 4);
        input.SetGamepad(true, 0.1f);               // inside the dead zone: the keys' tilt, easing back
        Frames(input, 1);
        // Easing starts from where the stick left the tilt, one frame's worth back towards level,
        // not from zero.
        Assert.Equal(-InputState.MaxKeyTilt + InputState.TiltRate * Dt, input.Acceleration.X, 4);
    }

    [Fact]
    public void The_mouse_is_touch_zero_from_press_to_release()
    {
        var input = new InputState();
        input.SetPointer(new Vector2(100, 200), false);
        Frames(input, 1);
        Assert.Equal(0, input.TouchCount);

        var phases = new List<(TouchPhase, Vector2, Vector2)>();
        void Frame(float x, float y, bool held)
        {
            input.SetPointer(new Vector2(x, y), held);
            input.Update(Dt);
            // Holds for the release frame too: an ended touch is still listed once, with its last
            // movement, and is gone an update later.
            Assert.Equal(1, input.TouchCount);
            var t = input.GetTouch(0);
            Assert.Equal(0, t.FingerId);
            phases.Add((t.Phase, t.Position, t.DeltaPosition));
        }
        Frame(100, 200, true);
        Frame(100, 200, true);
        Frame(130, 190, true);
        Frame(140, 190, false);
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(100, 200), Vector2.Zero),
            (TouchPhase.Stationary, new Vector2(100, 200), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(130, 190), new Vector2(30, -10)),
            (TouchPhase.Ended, new Vector2(140, 190), new Vector2(10, 0)),
        }, phases);
        Frames(input, 1);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_release_and_press_between_two_frames_end_the_touch_and_begin_another()
    {
        var input = new InputState();
        var at = new Vector2(300, 400);
        var log = Record(input, 4, f =>
        {
            if (f == 0) input.SetPointer(at, true);
            if (f != 1) return;
            input.SetPointer(at, false);
            input.SetPointer(at, true);
        });
        // One update reports one phase for a finger, so the new press waits a frame: the end shows
        // in frame 1 and the beginning in frame 2.
        Assert.Equal(new[] { "1 Began", "1 Ended", "1 Began", "1 Stationary" }, log);
    }

    /// <summary>Frame by frame: how many touches and, with two, the fingers' distance before and after the frame's movement.</summary>
    private static List<string> Record(InputState input, int frames, Action<int> before)
    {
        var log = new List<string>();
        for (var f = 0; f < frames; f++)
        {
            before(f);
            input.Update(Dt);
            if (input.TouchCount < 2)
            {
                log.Add(input.TouchCount == 0 ? "none" : $"1 {input.GetTouch(0).Phase}");
                continue;
            }
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            var now = Vector2.Distance(a.Position, b.Position);
            var was = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            // The fingers move apart or together about the centre: each by its own half, in opposite directions.
            Assert.Equal(-a.DeltaPosition, b.DeltaPosition);
            // The second finger is the one on the right: for 200->280 it moves 40 along X and the
            // first moves −40.
            Assert.Equal((now - was) / 2f, b.DeltaPosition.X, 3);
            log.Add($"2 {a.Phase}/{b.Phase} {was}->{now}");
        }
        return log;
    }

    [Theory]
    [InlineData(2f, "2 Moved/Moved 200->280", "2 Ended/Ended 280->280")]
    [InlineData(-1f, "2 Moved/Moved 200->160", "2 Ended/Ended 160->160")]
    public void A_wheel_notch_plays_a_whole_pinch_one_finger_then_two(float notches, string move, string end)
    {
        var input = new InputState();
        input.SetPointer(new Vector2(640, 360), false);
        // The wheel turns once, before frame 0, and the pinch plays out by itself: one finger, a
        // second one 200 away, the move, the end. A notch is worth 40, so 2 notches give 280 and
        // −1 gives 160.
        var log = Record(input, 6, f => { if (f == 0) input.AddWheel(notches); });
        Assert.Equal(new[] { "1 Began", "2 Stationary/Began 200->200", move, end, "none", "none" }, log);
    }

    [Fact]
    public void A_right_drag_pinches_spreading_upwards_and_closing_downwards()
    {
        var input = new InputState();
        var y = 400f;
        var log = Record(input, 6, f =>
        {
            // Y grows downwards, so 400 to 350 is a drag up and adds 50 to the distance; 350 to
            // 450 takes 100 off. The button is let go in frame 4, which ends both touches.
            if (f == 2) y = 350;
            if (f == 3) y = 450;
            input.SetPointer(new Vector2(640, y), false, secondaryDown: f < 4);
        });
        Assert.Equal("1 Began", log[0]);
        Assert.Equal("2 Stationary/Began 200->200", log[1]);
        Assert.Equal("2 Moved/Moved 200->250", log[2]);
        Assert.Equal("2 Moved/Moved 250->150", log[3]);
        Assert.StartsWith("2 Ended/Ended", log[4]);
        Assert.Equal("none", log[5]);
    }
}
