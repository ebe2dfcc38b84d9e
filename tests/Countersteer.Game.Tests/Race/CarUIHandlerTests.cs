/*
 * Checks what the car display shows for given car values. The tests write speed, drift, gear or
 * angle straight into the fixture's objects, run frames so that the handler copies them across,
 * and then read the texts, fills and colours back. What was written stays until it is replaced, so
 * several tests produce one reading first and then change the car to see whether it is kept or
 * overwritten. A time scale of 0 switches the drift texts to fixed samples.
 */
using Countersteer.Engine;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Race;

public sealed class CarUIHandlerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case starts from its
    /// own fixture and Dispose ends it.
    /// </summary>
    private readonly RaceScreenFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_read_outs_follow_the_car_truncated_toward_zero()
    {
        f.Car.speed = 50.9f;
        f.Car.totalDrift = 4321.99f;
        f.Car.currentGear = 4;
        f.Car.currentRPM = 6f;
        f.Frames();

        // 50.9 × 1.8 = 91.62.
        Assert.Equal("91", f.Display.speed.Value);
        Assert.Equal("4321", f.Display.totalDrift.Value);
        // The text called rpm carries the gear; the revs go to the fill below, where 6 gives 0.4.
        Assert.Equal("4", f.Display.rpm.Value);
        Assert.Equal(0.4f, f.Display.rpmImage.FillAmount, 5);
    }

    /// <summary>
    /// The combo is the number of whole hundreds, but at least 1: 99.9 has none and still shows x1,
    /// 199 has one, 200 gives x2 and 1234.7 gives x12.
    /// </summary>
    [Theory]
    // Under one point the drift still runs; its truncated figure is 0.
    [InlineData(0.5f, "0", "x1")]
    [InlineData(1f, "1", "x1")]
    [InlineData(99.9f, "99", "x1")]
    [InlineData(100f, "100", "x1")]
    [InlineData(199f, "199", "x1")]
    [InlineData(200f, "200", "x2")]
    [InlineData(250f, "250", "x2")]
    [InlineData(1234.7f, "1234", "x12")]
    public void The_drift_under_way_shows_its_points_and_the_combo_of_its_hundreds(float tempDrift, string points, string combo)
    {
        f.Car.tempDrift = tempDrift;
        f.Frames();
        Assert.Equal(points, f.Display.tempDrift.Value);
        Assert.Equal(combo, f.Display.combo.Value);
    }

    [Fact]
    public void With_no_drift_under_way_both_drift_texts_are_empty()
    {
        // A drift of 480 fills both texts first, so the empty strings below prove that they were
        // cleared and not merely never written.
        f.Car.tempDrift = 480f;
        f.Frames();
        Assert.Equal("x4", f.Display.combo.Value);
        f.Car.tempDrift = 0f;
        f.Frames();
        Assert.Equal("", f.Display.tempDrift.Value);
        Assert.Equal("", f.Display.combo.Value);
    }

    [Fact]
    public void While_frozen_the_drift_texts_show_the_samples_and_the_rest_keeps_its_last_values()
    {
        f.Car.speed = 40f;
        f.Car.DriftAngle = 30f;
        f.Car.tempDrift = 5f;
        f.Frames();
        // From here the new car values must not get through: a speed of 80 would read 144, an
        // angle of 70 would turn the gauge red, and a drift of 0 would empty the texts.
        f.Time.Scale = 0f;
        f.Car.speed = 80f;
        f.Car.DriftAngle = 70f;
        f.Car.tempDrift = 0f;
        f.Frames();

        Assert.Equal(CarUIHandler.FrozenDrift, f.Display.tempDrift.Value);
        // The literal pins the constant itself, which the line above would follow to any value.
        Assert.Equal("6620", f.Display.tempDrift.Value);
        Assert.Equal("x12", f.Display.combo.Value);
        Assert.Equal("72", f.Display.speed.Value);
        Assert.Equal(30f / 90f, f.Display.driftGuide.FillAmount, 5);
        Assert.Equal(CarUIHandler.Good, f.Display.driftGuide.Colour);
    }

    [Fact]
    public void The_display_keeps_up_while_the_pause_menu_and_the_results_hide_the_race_screen()
    {
        f.Car.speed = 40f;
        f.Car.tempDrift = 300f;
        f.Frames();
        Assert.Equal("300", f.Display.tempDrift.Value);

        f.Menu.GamePause();
        f.Frames();
        Assert.False(f.Menu.Gameplay.ActiveSelf);
        // The samples replace 300 although the race screen is inactive, so the display must not
        // depend on that screen being active.
        Assert.Equal("6620", f.Display.tempDrift.Value);
        Assert.Equal("x12", f.Display.combo.Value);

        f.Menu.ResumeGame();
        f.Menu.GameFinish();
        f.Car.totalDrift = 950f;
        f.Frames();
        Assert.False(f.Menu.Gameplay.ActiveSelf);
        Assert.Equal("950", f.Display.totalDrift.Value);
    }

    /// <summary>
    /// A limit belongs to the warmer side: 24.9 is cyan and 25 already green. 45 itself is left out
    /// because its colour depends on the frame before.
    /// </summary>
    public static TheoryData<float, float, Colour> Gauges => new()
    {
        { 0f, 0f, new Colour(0f, 1f, 1f, 1f) },
        { 24.9f, 24.9f / 90f, new Colour(0f, 1f, 1f, 1f) },
        { 25f, 25f / 90f, new Colour(0f, 1f, 0f, 1f) },
        { 44.9f, 44.9f / 90f, new Colour(0f, 1f, 0f, 1f) },
        { 45.1f, 45.1f / 90f, new Colour(1f, 0f, 0f, 1f) },
        { 90f, 1f, new Colour(1f, 0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Gauges))]
    public void The_drift_angle_gauge_fills_by_a_right_angle_and_warms_with_the_angle(float angle, float fill, Colour colour)
    {
        f.Car.DriftAngle = angle;
        f.Frames();
        Assert.Equal(angle, f.Display.angle);
        Assert.Equal(fill, f.Display.driftGuide.FillAmount, 5);
        Assert.Equal(colour, f.Display.driftGuide.Colour);
    }

    /// <summary>
    /// The first angle sets the colour to be kept: 30 gives green, 60 red and 10 cyan.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 1f, 0f)]
    [InlineData(60f, 1f, 0f, 0f)]
    [InlineData(10f, 0f, 1f, 1f)]
    public void At_exactly_45_degrees_the_gauge_keeps_the_colour_it_had(float before, float r, float g, float b)
    {
        f.Car.DriftAngle = before;
        f.Frames();
        f.Car.DriftAngle = 45f;
        f.Frames();
        Assert.Equal(0.5f, f.Display.driftGuide.FillAmount, 5);
        Assert.Equal(new Colour(r, g, b, 1f), f.Display.driftGuide.Colour);
    }

    [Fact]
    public void In_a_solo_race_the_opponents_texts_are_never_written_and_their_displays_hidden()
    {
        // ToArray takes the texts now; a lazy query would be read again after the frames and
        // compare the texts with themselves.
        var before = f.Display.botDrift.Select(t => t.Value).ToArray();
        f.Bots[1].totalDrift = 777f;
        f.Frames(3);
        Assert.Equal(before, f.Display.botDrift.Select(t => t.Value));
        Assert.All(new[] { f.Menu.op1, f.Menu.op2, f.Menu.op3 }, op => Assert.False(op.ActiveSelf));
    }

    [Fact]
    public void With_opponents_each_text_shows_its_bots_banked_points()
    {
        // The class's own solo fixture is still alive here and isBot is static, so the next line
        // confirms the mode before anything relies on it.
        using var race = new RaceScreenFixture(bots: true);
        Assert.True(MainMenuHandler.isBot);
        race.Bots[0].totalDrift = 10.9f;
        race.Bots[1].totalDrift = 2500f;
        race.Bots[2].totalDrift = 0f;
        race.Frames();
        Assert.Equal(["10", "2500", "0"], race.Display.botDrift.Select(t => t.Value));
        Assert.All(new[] { race.Menu.op1, race.Menu.op2, race.Menu.op3 }, op => Assert.True(op.ActiveSelf));
    }
}
