using System.Numerics;
using BenchmarkDotNet.Attributes;
using Countersteer.Engine;
using Countersteer.Engine.Particles;

namespace Countersteer.Bench;

/// <summary>A race's smoke: 300 live particles emitted, moved and retired every frame, with nothing allocated.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private HeadlessRunner _runner = null!;
    private ParticleSystem _smoke = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        _runner.Load("particles", scene =>
        {
            var obj = scene.CreateObject("smoke");
            obj.Transform.Position = new Vector3(0, 0.3f, 0);
            _smoke = obj.AddComponent<ParticleSystem>();
            _smoke.MaxParticles = 300;
            _smoke.Emission.RateOverTime = 150;
            _smoke.Lifetime = 2f;
            _smoke.GravityModifier = -0.05f;
            _smoke.Drag = 0.8f;
            _smoke.PlayOnActivate = true;
        });
        // Fill the system to its steady state before measuring.
        _runner.Step(200, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    /// <summary>One 40 ms frame of simulation at the full count.</summary>
    [Benchmark]
    public int SimulateFrame()
    {
        _smoke.Transform.Position += new Vector3(0, 0, 0.5f);
        _smoke.Simulate(0.04f);
        return _smoke.ParticleCount;
    }
}
