using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Countersteer.Game.Race;

/// <summary>What one simulated race is asked to be.</summary>
/// <param name="Keyboard">The pilot drives with the W, S, A and D keys only, as a desk player would.</param>
public sealed record SimulationRequest(string Scene, int Car = 1, bool Compete = false, int Seed = 1, float MaxSeconds = 300f, bool Keyboard = false);

/// <summary>One opponent's race.</summary>
public readonly record struct OpponentResult(float Banked, bool Finished, int PutBacks);

/// <summary>How one simulated race went.</summary>
public sealed record SimulationResult(
    SimulationRequest Request,
    float Seconds,
    bool Finished,
    float Banked,
    int Lost,
    int MaxAngle,
    IReadOnlyList<OpponentResult> Opponents,
    double RealTime)
{
    /// <summary>One line of JSON with the simulator's field names.</summary>
    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(c, $"{{\"scene\":\"{Request.Scene}\",\"car\":{Request.Car},\"seed\":{Request.Seed},\"seconds\":{Seconds:0.00},");
        b.Append(c, $"\"finished\":{(Finished ? "true" : "false")},\"banked\":{(int)Banked},\"lost\":{Lost},\"maxAngle\":{MaxAngle},\"opponents\":[");
        for (var i = 0; i < Opponents.Count; i++)
        {
            var o = Opponents[i];
            if (i > 0) b.Append(',');
            b.Append(c, $"{{\"banked\":{(int)o.Banked},\"finished\":{(o.Finished ? "true" : "false")},\"putBacks\":{o.PutBacks}}}");
        }
        b.Append(c, $"],\"realTime\":{RealTime:0.0}}}");
        return b.ToString();
    }
}

/// <summary>Runs races without a window as fast as the machine allows, one <see cref="RaceSimulation"/> at a time.</summary>
public static class RaceSimulator
{
    /// <summary>Runs one race; <paramref name="keyLog"/> as for <see cref="RaceSimulation"/>.</summary>
    public static SimulationResult Run(SimulationRequest request, TextWriter? keyLog = null)
    {
        using var race = new RaceSimulation(request, keyLog);
        // The speed multiple counts the race, not the building of its scene.
        var clock = Stopwatch.StartNew();
        while (race.FramesLeft && !race.IsOver) race.Frame();
        var wall = clock.Elapsed.TotalSeconds;
        return race.Result(wall > 0 ? race.Engine.Time.Time / wall : 0);
    }

    /// <summary>The last line of a batch: finish rates and the mean speed multiple.</summary>
    public static string Summary(IReadOnlyList<SimulationResult> runs)
    {
        var c = CultureInfo.InvariantCulture;
        var finished = runs.Count(r => r.Finished);
        var opponents = runs.SelectMany(r => r.Opponents).ToList();
        var opponentsFinished = opponents.Count(o => o.Finished);
        var meanPutBacks = runs.Count == 0 ? 0 : runs.Average(r => (double)r.Opponents.Sum(o => o.PutBacks));
        var meanOpponentBanked = opponents.Count == 0 ? 0 : opponents.Average(o => o.Banked);
        var meanRealTime = runs.Count == 0 ? 0 : runs.Average(r => r.RealTime);
        return string.Create(c,
            $"{{\"summary\":{{\"runs\":{runs.Count},\"finishRate\":{Rate(finished, runs.Count):0.000},\"opponentFinishRate\":{Rate(opponentsFinished, opponents.Count):0.000}," +
            $"\"meanPutBacks\":{meanPutBacks:0.00},\"meanOpponentBanked\":{meanOpponentBanked:0},\"meanBanked\":{(runs.Count == 0 ? 0 : runs.Average(r => r.Banked)):0}," +
            $"\"meanSeconds\":{(runs.Count == 0 ? 0 : runs.Average(r => r.Seconds)):0.0},\"meanRealTime\":{meanRealTime:0.0}}}}}");
    }

    private static double Rate(int count, int total) => total == 0 ? 0 : (double)count / total;
}
