using BenchmarkDotNet.Attributes;
using Countersteer.Game;
using Countersteer.Game.Race;

namespace Countersteer.Bench;

/// <summary>
/// The race simulator: a "stadium" race started through the game's entry, the player's car driven by the test
/// pilot, alone or against three opponents. One operation is one second of game time, so its mean is the inverse
/// of the speed multiple. Each iteration starts a fresh race, plays it up to <see cref="FromSecond"/> and then
/// measures 25 seconds, all before the finish (about 58 s alone, 81 s against the opponents).
/// The first half of the lap holds the race's one-off events (a checkpoint switches the next one on and goes, the cars
/// first knock against the walls and one another); the second half is the steady race.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(SecondsPerIteration)]
public class RaceSimulationBenchmarks
{
    private const int SecondsPerIteration = 25;
    private const int FramesPerSecond = (int)(1f / RaceSimulation.FrameSeconds + 0.5f);
    private RaceSimulation? _race;

    [Params(false, true)]
    public bool Compete { get; set; }

    /// <summary>Seconds played before measuring: past the countdown and the opponents' start, or half the lap.</summary>
    [Params(3, 30)]
    public int FromSecond { get; set; }

    [IterationSetup]
    public void StartRace()
    {
        _race?.Dispose();
        _race = new RaceSimulation(new SimulationRequest(SceneNames.Stadium, Compete: Compete, Seed: 1));
        for (var i = 0; i < FromSecond * FramesPerSecond; i++) _race.Frame();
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
