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

    [Theory]
    // work of each frame, the interval that followed it; fits, steady when fits, bursts
    [InlineData("10 12 14", "16.7 16.7 16.7", 1.0, 1.0, 0.0)]
    // a slow frame, then a frame cut short to catch up
    [InlineData("10 25 10 10", "16.7 25 8.4 16.7", 0.75, 1.0, 1.0)]
    // a slow frame, then the schedule starts again from it
    [InlineData("10 25 10 10", "16.7 25 16.7 16.7", 0.75, 1.0, 0.0)]
    // a frame that fitted but was overslept: the pacer's fault
    [InlineData("10 10 10 10", "16.7 19 16.7 16.7", 1.0, 0.75, 0.0)]
    public void Pacing_tells_the_pacers_faults_from_frames_too_slow_to_fit(string work, string intervals, double fits, double steady, double bursts)
    {
        static double[] Parse(string s) => s.Split(' ').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var p = FrameStats.PacingOf(Parse(work), Parse(intervals), 1000.0 / 60.0, 17.0);
        Assert.Equal(fits, p.Fits, 3);
        Assert.Equal(steady, p.SteadyWhenFits, 3);
        Assert.Equal(bursts, p.Bursts, 3);
    }
}
