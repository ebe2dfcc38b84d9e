using System.Diagnostics;
using Countersteer.Engine;

namespace Countersteer.Game.Tests.Services;

/// <summary>A headless engine on an empty scene with the game-services queue in it, and a way to wait for callbacks.</summary>
public sealed class ServicesRig : IDisposable
{
    public ServicesRig()
    {
        CountersteerGame.ResetSharedState();
        Runner.Load("menu", _ => { });
    }

    public HeadlessRunner Runner { get; } = new();
    public GameEngine Engine => Runner.Engine;

    /// <summary>Steps frames until the condition holds; fails after a few seconds of real time. Returns the longest frame.</summary>
    public TimeSpan StepUntil(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        var longest = TimeSpan.Zero;
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "timed out waiting for the game services");
            var frame = Stopwatch.StartNew();
            Runner.Step(1);
            if (frame.Elapsed > longest) longest = frame.Elapsed;
            Thread.Sleep(2);
        }
        return longest;
    }

    public IEnumerable<string> Lines(LogLevel level) => Runner.Lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Dispose()
    {
        CountersteerGame.ResetSharedState();
        Runner.Dispose();
    }
}
