using BenchmarkDotNet.Attributes;
using Countersteer.Game;
using Countersteer.Game.Race;

namespace Countersteer.Bench;

/// <summary>
/// The race simulator: a "stadium" race started through the game's entry, the player's car driven by the test
/// pilot, alone or against three opponents. One operation is one second of game time, so its mean is the inverse
/// of the speed multiple. Each iteration starts a fresh race and measures its seconds from the third to past the
/// fortieth, all before the finish; nothing is allocated.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(SecondsPerIteration)]
public class RaceSimulationBenchmarks
{
    private const int SecondsPerIteration = 40;
    private const int FramesPerSecond = (int)(1f / RaceSimulation.FrameSeconds + 0.5f);
    private RaceSimulation? _race;

    [Params(false, true)]
    public bool Compete { get; set; }

    [IterationSetup]
    public void StartRace()
    {
        _race?.Dispose();
        _race = new RaceSimulation(new SimulationRequest(SceneNames.Stadium, Compete: Compete, Seed: 1));
        // Past the countdown and the opponents' staggered start, and every path the race takes warmed.
        for (var i = 0; i < 3 * FramesPerSecond; i++) _race.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _race?.Dispose();

    [Benchmark]
    public float OneRaceSecond()
    {
        var race = _race!;
        for (var i = 0; i < FramesPerSecond; i++) race.Frame();
        return race.Engine.Time.Time;
    }
}
