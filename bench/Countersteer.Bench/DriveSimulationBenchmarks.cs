using BenchmarkDotNet.Attributes;
using Countersteer.Engine;
using Countersteer.Game;
using Countersteer.Game.Content.Scenes;

namespace Countersteer.Bench;

/// <summary>
/// Headless race simulation: a catalog car on the drive-test lot, driven through its on-screen buttons
/// at the race scenes' 25 frames per second. One operation is one second of game time, so its mean is
/// the inverse of the real-time factor; steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class DriveSimulationBenchmarks
{
    private const float FrameSeconds = 0.04f;
    private HeadlessRunner _runner = null!;
    private DriveTestRig _rig = null!;
    private int _second;

    [Params(1, 20)]
    public int Car { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner(seed: 1);
        _runner.Load(SceneNames.DriveTest, scene => _rig = DriveTestScene.Build(scene, Car, props: true, groundSize: 6000f));
        _runner.Step(25, FrameSeconds);
        _rig.Gas.Press();
        // Warm every path the loop takes: both steer buttons, gears, the drift model.
        for (var i = 0; i < 10; i++) OneSecondOfDriving();
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    /// <summary>Full gas with a slalom of steer presses: one second on the right button, one on the left.</summary>
    [Benchmark]
    public void OneSecondOfDriving()
    {
        var steer = (_second++ & 1) == 0 ? _rig.Right : _rig.Left;
        steer.Press();
        _runner.Step(25, FrameSeconds);
        steer.Release(click: false);
    }
}
