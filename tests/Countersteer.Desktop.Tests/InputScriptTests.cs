/*
 * Checks how InputScript turns text into input events tied to frames. Parse returns a script with
 * its events in frame order, or throws a FormatException that names the bad line; BeginFrame then
 * moves on one frame at a time, and Due holds the events of the current one.
 */
using System.Numerics;
using Countersteer.Engine.Input;

namespace Countersteer.Desktop.Tests;

public class InputScriptTests
{
    /// <summary>
    /// The wheel line is written fourth but belongs to frame 1, so the events must be ordered by
    /// frame, with the two on frame 3 kept as written.
    /// </summary>
    private const string Script = """
        # a tap on the pause button, then a steer right
        3 pointer-down 1220 70
        3 pointer-up   1220 70   # same frame: still a tap
        10 key-down right
        1 wheel -1.5
        40 key-up Right
        """;

    [Fact]
    public void Events_come_out_on_their_frames_in_script_order()
    {
        var script = InputScript.Parse(Script);
        var seen = new List<(int Frame, ScriptedInputKind Kind)>();
        for (var frame = 1; frame <= 45; frame++)
        {
            // The first call moves to frame 1. The loop runs on past 40 to show that no event
            // comes out twice.
            script.BeginFrame();
            Assert.Equal(frame, script.Frame);
            foreach (var e in script.Due) seen.Add((frame, e.Kind));
        }
        Assert.Equal(new[]
        {
            (1, ScriptedInputKind.Wheel), (3, ScriptedInputKind.PointerDown), (3, ScriptedInputKind.PointerUp),
            (10, ScriptedInputKind.KeyDown), (40, ScriptedInputKind.KeyUp),
        }, seen);
    }

    [Fact]
    public void Arguments_are_read_into_the_event()
    {
        var events = InputScript.Parse(Script).Events;
        Assert.Equal(-1.5f, events[0].Amount);
        Assert.Equal(new Vector2(1220, 70), events[1].Position);
        Assert.Equal(Key.Right, events[3].Key);
    }

    [Theory]
    [InlineData("0 key-down A", "line 1", "frame number")]
    [InlineData("\n\nabc key-down A", "line 3", "frame number")]
    [InlineData("5 key-down", "line 1", "key name")]
    [InlineData("5 key-down Hyper", "line 1", "key name")]
    [InlineData("20 key-down 99", "line 1", "key name")]
    [InlineData("1 key-up A\n20 key-down -1", "line 2", "key name")]
    [InlineData("5 pointer-down 10", "line 1", "number")]
    [InlineData("5 pointer-move 10 ten", "line 1", "'ten' is not a number")]
    [InlineData("5 jump", "line 1", "unknown event 'jump'")]
    public void A_bad_line_is_reported_by_its_number(string text, string line, string reason)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains(line, e.Message);
        Assert.Contains(reason, e.Message);
    }
}
