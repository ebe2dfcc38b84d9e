/*
 * Checks the chart that the race screen's recorder fills while driving, by setting the car's
 * speed, angle and points by hand and stepping frames. Each frame gives two samples, so five
 * frames add ten.
 */
using Countersteer.Engine.UI;

namespace Countersteer.Game.Tests.Race;

public sealed class LapRecorderTests : IDisposable
{
    private readonly RaceScreenFixture f = new();

    public void Dispose() => f.Dispose();

    private Chart Chart => f.Screen.Recorder.chart;

    [Fact]
    public void Every_step_records_the_shown_speed_and_the_angle_against_the_distance_and_shades_banked_slides_only()
    {
        // Samples already taken before the test are counted, so later indexes are relative to this
        // one.
        var steps = Chart.Count;
        // 25 speed units are 10 m/s: 0.2 m a step, 45 km/h on the display.
        f.Car.speed = 25f;
        f.Car.DriftAngle = 30f;
        f.Car.tempDrift = 10f;
        f.Frames(5);
        // Banked: the pending points move into the total.
        f.Car.tempDrift = 0f;
        f.Car.totalDrift = 10f;
        f.Frames(5);
        // Lost: the points go without the total growing.
        f.Car.tempDrift = 40f;
        f.Frames(5);
        f.Car.tempDrift = 0f;
        f.Car.LostPoints = 40;
        f.Frames(5);

        Assert.Equal(steps + 40, Chart.Count);
        Assert.Equal(45f, Chart.First[^1], 3);
        Assert.Equal(30f, Chart.Second[^1], 3);
        Assert.Equal(0.2f, Chart.X[^1] - Chart.X[^2], 3);
        // Two slides were made but only the banked one leaves a span, running from its first
        // sample to the one ten later, where the points moved.
        var span = Assert.Single(Chart.SpanFrom.ToArray());
        Assert.Equal(Chart.X[steps], span, 3);
        Assert.Equal(Chart.X[steps + 10], Chart.SpanTo[0], 3);
    }

    [Fact]
    public void Recording_stops_when_the_race_ends()
    {
        f.Car.speed = 25f;
        f.Menu.EndGame();
        // Counted after the race ends; 60 more frames would otherwise add 120 samples.
        var count = Chart.Count;
        f.Frames(60);
        Assert.Equal(count, Chart.Count);
    }
}
