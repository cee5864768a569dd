using Xunit;

namespace Korvane.Engine.Tests.Hosting;

public class FrameStatsTests
{
    [Fact]
    public void A_huge_frame_count_asks_for_no_memory_up_front()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = new FrameStats(int.MaxValue);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20);
    }

    [Fact]
    public void Past_the_sample_limit_memory_stays_bounded_and_the_median_honest()
    {
        var stats = new FrameStats();
        int frames = FrameStats.MaxSamples * 3;
        // Times rise through the run, so a sample biased to the start or the end would show in the median.
        for (int i = 0; i < frames; i++) stats.AddRender(i / (double)frames);
        Assert.Equal(FrameStats.MaxSamples, stats.RenderMs.Count);
        Assert.InRange(FrameStats.Median(stats.RenderMs), 0.49, 0.51);
        Assert.InRange(FrameStats.Percentile(stats.RenderMs, 0.99), 0.985, 0.995);
    }

    [Fact]
    public void Up_to_the_limit_every_frame_is_kept()
    {
        var stats = new FrameStats(16);
        for (int i = 0; i < 1000; i++) { stats.BeginSim(); stats.EndSim(); }
        Assert.Equal((1000, 1000, 1000), (stats.Frames, stats.SimMs.Count, stats.AllocBytes.Count));
    }
}
