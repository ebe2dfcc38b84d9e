using System.Globalization;
using System.Text.RegularExpressions;

namespace Countersteer.Desktop.Tests;

/// <summary>The window's steady state allocates nothing: read from the benchmark line the host prints at exit.</summary>
[Collection("host process")]
public partial class HostAllocationTests
{
    [GeneratedRegex(@"allocated bytes per frame mean (?<mean>[0-9.]+) max (?<max>\d+) \((?<frames>\d+) frames allocated; in all: input (?<input>\d+) B, engine (?<engine>\d+) B, render (?<render>\d+) B, UI (?<ui>\d+) B\)")]
    private static partial Regex AllocationFigures();

    // The warm-up covers the physics library growing its pair and contact storage to the scene's largest need, which
    // in a race happens as the field first spreads out (by frame 150 at 60 a second).
    [WindowFact]
    public void A_stadium_race_with_rivals_allocates_nothing_per_frame_after_warm_up()
    {
        var figures = Benchmark("--scene", "stadium", "--compete", "--frames", "400", "--warm-up", "200");
        Assert.True(figures.Mean == 0, figures.Line);
    }

    // In the lot the physics library still finds a few bytes now and then for contacts with new props; everything
    // else (input, drawing, UI and the game's own frame) must stay at nothing, which a per-frame allocation of even a
    // small closure (64 B a frame, 19 kB over the run) would break.
    [WindowFact]
    public void The_lot_allocates_nothing_per_frame_after_warm_up_but_the_odd_contact()
    {
        var figures = Benchmark("--scene", "drive-test-load", "--frames", "500", "--warm-up", "200");
        Assert.True(figures.Input == 0 && figures.Render == 0 && figures.UI == 0, figures.Line);
        Assert.True(figures.Engine <= 2048 && figures.FramesAllocating <= 10, figures.Line);
    }

    private static (double Mean, long FramesAllocating, long Input, long Engine, long Render, long UI, string Line) Benchmark(params string[] scene)
    {
        var data = Path.Combine(Path.GetTempPath(), "countersteer-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, output, errors) = HostProcess.Run([.. scene, "--benchmark", "--seed", "1", "--data-dir", data], underXvfb: true, timeoutSeconds: 180);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            var match = AllocationFigures().Match(output);
            Assert.True(match.Success, $"no allocation figures in: {output}");
            long Bytes(string name) => long.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture);
            return (double.Parse(match.Groups["mean"].Value, CultureInfo.InvariantCulture), Bytes("frames"), Bytes("input"), Bytes("engine"),
                Bytes("render"), Bytes("ui"), match.Value);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
