using BenchmarkDotNet.Attributes;
using Countersteer.Engine;
using Countersteer.Game;

namespace Countersteer.Bench;

/// <summary>
/// The engine side of a race-load frame without a window: the test lot's load variant (four cars sliding with
/// marks, smoke and flames under the full race screen) started through the game's own entry and stepped at 25
/// frames a second. Must not allocate. The drawn frame is measured by RenderFrameTime.sh under Xvfb.
/// </summary>
[MemoryDiagnoser]
public class LotLoadFrameBenchmarks
{
    private HeadlessRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runner = HeadlessRunner.Boot(new CountersteerGame(new GameStart(SceneNames.DriveTestLoad)), keepLines: false);
        _runner.Step(300, 0.04f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        CountersteerGame.ResetSharedState();
    }

    [Benchmark]
    public void RaceLoadFrame() => _runner.Engine.Frame(0.04f);
}
