using BenchmarkDotNet.Attributes;
using Countersteer.Engine;
using Countersteer.Game.Content;

namespace Countersteer.Bench;

/// <summary>
/// The engine side of a race-load frame without a window: "showcase-load" (four cars, a 4,096-vertex mark
/// mesh rewritten every frame, 300 particles, its UI and sounds) stepped at 25 frames a second. Must not allocate.
/// The drawn frame time is measured by RenderFrameTime.sh, which runs the host itself under Xvfb.
/// </summary>
[MemoryDiagnoser]
public class FrameShowcaseBenchmarks
{
    private HeadlessRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        ShowcaseScene.Register(_runner.Engine);
        _runner.Engine.LoadSceneNow(ShowcaseScene.LoadName);
        _runner.Step(300, 0.04f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    [Benchmark]
    public void RaceLoadFrame() => _runner.Engine.Frame(0.04f);
}
