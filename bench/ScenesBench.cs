/*
 * Drives a headless engine through a list of scene changes and times each one by stepping frames
 * until the active scene's name equals the target. Run builds one engine over a throwaway data
 * folder and reuses it for the start-up timing and all the moves, so the error count covers the
 * whole run. Paced supplies the frames while a stopwatch runs, and a Pressing behaviour spawned in
 * the current scene is what each move is launched from.
 */
using System.Diagnostics;
using Korvane.Content;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The road between the screens: every background scene move timed from the button press to the new scene
/// being active, with frames paced at 60 a second as a window runs them (render time not included).
/// </summary>
[Benchmark("scenes", "each screen move of the road, press to new scene (ms, paced at 60 fps); start to main menu")]
public sealed class ScenesBench : IBenchmark
{
    /// <summary>
    /// Run loads each pair's first scene itself, so neighbouring pairs need not chain.
    /// </summary>
    static readonly (string from, string to)[] Moves =
    {
        (ScreenMoves.MainMenu, ScreenMoves.CharacterCustomization),
        (ScreenMoves.CharacterCustomization, ScreenMoves.LevelSelection),
        (ScreenMoves.LevelSelection, ScreenMoves.GunSelection),
        (ScreenMoves.GunSelection, ScreenMoves.Korvane),
        (ScreenMoves.Korvane, ScreenMoves.Club),
        (ScreenMoves.Club, ScreenMoves.Korvane),
        (ScreenMoves.GunSelection, ScreenMoves.LevelSelection),
        (ScreenMoves.CharacterCustomization, ScreenMoves.MainMenu),
    };

    public BenchResult Run(string[] args)
    {
        // A missing or non-integer first argument gives 5 repeats.
        int repeats = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        var dir = Path.Combine(Path.GetTempPath(), "korvane-bench-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var engine = new GameEngine { DataFolder = dir };
        using var scope = EngineContext.Use(engine);
        Preferences.Install(engine);
        var host = new HeadlessHost(engine);
        KorvaneContent.Register(engine);

        var sw = Stopwatch.StartNew();
        engine.LoadScene(KorvaneContent.StartScene);
        while (engine.ActiveScene.Name != ScreenMoves.MainMenu && sw.ElapsedMilliseconds < 5000) Paced(host);
        double startMs = sw.Elapsed.TotalMilliseconds;

        var all = new List<double>();
        double worst = 0;
        var perMove = new List<(string, double)>();
        foreach (var (from, to) in Moves)
        {
            var times = new List<double>();
            for (int k = 0; k < repeats; k++)
            {
                // The direct load and three unpaced steps happen before the stopwatch starts, so
                // they add nothing to the sample.
                engine.LoadScene(from);
                host.Step(3);
                // The press comes from a button of the screen: a behaviour that stays active until the scene goes.
                var runner = engine.Spawn(new SceneObject("Press")).AddComponent(new Pressing());
                // Time advances in paced frames, so a move needing 10 frames reads about 167 ms.
                // The wait gives up after 5,000 ms and the elapsed time is still recorded.
                var t = Stopwatch.StartNew();
                ScreenMoves.LoadAsync(runner, to);
                while (engine.ActiveScene.Name != to && t.ElapsedMilliseconds < 5000) Paced(host);
                times.Add(t.Elapsed.TotalMilliseconds);
            }
            double m = BenchMath.Median(times);
            perMove.Add(($"{from} -> {to}", m));
            all.AddRange(times);
            worst = Math.Max(worst, times.Max());
            Console.WriteLine($"scenes: {from} -> {to}: median {m:F0} ms, worst {times.Max():F0} ms over {repeats}");
        }
        Console.WriteLine($"scenes: start scene to main menu {startMs:F0} ms (engine made, content registered)");
        // Pools the raw samples, 8 moves by 5 repeats giving 40, whereas slowest_move_ms is the
        // largest per-move median and worst_move_ms the largest single sample.
        var result = new BenchResult { MedianMs = BenchMath.Median(all) };
        result.Add("start_to_menu_ms", Math.Round(startMs, 1));
        result.Add("slowest_move_ms", Math.Round(perMove.Max(p => p.Item2), 1));
        result.Add("worst_move_ms", Math.Round(worst, 1));
        foreach (var (name, m) in perMove) result.Add(name, Math.Round(m, 1));
        result.Add("errors", engine.Log.ErrorCount);
        foreach (var e in engine.Log.Texts(LogLevel.Error)) Console.WriteLine("scenes: error: " + e);
        engine.Dispose();
        // An IOException here only leaves the folder behind; the result is still returned.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return result;
    }

    sealed class Pressing : Behaviour { }

    /// <summary>One frame of 1/60 s, then the rest of the 16.7 ms slot waited out, as a window's vsync does.</summary>
    static void Paced(HeadlessHost host)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.Step();
        double spent = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        // A 4 ms step sleeps about 12.7 ms; one over the slot gets no sleep, and the next frame
        // does not make up the overrun.
        if (spent < 1000.0 / 60.0) Thread.Sleep(TimeSpan.FromMilliseconds(1000.0 / 60.0 - spent));
    }
}
