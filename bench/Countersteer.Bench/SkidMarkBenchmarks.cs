using System.Numerics;
using BenchmarkDotNet.Attributes;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;
using Countersteer.Game.Race;

namespace Countersteer.Bench;

/// <summary>
/// Skid marks of four drifting cars: sixteen wheels each extend their strip, then the frame refills the mesh.
/// One operation is one 20 ms step and frame; the ring wraps every 64 operations. Nothing is allocated.
/// </summary>
[MemoryDiagnoser]
public class SkidMarkBenchmarks
{
    private const int Wheels = 16;
    private HeadlessRunner _runner = null!;
    private skidmarks _marks = null!;
    private readonly int[] _lastSkid = new int[Wheels];
    private readonly Vector3[] _position = new Vector3[Wheels];
    private readonly Vector3[] _heading = new Vector3[Wheels];

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        _runner.Load("marks", scene =>
        {
            var obj = scene.CreateObject("GameManager");
            obj.AddComponent<GameManager>().skidmat = new Material("skid", Colour.White, "skidmark") { Transparent = true, UseVertexColours = true };
            _marks = obj.AddComponent<skidmarks>();
        });
        _runner.Step(1, 0.02f);
        for (var i = 0; i < Wheels; i++)
        {
            _lastSkid[i] = -1;
            _position[i] = new Vector3(i * 3f, 0f, 0f);
            var a = i * 0.4f;
            _heading[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 0.3f;
        }
        // Round the ring a few times so every slot holds a quad.
        for (var i = 0; i < 300; i++) LayAndFill();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        GameManager.manager = null;
        GameManager.skidController = null;
    }

    [Benchmark]
    public int LayAndFill()
    {
        for (var i = 0; i < Wheels; i++)
        {
            _position[i] += _heading[i];
            _lastSkid[i] = _marks.AddSkidMark(_position[i], Vector3.UnitY, 1f, _lastSkid[i]);
        }
        _runner.Step(1, 0.02f);
        return _marks.markIndex;
    }
}
