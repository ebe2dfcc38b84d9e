/*
 * Checks that Chart stays within a fixed capacity: a full set of samples is halved by merging
 * neighbours, and spans past the limit stretch the last one.
 */
using Countersteer.Engine.UI;

namespace Countersteer.Engine.Tests.UI;

public sealed class ChartTests
{
    [Fact]
    public void A_full_chart_merges_pairs_keeps_x_in_order_and_allocates_nothing_however_long_the_run()
    {
        var chart = new Chart(64, 4);
        for (var i = 0; i < 64; i++) chart.Add(i, i, 2f * i);
        // The 64th sample filled it: pairs merged into 32, each at the later x with the pair's mean.
        Assert.Equal(32, chart.Count);
        Assert.Equal(1f, chart.X[0]);
        Assert.Equal(0.5f, chart.First[0]);
        Assert.Equal(63f, chart.X[^1]);

        // This counter covers the current thread only, so tests running on others don't disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 64; i < 200_000; i++) chart.Add(i, i, 2f * i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Reaching 64 merges down to 32 at once, so the count moves between 32 and 63.
        Assert.InRange(chart.Count, 32, 63);
        for (var i = 1; i < chart.Count; i++) Assert.True(chart.X[i] > chart.X[i - 1]);
        Assert.True(chart.FirstMax > 100_000f);
        // The second series is fed twice the first, and averaging pairs keeps that ratio.
        Assert.Equal(2f * chart.First[^1], chart.Second[^1], 1);
    }

    [Fact]
    public void Spans_beyond_capacity_widen_the_last_one()
    {
        var chart = new Chart(8, 2);
        chart.AddSpan(1f, 2f);
        chart.AddSpan(3f, 4f);
        // The chart holds two spans, so the third moves the end of 3–4 to 6, covering the gap from
        // 4 to 5 as well.
        chart.AddSpan(5f, 6f);
        Assert.Equal([1f, 3f], chart.SpanFrom.ToArray());
        Assert.Equal([2f, 6f], chart.SpanTo.ToArray());
    }
}
