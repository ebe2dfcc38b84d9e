using BenchmarkDotNet.Attributes;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>The engine's own cost: one fixed step of a scene of 1,000 ticking components must not allocate.</summary>
[MemoryDiagnoser]
public class EngineStepBenchmarks
{
    private HeadlessRunner _runner = null!;

    private sealed class Ticker : Component
    {
        public float Value;
        protected internal override void OnFixedStep() => Value += Time.DeltaTime;
        protected internal override void OnFrame() => Value *= 0.999f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        _runner.Load("bench", scene =>
        {
            for (var i = 0; i < 100; i++)
            {
                var parent = scene.CreateObject($"group{i}");
                for (var k = 0; k < 10; k++) scene.CreateObject($"item{k}", parent.Transform).AddComponent<Ticker>();
            }
        });
        _runner.Step(10, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    /// <summary>One frame at 50 fps: exactly one fixed step, one frame pass.</summary>
    [Benchmark]
    public void FrameWithOneFixedStep() => _runner.Engine.Frame(0.02f);
}
