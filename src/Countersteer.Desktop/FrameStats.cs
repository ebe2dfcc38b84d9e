namespace Countersteer.Desktop;

/// <summary>Frame times and managed allocations per frame, for <c>--benchmark</c>. Fixed storage.</summary>
internal sealed class FrameStats
{
    private readonly double[] _milliseconds;
    private readonly long[] _allocated;
    private int _count;
    private readonly long[] _stageBytes = new long[4];
    private long _stageStart;

    /// <summary>Parts of a frame whose allocations are counted apart, to find a culprit.</summary>
    public enum Stage { Input, Engine, Render, UI }

    public void BeginFrame(long allocated) => _stageStart = allocated;

    /// <summary>Ends a stage: what it allocated counts once warm-up is over.</summary>
    public void Mark(Stage stage)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (_count >= WarmUpFrames) _stageBytes[(int)stage] += now - _stageStart;
        _stageStart = now;
    }

    public FrameStats(int capacity = 100_000)
    {
        _milliseconds = new double[capacity];
        _allocated = new long[capacity];
    }

    /// <summary>Frames at the start left out of the figures: loading, JIT and first uploads.</summary>
    public int WarmUpFrames { get; init; } = 60;

    public void Add(double milliseconds, long allocatedBytes)
    {
        if (_count == _milliseconds.Length) return;
        _milliseconds[_count] = milliseconds;
        _allocated[_count] = allocatedBytes;
        _count++;
    }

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
        return $"benchmark: {n} frames after {start} warm-up; frame ms p50 {P(0.5):F2} p90 {P(0.9):F2} p99 {P(0.99):F2} max {times[^1]:F2}; " +
               $"{1000 / P(0.5):F0} fps at the median; allocated bytes per frame mean {(double)total / n:F1} max {max} " +
               $"({framesAllocating} frames allocated; in all: input {_stageBytes[0]} B, engine {_stageBytes[1]} B, render {_stageBytes[2]} B, UI {_stageBytes[3]} B); last frame {drawCalls} draw calls, {triangles} triangles";
    }
}
