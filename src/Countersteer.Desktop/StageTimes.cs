using System.Diagnostics;
using System.Text;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Where a drawn frame's time goes, stage by stage (--stage-times). Each mark sends what is batched, then waits for
/// the driver to finish everything drawn so far: so a stage's time is its own, but the frame loses the overlap of the
/// game's thread and the driver's, and runs slower than without. Each stage's time is split into submitting (on the
/// game's thread) and the wait for the driver after it.
/// </summary>
internal sealed unsafe class StageTimes
{
    private static readonly delegate* unmanaged<void> s_glFinish = (delegate* unmanaged<void>)RaylibGl.Find("glad_glFinish");

    private readonly List<string> _order = new(32);
    private readonly Dictionary<string, (double Total, double Submit)> _sums = new(32, StringComparer.Ordinal);
    private readonly int _warmUp;
    private long _last;
    private int _frames;

    private StageTimes(int warmUp) => _warmUp = warmUp;

    /// <summary>The run's stage clock; null unless asked for, so marks cost a null test.</summary>
    public static StageTimes? Current { get; private set; }

    /// <summary>Starts the clock; without a way to wait for the driver there is nothing to time, and it stays off.</summary>
    public static void Start(int warmUpFrames) => Current = s_glFinish == null ? null : new StageTimes(warmUpFrames);

    public void BeginFrame()
    {
        Finish();
        _last = Stopwatch.GetTimestamp();
        _frames++;
    }

    /// <summary>Ends the stage that ran since the last mark. Labels are constants: marking allocates nothing once each is known.</summary>
    public void Mark(string stage)
    {
        Rlgl.DrawRenderBatchActive();
        var submitted = Stopwatch.GetTimestamp();
        s_glFinish();
        var finished = Stopwatch.GetTimestamp();
        if (_frames > _warmUp)
        {
            if (!_sums.TryGetValue(stage, out var sum)) _order.Add(stage);
            _sums[stage] = (sum.Total + Milliseconds(finished - _last), sum.Submit + Milliseconds(submitted - _last));
        }
        _last = finished;
    }

    /// <summary>Each stage's mean a frame, in the order they first ran.</summary>
    public string Report()
    {
        var frames = Math.Max(_frames - _warmUp, 1);
        var text = new StringBuilder($"stage times over {frames} frames, ms a frame (of which submitting), the driver finished after each:");
        var total = 0.0;
        foreach (var stage in _order)
        {
            var (sum, submit) = _sums[stage];
            total += sum;
            text.Append($"\n  {stage,-36} {sum / frames,6:0.00} ({submit / frames:0.00})");
        }
        text.Append($"\n  {"all stages",-36} {total / frames,6:0.00}");
        return text.ToString();
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        s_glFinish();
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
