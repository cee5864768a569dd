using System.Diagnostics;
using System.Runtime;

namespace Korvane.Bench;

/// <summary>
/// Runs a benchmark's own step until the code it measures is warm: at least a number of steps and a couple of
/// seconds, and then until the JIT has compiled nothing new for half a second (tiered compilation promotes hot
/// methods in the background a while after their first calls; before that a median measures the JIT, not us).
/// </summary>
public static class BenchWarmup
{
    public static string Run(Action step, int minSteps, double minSeconds = 2.0, double maxSeconds = 20.0)
    {
        var sw = Stopwatch.StartNew();
        int steps = 0;
        long lastCount = JitInfo.GetCompiledMethodCount();
        double quietSince = 0;
        while (true)
        {
            step();
            steps++;
            double now = sw.Elapsed.TotalSeconds;
            long count = JitInfo.GetCompiledMethodCount();
            if (count != lastCount)
            {
                lastCount = count;
                quietSince = now;
            }
            bool enough = steps >= minSteps && now >= minSeconds;
            if (enough && now - quietSince >= 0.5 || now >= maxSeconds) break;
        }
        return $"{steps} steps over {sw.Elapsed.TotalSeconds:F1} s, until the JIT was quiet for 0.5 s";
    }
}
