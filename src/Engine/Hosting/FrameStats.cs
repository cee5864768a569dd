/*
 * Collects one simulation time and one allocation count per frame, plus render times handed in
 * from outside, and reduces them to percentiles and medians. BeginSim must precede each EndSim on
 * the same thread, because EndSim measures against the two marks BeginSim left. Render times are
 * added separately, so that list can differ in length from the others.
 */
using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>Per-frame simulation and render cost, and bytes allocated, for reports and benchmarks.</summary>
public sealed class FrameStats
{
    readonly List<double> _sim = new();
    readonly List<double> _render = new();
    readonly List<long> _alloc = new();
    long _allocMark;
    long _t0;

    public int Frames => _sim.Count;
    public IReadOnlyList<double> SimMs => _sim;
    public IReadOnlyList<double> RenderMs => _render;
    public IReadOnlyList<long> AllocBytes => _alloc;

    /// <summary>
    /// Room is reserved up front because EndSim adds to the time list before it reads the
    /// allocation counter, so a list growing there would count as the frame's own bytes.
    /// </summary>
    public FrameStats(int capacity = 4096)
    {
        _sim.Capacity = capacity;
        _render.Capacity = capacity;
        _alloc.Capacity = capacity;
    }

    public void BeginSim()
    {
        _allocMark = GC.GetAllocatedBytesForCurrentThread();
        _t0 = Stopwatch.GetTimestamp();
    }

    public void EndSim()
    {
        long t1 = Stopwatch.GetTimestamp();
        _sim.Add((t1 - _t0) * 1000.0 / Stopwatch.Frequency);
        _alloc.Add(GC.GetAllocatedBytesForCurrentThread() - _allocMark);
    }

    public void AddRender(double ms) => _render.Add(ms);

    /// <summary>
    /// Nearest rank on a sorted copy, with p a fraction: for 4 values and 0.5, ceil(2) - 1 = 1
    /// picks the second smallest.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var a = values.ToArray();
        Array.Sort(a);
        int i = (int)Math.Clamp(Math.Ceiling(p * a.Length) - 1, 0, a.Length - 1);
        return a[i];
    }

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return 0;
        var a = values.ToArray();
        Array.Sort(a);
        int n = a.Length;
        return n % 2 == 1 ? a[n / 2] : (a[n / 2 - 1] + a[n / 2]) / 2;
    }

    /// <summary>Median bytes allocated per frame over the second half of the run (steady state).</summary>
    public long SteadyAllocPerFrame
    {
        get
        {
            if (_alloc.Count == 0) return 0;
            // With 5 frames the first 2 are skipped and 3 remain, so warm-up allocations don't
            // weigh in.
            var half = _alloc.Skip(_alloc.Count / 2).Select(x => (double)x).ToList();
            return (long)Median(half);
        }
    }
}
