/*
 * Lets a bot drive a walled oval for 3000 fixed steps, which is one minute, and checks that it
 * makes progress and never stands still for long. The course supplies the walls and centre line,
 * and a guide over that line puts the bot back when it gets stuck. Each step projects the bot onto
 * the centre line and adds up the distance driven, leaving out put-back jumps.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Countersteer.Game.Tests.Opponents;

public class BotOvalTests(ITestOutputHelper output)
{
    private const float Straight = 80f;
    private const float Radius = 30f;
    private const float Width = 16f;

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 9)]
    [InlineData(2, 5)]
    public void A_bot_laps_a_walled_oval_for_a_minute_without_getting_stuck(int number, int car)
    {
        using var f = new BotFixture(c =>
        {
            var line = c.Oval(Straight, Radius, Width);
            // On the straight at x = +radius, heading +z, which is the way the centre line runs.
            c.AddBot(new Vector3(Radius, 0f, -20f), 0f, number: number, car: car);
            c.Guide(line);
        }, seed: 7 + number);
        var bot = f.Bot;
        var perimeter = 2f * Straight + 2f * MathF.PI * Radius;
        var last = BotCourse.DistanceAlong(Straight, Radius, bot.Transform.Position);
        var travelled = 0f;
        var putBacks = 0;
        var wasRespawning = false;
        int still = 0, longestStill = 0;
        var topSpeed = 0f;
        for (var step = 0; step < 3000; step++)
        {
            f.Steps();
            var s = BotCourse.DistanceAlong(Straight, Radius, bot.Transform.Position);
            var ds = s - last;
            // Passing the start makes the distance jump by a lap of about 348.5 m: from 347 to 1
            // is −346, corrected to +2.5.
            if (ds > perimeter / 2f) ds -= perimeter;
            if (ds < -perimeter / 2f) ds += perimeter;
            // A put-back jumps along the course: not driven.
            if (!bot.respawning && !wasRespawning) travelled += ds;
            // Updated during a put-back too, so the jump is not charged to the first step driven
            // afterwards.
            last = s;
            if (bot.respawning && !wasRespawning) putBacks++;
            wasRespawning = bot.respawning;
            still = bot.carController.speed < 2f ? still + 1 : 0;
            longestStill = Math.Max(longestStill, still);
            topSpeed = MathF.Max(topSpeed, bot.carController.speed);
        }
        var laps = travelled / perimeter;
        output.WriteLine($"bot {number} (Car{car}): {laps:F2} laps of {perimeter:F0} m in 60 s, {putBacks} put-backs, " +
            $"longest stop {longestStill * BotFixture.Step:F1} s, top speed {topSpeed:F0}, banked {bot.carController.totalDrift:F0} points");
        Assert.True(laps >= 2f, $"{laps:F2} laps");
        // Stopped against a wall it asks, the guide comes round and sets it down, and it blinks: a few seconds at most.
        Assert.True(longestStill * BotFixture.Step < 6f, $"stood still {longestStill * BotFixture.Step:F1} s");
    }
}
