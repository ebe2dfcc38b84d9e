/*
 * Checks the guide that moves along the waypoints with a trigger box, judging the player's
 * direction and putting opponents back on the course. Each fixed step takes it one waypoint on,
 * and what its box meets there is handled. The player is judged only once allow is set, when the
 * counter first wraps; opponents are handled from the first circuit. The static flags
 * IsRigtDirection and Respawning are shared with the bots, and Respawning lets one put-back run at
 * a time.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Opponents;

namespace Countersteer.Game.Tests.Opponents;

public class PathOccilatorTests
{
    [Fact]
    public void Starts_at_its_share_of_the_course_facing_the_next_waypoint_and_logs_where()
    {
        PathOccilator guide = null!;
        var points = BotCourse.Line(40);
        using var f = new BotFixture(c =>
        {
            // startPos counts in tenths of the course: 40 × 5 = 200, the logged mul, and 200 ÷ 10
            // = waypoint 20.
            guide = c.Guide(points, startPos: 5f);
            // Both flags are set to the opposite of what is expected, so the test shows that
            // starting the guide resets them.
            PathOccilator.IsRigtDirection = false;
            PathOccilator.Respawning = true;
        });
        Assert.Equal((20, 40), (guide.counter, guide.childCount));
        Assert.Contains(f.Runner.Lines, l => l.Message == "mul 200 counter 20");
        Assert.Equal(points[20], guide.Transform.Position);
        Assert.Equal(points[20], guide.target);
        Assert.True(Vector3.Distance(Vector3.UnitZ, guide.Transform.Forward) < 1e-5f);
        Assert.True(PathOccilator.IsRigtDirection);
        Assert.False(PathOccilator.Respawning);
    }

    [Theory]
    [InlineData(true, 0f, 10, 0)]
    [InlineData(false, 5f, 6, 9)]
    public void One_waypoint_a_step_and_the_player_is_judged_only_after_a_full_circuit(bool positive, float startPos, int steps, int wrapsTo)
    {
        // Forwards, the counter goes from 0 through 9 and wraps to 0 on step 10. Backwards,
        // startPos 5 starts it at 5, it reaches 0 after five steps, and the sixth wraps to 9.
        // allow must stay false until that wrapping step.
        PathOccilator guide = null!;
        var points = BotCourse.Line(10);
        using var f = new BotFixture(c => guide = c.Guide(points, startPos, positive));
        var start = guide.counter;
        for (var i = 1; i < steps; i++)
        {
            f.Steps();
            var expected = positive ? start + i : start - i;
            Assert.Equal(expected, guide.counter);
            // It stands on the waypoint before the one it heads for.
            Assert.Equal(points[positive ? expected - 1 : expected + 1], guide.Transform.Position);
            Assert.False(guide.allow);
        }
        f.Steps();
        Assert.Equal(wrapsTo, guide.counter);
        Assert.True(guide.allow);
    }

    // The course runs along +z; a car turned 180° faces exactly against it.
    [Theory]
    [InlineData(180f, false)]
    [InlineData(239f, false)]
    [InlineData(121f, false)]
    [InlineData(120f, true)]
    [InlineData(240f, true)]
    [InlineData(0f, true)]
    public void The_player_facing_within_60_degrees_of_backwards_is_going_the_wrong_way(float heading, bool rightWay)
    {
        // The limit itself counts as the right way: 121° and 239° are 59° from backwards and are
        // wrong, while 120° and 240° are exactly 60° from it and pass.
        SceneObject indicator = null!;
        PathOccilator guide = null!;
        using var f = new BotFixture(c =>
        {
            // z = 15 is waypoint 5, which the guide stands on at step 6 and again at step 16.
            c.PlacePlayer(new Vector3(0f, 0f, 15f), heading);
            indicator = c.Scene.CreateObject("Wrong way");
            indicator.SetActive(false);
            guide = c.Guide(BotCourse.Line(10), indicator: indicator);
        });
        f.Steps(9);
        // Swept over the car on the first circuit, without judging.
        Assert.True(PathOccilator.IsRigtDirection);
        Assert.False(indicator.ActiveSelf);
        // 20 steps in all: the wrap at step 10 sets allow, and the second circuit passes the car
        // and judges it.
        f.Steps(11);
        Assert.True(guide.allow);
        Assert.Equal(rightWay, PathOccilator.IsRigtDirection);
        Assert.Equal(!rightWay, indicator.ActiveSelf);
    }

    [Theory]
    [InlineData(180f, false, true)]   // facing back: put back without asking
    [InlineData(150f, false, true)]
    [InlineData(0f, true, true)]      // asked: put back whatever its heading
    [InlineData(0f, false, false)]
    [InlineData(110f, false, false)]
    public void Opponents_facing_back_or_asking_are_put_back_onto_the_guide(float heading, bool asked, bool putBack)
    {
        PathOccilator guide = null!;
        using var f = new BotFixture(c =>
        {
            c.AddBot(new Vector3(0f, 0f, 15f), heading, gas: 0f);
            guide = c.Guide(BotCourse.Line(10));
        });
        var bot = f.Bot;
        bot.reSpawn = asked;
        // The guide reaches the bot's waypoint on step 6, before its first circuit ends, so
        // opponents do not wait for allow as the player does.
        for (var i = 0; i < 8 && !bot.respawning; i++) f.Steps();
        Assert.Equal(putBack, bot.respawning);
        Assert.Equal(putBack, PathOccilator.Respawning);
        // A request is used up by the put-back; without this the bot would be put back again on
        // the next pass.
        Assert.False(bot.reSpawn);
        if (!putBack) return;
        Assert.Equal(OpponentLayers.PutBack, bot.Owner.Layer);
        // Set down on the waypoint the guide stood on, facing along the course.
        var at = bot.Transform.Position;
        Assert.Contains(BotCourse.Line(10), p => Vector3.Distance(p, at) < 0.05f);
        Assert.True(Vector3.Dot(bot.Transform.Forward, Vector3.UnitZ) > 0.999f);
        Assert.True(bot.rigid.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void Of_two_bots_needing_a_put_back_the_second_waits_until_the_first_has_blinked()
    {
        using var f = new BotFixture(c =>
        {
            // Both bots stand at z = 15, 3 m either side of the line, inside the 16 m wide
            // trigger, so the guide meets them together and has to choose one.
            c.AddBot(new Vector3(-3f, 0f, 15f), 180f, gas: 0f);
            c.AddBot(new Vector3(3f, 0f, 15f), 180f, number: 1, gas: 0f);
            c.Guide(BotCourse.Line(10));
        });
        var bots = f.Course.Bots;
        for (var i = 0; i < 8 && !bots.Any(b => b.respawning); i++) f.Steps();
        var first = Assert.Single(bots, b => b.respawning);
        var second = bots.Single(b => b != first);

        var waited = 0;
        while (first.respawning)
        {
            f.Steps();
            waited++;
            // The guide may take the second in the very step the first is released.
            if (first.respawning) Assert.False(second.respawning);
        }
        // Counted from the step after the first bot was set down, with the player parked far away
        // and so not delaying the release.
        Assert.Equal(71, waited);
        // A circuit takes 10 steps, so 12 are enough for the guide to come round to the second
        // bot.
        for (var i = 0; i < 12 && !second.respawning; i++) f.Steps();
        Assert.True(second.respawning);
        Assert.True(PathOccilator.Respawning);
    }

    /// <summary>
    /// (0, 0, 1) × (1, 0, 0) = (0, 1, 0), so a normal of +Y gives +90 and flipping the normal flips
    /// the sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, -1f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 0f, 1f, 0f, 180f)]   // a zero cross product counts as positive
    public void SignedAngleBetween_is_the_angle_with_the_sign_of_the_normal(float ax, float ay, float az, float bx, float by, float bz,
        float nx, float ny, float nz, float expected) =>
        Assert.Equal(expected, PathOccilator.SignedAngleBetween(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(nx, ny, nz)), 3);
}
