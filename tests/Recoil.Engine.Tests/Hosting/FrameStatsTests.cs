/*
 * Checks that FrameStats keeps a fixed number of frames, takes percentiles over just those, and
 * records without allocating. Frame and step times go in as pairs but are ranked separately.
 */
using Recoil.Engine.Hosting;

namespace Recoil.Engine.Tests.Hosting;

public sealed class FrameStatsTests
{
    [Fact]
    public void Percentiles_come_from_the_frames_kept_and_the_oldest_give_way_when_full()
    {
        var stats = new FrameStats(capacity: 100);
        Assert.Equal(0, stats.FramePercentile(0.5));
        // 1..100 ms frames, each simulating a tenth of its length, recorded out of order.
        for (int i = 100; i >= 1; i--) stats.Add(i, i / 10.0);
        // Of the 100 sorted values 1 to 100, the one at index 50 is 51, and the one at index 99 is
        // 100.
        Assert.Equal(51, stats.FramePercentile(0.5));
        Assert.Equal(100, stats.FramePercentile(0.99));
        Assert.Equal(10, stats.StepPercentile(0.99));
        // The loop counts down, so the last frame recorded is the 1 ms one.
        Assert.Equal((1, 0.1), (stats.LastFrameMs, stats.LastStepMs));

        // A hundred more frames of 200 ms push all the first ones out.
        for (int i = 0; i < 100; i++) stats.Add(200, 1);
        Assert.Equal(200, stats.FramePercentile(0.01));
        Assert.Contains("frame p50 200.00 ms, p99 200.00 ms; simulation p50 1.00 ms, p99 1.00 ms", stats.Summary(10));

        stats.Clear();
        Assert.Equal(0, stats.Count);
        Assert.Equal(0, stats.StepPercentile(0.5));
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var stats = new FrameStats();
        // A first call before measuring keeps one-time costs of Add out of the count.
        stats.Add(1, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10000; i++) stats.Add(i % 17, i % 3);
        stats.FramePercentile(0.99);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
