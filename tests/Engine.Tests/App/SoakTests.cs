using Korvane.TestSupport;
using System.Globalization;
using System.Text;
using Korvane.App;
using Korvane.Game.Player;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Engine.Tests.App;

/// <summary>
/// The city run headless for a long time, mission 1 (eight soldiers), under a script that drives, starts the
/// mission, walks, runs, turns, fires, jumps and presses Replay after each game over: no error line, no growth of the managed heap after collection, no drift of
/// the frame time. CI runs 36,000 frames (game overs and replays); KORVANE_SOAK_FRAMES=100000 runs the long one.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    const int Cycle = 1200, DriveFrames = 500;

    /// <summary>A drive, then one cycle of twenty seconds, repeated: walk and run, turn, fire, back off, jump, and click where Replay sits.</summary>
    static string Script(int frames)
    {
        var sb = new StringBuilder();
        void Line(int f, string action) { if (f <= frames) sb.Append(f.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(action).Append('\n'); }
        // First a drive: turn to the saloon parked beside the start, walk up, look down at it, get in (F), drive
        // off with a turn, back up, get out again. The start is the same every run, so the moves are too.
        foreach (var (at, action) in new[]
        {
            (1, "mouse-move 497 0"), (5, "key-down W"), (140, "key-up W"), (145, "mouse-move 0 60"),
            (170, "key-down F"), (172, "key-up F"), (200, "key-down W"), (260, "key-down D"), (300, "key-up D"),
            (380, "key-up W"), (400, "key-down S"), (430, "key-up S"), (460, "key-down F"), (462, "key-up F"),
            (480, "mouse-move -497 -60"), // back to the start's heading
        })
            Line(at, action);
        for (int c = DriveFrames; c < frames; c += Cycle)
        {
            Line(c + 1, "key-down W");
            Line(c + 1, "key-down LeftShift");
            Line(c + 650, "mouse-move 300 0");
            Line(c + 200, "mouse-down left");
            Line(c + 260, "mouse-up left");
            Line(c + 500, "mouse-down left");
            Line(c + 560, "mouse-up left");
            Line(c + 700, "key-up W");
            Line(c + 700, "key-up LeftShift");
            Line(c + 720, "key-down S");
            Line(c + 800, "key-up S");
            // The briefing's Continue starts the mission. The mouse is captured while playing, so: Esc (the pause
            // frees the pointer), a click on Continue's right end (clear of the pause panel), Esc again.
            Line(c + 840, "key-down Escape");
            Line(c + 842, "key-up Escape");
            Line(c + 845, "pointer-down 880 480");
            Line(c + 848, "pointer-up 880 480");
            Line(c + 860, "key-down Escape");
            Line(c + 862, "key-up Escape");
            // Where Replay sits after game over (a shot while playing).
            Line(c + 900, "pointer-down 515 515");
            Line(c + 903, "pointer-up 515 515");
            Line(c + 1000, "key-down Space");
            Line(c + 1003, "key-up Space");
        }
        return sb.ToString();
    }

    [Fact]
    public void The_city_runs_a_long_scripted_session_without_errors_leaks_or_drift()
    {
        int frames = int.TryParse(Environment.GetEnvironmentVariable("KORVANE_SOAK_FRAMES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 36000;
        using var dir = new TempFolder();
        var options = AppOptions.Parse(new[] { "--headless", "--data-dir", dir.Path, "--seed", "4242", "--level", "1", "--scene", "Korvane" }, out var error)!;
        Assert.NotNull(options);
        using var engine = Program.Boot(options, out _, out error, echo: false);
        Assert.True(engine != null, error);
        var script = InputScript.Parse(Script(frames), out error, "soak");
        Assert.True(script != null, error);
        int loads = 0, deaths = 0, drivingChecks = 0;
        engine!.SceneLoaded += _ => loads++;
        Program.Start(engine, options);
        var stats = new FrameStats(frames);
        var host = new HeadlessHost(engine) { InputSource = script, Stats = stats };

        const int Segments = 10;
        int segment = frames / Segments;
        var heap = new List<long>();
        var loadsBy = new List<int>();
        var objects = new List<int>();
        var medians = new List<double>();
        bool dead = false;
        for (int s = 0; s < Segments; s++)
        {
            int from = stats.SimMs.Count;
            for (int i = 0; i < segment; i++)
            {
                host.Step();
                if (i % 30 != 0) continue;
                var hp = engine.FindWithTag("Player")?.GetComponent<PlayerHP>();
                // A game over: the hero shot dead, or the mission's time run out.
                bool nowDead = hp != null && hp.HP <= 0f || engine.FindComponent<GameManager>() is { IsGameFinished: true };
                if (nowDead && !dead) deaths++;
                if (engine.FindWithTag("Player")?.GetComponent<PlayerVehicleAbility>() is { IsDriving: true }) drivingChecks++;
                dead = nowDead;
                // KORVANE_SOAK_TRACE=1 prints where the hero is every ten seconds, to tune the script.
                if (i % 600 == 0 && Environment.GetEnvironmentVariable("KORVANE_SOAK_TRACE") != null)
                {
                    var hero = engine.FindWithTag("Player")?.Transform.Position ?? new System.Numerics.Vector3(float.NaN);
                    float near = engine.FindAllWithTag("Enemy").Select(e => System.Numerics.Vector3.Distance(e.Transform.Position, hero)).DefaultIfEmpty(-1).Min();
                    output.WriteLine($"frame {engine.Clock.FrameCount}: hero {hero}, hp {hp?.HP}, nearest soldier {near:F1} m, time scale {engine.Clock.Scale}, locked {engine.Input.PointerLocked}, "
                        + $"open: {string.Join(" ", new[] { "MissionDialog", "PausePanel", "GameOverPanel", "LoadingPanel" }.Where(n => engine.FindByName(n)?.ActiveInHierarchy == true))}");
                }
            }
            medians.Add(FrameStats.Median(stats.SimMs.Skip(from).ToList()));
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            heap.Add(GC.GetTotalMemory(forceFullCollection: true));
            loadsBy.Add(loads);
            objects.Add(engine.LiveObjectCount);
            if (Environment.GetEnvironmentVariable("KORVANE_SOAK_TRACE") != null)
                output.WriteLine($"tenth {s}: bodies {engine.Physics().BodyCount}, behaviours {engine.BehaviourCount}, systems {string.Join("+", engine.Systems.Select(x => x.GetType().Name))}, " +
                    $"traffic {engine.FindComponents<Korvane.Game.Vehicles.AI_TrafficController>().Count}, soldiers {engine.FindComponents<Korvane.Game.Enemies.EnemyBehaviour>().Count}, " +
                    $"rigid {engine.FindComponents<RigidBody>().Count}, scale {engine.Clock.Scale}, scene {engine.ActiveScene.Name}");
        }
        output.WriteLine($"{stats.Frames} frames, {drivingChecks * 30} of them driving (sampled), {deaths} game overs, {loads} scene loads, {engine.Log.WarningCount} warnings");
        output.WriteLine("heap after collection (MB): " + string.Join(" ", heap.Select(h => (h / 1048576.0).ToString("F1", CultureInfo.InvariantCulture))));
        output.WriteLine("live objects by tenth: " + string.Join(" ", objects));
        output.WriteLine("median frame ms by tenth: " + string.Join(" ", medians.Select(m => m.ToString("F3", CultureInfo.InvariantCulture))));

        Assert.Equal(segment * Segments, stats.Frames);
        Assert.True(engine.Log.ErrorCount == 0, string.Join("\n", engine.Log.Texts(LogLevel.Error).Take(10)));
        Assert.True(frames < DriveFrames || drivingChecks > 5, "the hero never drove");
        // Long enough to die and replay: the replay path is part of what is soaked.
        if (frames >= 20000) Assert.True(deaths >= 1 && loads >= 2, $"{deaths} game overs, {loads} loads: the script never lost the mission");
        // Once warm (first builds, pools filling, the JIT, and the first replay's caches), the heap stays where it is.
        int firstReplay = loadsBy.FindIndex(n => n >= 2);
        // Two tenths on: a replay shows a loading screen first, and the new scene is built in the background.
        int settledAt = Math.Min(Segments - 2, Math.Max(1, firstReplay + 2));
        long settled = heap[settledAt], last = heap[^1];
        Assert.True(last <= settled * 1.10 + (8 << 20), $"the heap grew from {settled / 1048576.0:F1} MB to {last / 1048576.0:F1} MB");
        // And so does the frame time, life against later life: the first life plays with the gun put away (it
        // is drawn after a Replay), so it is lighter and no reference. Two tenths against the last two.
        if (settledAt <= Segments - 4)
        {
            double early = FrameStats.Median(medians.Skip(settledAt).Take(2).ToList()), late = FrameStats.Median(medians.TakeLast(2).ToList());
            Assert.True(late <= early * 1.5 + 0.5, $"the median frame went from {early:F3} ms to {late:F3} ms");
        }
        else output.WriteLine("the first Replay came too late in the run to compare the frame time of later lives");
    }
}
