using System.Numerics;
using BenchmarkDotNet.Attributes;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Game.Opponents;
using Countersteer.Game.Tests.Opponents;

namespace Countersteer.Bench;

/// <summary>
/// An opponent on a walled oval at speed with the course guide sweeping round: one bot step alone (its five rays
/// and the writes into its car), and one whole fixed step of the scene (bot, parked player, guide and physics).
/// Nothing is allocated.
/// </summary>
[MemoryDiagnoser]
public class BotStepBenchmarks
{
    private HeadlessRunner _runner = null!;
    private BotController _bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        CountersteerGame.ResetSharedState();
        _runner = new HeadlessRunner(seed: 7);
        OpponentLayers.Configure(_runner.Engine.Physics.Layers);
        _runner.Load("bots", scene =>
        {
            var course = new BotCourse(scene);
            var line = course.Oval(80f, 30f, 16f);
            _bot = course.AddBot(new Vector3(30f, 0f, -20f), 0f, number: 2, car: 5);
            course.Guide(line);
        });
        // Up to speed, past the staggered start.
        _runner.Step(600, 0.02f);
        if (_bot.carController.speed < 20f) throw new InvalidOperationException($"bot at speed {_bot.carController.speed}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        CountersteerGame.ResetSharedState();
    }

    [Benchmark]
    public float BotStep()
    {
        ((Component)_bot).OnFixedStep();
        return _bot.brakeInput;
    }

    [Benchmark]
    public float SceneFixedStep()
    {
        _runner.Step(1, 0.02f);
        return _bot.carController.speed;
    }
}
