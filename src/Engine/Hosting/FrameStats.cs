using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>
/// Per-frame simulation and render cost, and bytes allocated, for reports and benchmarks. Memory is bounded:
/// every frame is kept up to <see cref="MaxSamples"/>, and past that a uniform sample of the whole run (a
/// reservoir), so medians and percentiles stay honest for a run of any length.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Samples kept per series; a run this long or shorter keeps every frame.</summary>
    public const int MaxSamples = 1 << 17;

    readonly Reservoir<double> _sim, _render;
    readonly Reservoir<long> _alloc;
    long _allocMark;
    long _t0;

    /// <summary>Frames measured (all of them, whether kept as samples or not).</summary>
    public int Frames => (int)Math.Min(_sim.Seen, int.MaxValue);
    /// <summary>The kept samples: every frame for runs up to <see cref="MaxSamples"/>, a uniform sample beyond.</summary>
    public IReadOnlyList<double> SimMs => _sim.Values;
    public IReadOnlyList<double> RenderMs => _render.Values;
    public IReadOnlyList<long> AllocBytes => _alloc.Values;
    /// <summary>The simulation cost of the latest frame (the samples past the limit are in no order).</summary>
    public double LastSimMs { get; private set; }

    public FrameStats(int capacity = 4096)
    {
        int c = Math.Clamp(capacity, 16, MaxSamples);
        _sim = new Reservoir<double>(c, 1);
        _render = new Reservoir<double>(c, 2);
        _alloc = new Reservoir<long>(c, 3);
    }

    public void BeginSim()
    {
        _allocMark = GC.GetAllocatedBytesForCurrentThread();
        _t0 = Stopwatch.GetTimestamp();
    }

    public void EndSim()
    {
        long t1 = Stopwatch.GetTimestamp();
        LastSimMs = (t1 - _t0) * 1000.0 / Stopwatch.Frequency;
        _sim.Add(LastSimMs);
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

    /// <summary>What a frame pacer delivered over a run (shares from 0 to 1).</summary>
    /// <param name="Fits">Frames whose own work fitted the budget.</param>
    /// <param name="SteadyWhenFits">Of the frames after one that fitted, those that came within the limit: the pacer's own doing.</param>
    /// <param name="Bursts">Of the frames after one that did not fit, those that came early (under budget less 10 %): a schedule catching up.</param>
    public readonly record struct Pacing(double Fits, double SteadyWhenFits, double Bursts);

    /// <summary>
    /// Pacing from each frame's work and the interval that ended it: <paramref name="intervalMs"/>[i] is the time
    /// from frame i's start to frame i + 1's, so it follows <paramref name="workMs"/>[i].
    /// </summary>
    public static Pacing PacingOf(IReadOnlyList<double> workMs, IReadOnlyList<double> intervalMs, double budgetMs, double limitMs)
    {
        int n = Math.Min(workMs.Count, intervalMs.Count);
        int fits = 0, steady = 0, slow = 0, bursts = 0;
        for (int i = 0; i < n; i++)
        {
            if (workMs[i] <= budgetMs)
            {
                fits++;
                if (intervalMs[i] <= limitMs) steady++;
            }
            // The frame after a slow one: its own interval (the next one) must not be cut short to catch up.
            else if (i + 1 < n)
            {
                slow++;
                if (intervalMs[i + 1] < budgetMs * 0.9) bursts++;
            }
        }
        return new Pacing(n > 0 ? (double)fits / n : 0, fits > 0 ? (double)steady / fits : 0, slow > 0 ? (double)bursts / slow : 0);
    }

    /// <summary>Median bytes allocated per frame over the second half of the run (steady state).</summary>
    public long SteadyAllocPerFrame
    {
        get
        {
            if (_alloc.Values.Count == 0) return 0;
            long half = _alloc.Seen / 2;
            var late = new List<double>();
            for (int i = 0; i < _alloc.Values.Count; i++)
                if (_alloc.FrameOf(i) >= half) late.Add(_alloc.Values[i]);
            return (long)Median(late);
        }
    }

    /// <summary>At most a fixed number of values: all of them until it is full, then each new one replaces a random kept one with the odds that keep the sample uniform.</summary>
    sealed class Reservoir<T>(int capacity, ulong seed)
    {
        readonly List<T> _values = new(capacity);
        readonly List<long> _frames = new(capacity);
        ulong _state = 0x9E3779B97F4A7C15UL * seed + 1; // fixed seed: the same run keeps the same sample

        public long Seen { get; private set; }
        public IReadOnlyList<T> Values => _values;
        public long FrameOf(int i) => _frames[i];

        public void Add(T value)
        {
            long n = Seen++;
            if (_values.Count < MaxSamples)
            {
                _values.Add(value);
                _frames.Add(n);
                return;
            }
            long j = (long)(Next() % (ulong)(n + 1));
            if (j >= MaxSamples) return;
            _values[(int)j] = value;
            _frames[(int)j] = n;
        }

        ulong Next()
        {
            // xorshift64*: cheap, and no allocation in the frame.
            _state ^= _state >> 12;
            _state ^= _state << 25;
            _state ^= _state >> 27;
            return _state * 2685821657736338717UL;
        }
    }
}
