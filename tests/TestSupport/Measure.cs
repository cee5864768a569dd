using Korvane.Engine;

namespace Korvane.TestSupport;

/// <summary>
/// What one measured run gives, counted the same way in every benchmark and test and in the app's run report
/// (the engine's <see cref="FrameStats"/>): time per call, and the steady allocation as the median of the
/// bytes each call allocated over the second half of the run.
/// </summary>
public sealed class Measurement(FrameStats stats)
{
    public FrameStats Stats { get; } = stats;
    public int Count => Stats.Frames;
    /// <summary>Milliseconds of the median call.</summary>
    public double MedianMs => FrameStats.Median(Stats.SimMs);
    public double P95Ms => FrameStats.Percentile(Stats.SimMs, 0.95);
    public double P99Ms => FrameStats.Percentile(Stats.SimMs, 0.99);
    /// <summary>Median bytes per call in the second half: what a steady state allocates.</summary>
    public long SteadyAllocBytes => Stats.SteadyAllocPerFrame;

    /// <summary>The most one call allocated.</summary>
    public long MaxAllocBytes
    {
        get
        {
            long max = 0;
            foreach (var a in Stats.AllocBytes) max = Math.Max(max, a);
            return max;
        }
    }

    /// <summary>Calls that allocated anything at all.</summary>
    public int AllocatingCount
    {
        get
        {
            int n = 0;
            foreach (var a in Stats.AllocBytes) if (a > 0) n++;
            return n;
        }
    }
}

public static class Measure
{
    /// <summary>Times <paramref name="step"/> <paramref name="count"/> times; <paramref name="prepare"/> (given the
    /// call's number) runs before each call, outside the measurement.</summary>
    public static Measurement Run(int count, Action step, Action<int>? prepare = null)
    {
        var stats = new FrameStats(count);
        for (int i = 0; i < count; i++)
        {
            prepare?.Invoke(i);
            stats.BeginSim();
            step();
            stats.EndSim();
        }
        return new Measurement(stats);
    }

    /// <summary>Frames of an engine at a fixed frame time.</summary>
    public static Measurement Frames(GameEngine engine, int count, float dt = 1f / 60f, Action<int>? prepare = null) =>
        Run(count, () => engine.Frame(dt), prepare);

    /// <summary>
    /// How many of <paramref name="count"/> calls of <paramref name="step"/> allocated on this thread. The runtime
    /// now and then charges a one-off block to a thread that allocates nothing (seen on a loaded machine, at random
    /// frames and inside any library), so "no allocation" reads as at most one allocating call; code that
    /// allocates every frame, or every few, fails it.
    /// </summary>
    public static int AllocatingCalls(int count, Action step) => Run(count, step).AllocatingCount;

    public static double Median(IReadOnlyList<double> values) => FrameStats.Median(values);
    public static double Percentile(IReadOnlyList<double> values, double p) => FrameStats.Percentile(values, p);
}
