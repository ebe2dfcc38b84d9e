namespace Countersteer.Desktop;

/// <summary>Frame times and managed allocations per frame, for <c>--benchmark</c>. Fixed storage.</summary>
internal sealed class FrameStats
{
    private readonly double[] _milliseconds;
    private readonly long[] _allocated;
    private readonly int[] _drawCalls;
    private readonly int[] _triangles;
    private readonly double[] _microsecondsPerDraw;
    private double _firstFrameMs = double.NaN;
    private double _firstScenePictureMs = double.NaN;
    private bool _startCardShown;
    private TimeSpan _cpuAtWarmUp;
    private double _longestLaterMs;
    private int _longestLaterFrame;
    private int _count;
    private readonly long[] _stageBytes = new long[4];
    private readonly long[] _stageTicks = new long[4];
    private long _stageStart;
    private long _stageStartTicks;

    /// <summary>Parts of a frame whose allocations are counted apart, to find a culprit.</summary>
    public enum Stage { Input, Engine, Render, UI }

    private bool _counted;

    /// <summary>Starts a frame; an uncounted one (a frame that records its draw list) adds nothing to the stage totals.</summary>
    public void BeginFrame(long allocated, bool counted = true)
    {
        _stageStart = allocated;
        _stageStartTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        _counted = counted;
    }

    /// <summary>Ends a stage: what it allocated counts once warm-up is over.</summary>
    public void Mark(Stage stage)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        var ticks = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_count >= WarmUpFrames && _counted)
        {
            _stageBytes[(int)stage] += now - _stageStart;
            _stageTicks[(int)stage] += ticks - _stageStartTicks;
        }
        _stageStart = now;
        _stageStartTicks = ticks;
    }

    public FrameStats(int capacity = 100_000)
    {
        _milliseconds = new double[capacity];
        _allocated = new long[capacity];
        _drawCalls = new int[capacity];
        _triangles = new int[capacity];
        _microsecondsPerDraw = new double[capacity];
    }

    /// <summary>Frames at the start left out of the figures: loading, JIT and first uploads.</summary>
    public int WarmUpFrames { get; init; } = 60;

    /// <summary>Adds a drawn frame: its time, what it allocated, its mesh draws and the time spent issuing them.</summary>
    public void Add(double milliseconds, long allocatedBytes, int drawCalls, int triangles, double meshPassMilliseconds)
    {
        if (_count == 0)
        {
            _firstScenePictureMs = SinceProcessStart();
            if (double.IsNaN(_firstFrameMs)) _firstFrameMs = _firstScenePictureMs;
        }
        // Every picture after the window's first counts, the scene's first among them when a start card came before it.
        if ((_count > 0 || _startCardShown) && milliseconds > _longestLaterMs)
        {
            _longestLaterMs = milliseconds;
            _longestLaterFrame = _count;
        }
        if (_count == WarmUpFrames) _cpuAtWarmUp = Environment.CpuUsage.TotalTime;
        if (_count == _milliseconds.Length) return;
        _milliseconds[_count] = milliseconds;
        _allocated[_count] = allocatedBytes;
        _drawCalls[_count] = drawCalls;
        _triangles[_count] = triangles;
        _microsecondsPerDraw[_count] = drawCalls > 0 ? meshPassMilliseconds * 1000.0 / drawCalls : 0;
        _count++;
    }

    private static double Median(ReadOnlySpan<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(sorted.Length - 1) / 2];
    }

    /// <summary>Marks the window's first picture, drawn before the game's frames begin.</summary>
    public void FirstPictureShown()
    {
        _startCardShown = true;
        _firstFrameMs = SinceProcessStart();
    }

    private static double SinceProcessStart() =>
        (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// The process's start to the end of the window's first picture and of the scene's first, and the longest frame
    /// after the window's first picture.
    /// </summary>
    public string LaunchReport() =>
        $"launch: first frame {_firstFrameMs:F0} ms after the process started; first scene picture {_firstScenePictureMs:F0} ms; " +
        $"longest later frame {_longestLaterMs:F1} ms (frame {_longestLaterFrame})";

    public string Report(int drawCalls, int triangles)
    {
        var start = Math.Min(WarmUpFrames, _count);
        var n = _count - start;
        if (n <= 0) return "benchmark: no frames measured";
        var times = _milliseconds.AsSpan(start, n).ToArray();
        Array.Sort(times);
        double P(double q) => times[Math.Clamp((int)Math.Ceiling(q * n) - 1, 0, n - 1)];
        long total = 0, max = 0, framesAllocating = 0;
        foreach (var a in _allocated.AsSpan(start, n))
        {
            total += a;
            max = Math.Max(max, a);
            if (a > 0) framesAllocating++;
        }
        var draws = Median(Array.ConvertAll(_drawCalls.AsSpan(start, n).ToArray(), d => (double)d));
        var tris = Median(Array.ConvertAll(_triangles.AsSpan(start, n).ToArray(), d => (double)d));
        var perDraw = Median(_microsecondsPerDraw.AsSpan(start, n));
        // All the process's threads, the software rasteriser's included: steadier than wall time on a busy machine.
        var cpu = (Environment.CpuUsage.TotalTime - _cpuAtWarmUp).TotalMilliseconds / n;
        double StageMs(Stage stage) => _stageTicks[(int)stage] * 1000.0 / System.Diagnostics.Stopwatch.Frequency / n;
        var staged = StageMs(Stage.Input) + StageMs(Stage.Engine) + StageMs(Stage.Render) + StageMs(Stage.UI);
        var mean = 0.0;
        foreach (var t in times) mean += t;
        mean /= n;
        return $"benchmark: {n} frames after {start} warm-up; frame ms p50 {P(0.5):F2} p90 {P(0.9):F2} p99 {P(0.99):F2} max {times[^1]:F2}; " +
               $"{1000 / P(0.5):F0} fps at the median; allocated bytes per frame mean {(double)total / n:F1} max {max} " +
               $"({framesAllocating} frames allocated; in all: input {_stageBytes[0]} B, engine {_stageBytes[1]} B, render {_stageBytes[2]} B, UI {_stageBytes[3]} B); last frame {drawCalls} draw calls, {triangles} triangles; " +
               $"median {draws:F0} draw calls, {tris:F0} triangles, {perDraw:F1} us per draw; process cpu {cpu:F2} ms per frame; " +
               $"mean ms input {StageMs(Stage.Input):F2}, engine {StageMs(Stage.Engine):F2}, 3-D submit {StageMs(Stage.Render):F2}, " +
               $"UI submit {StageMs(Stage.UI):F2}, present {mean - staged:F2}";
    }
}
