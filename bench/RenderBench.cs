using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Korvane.Content;
using Korvane.Content.City;
using Korvane.Desktop;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The city in the window at 1280×720 with the camera flying a fixed loop along the streets, the hero and the
/// soldiers in the scene. One lap warms up (tiered JIT promotes the frame code, every mesh reaches the GPU), one
/// lap is measured as the player gets it (paced at 60), one lap is drawn with the GPU waited on after each pass
/// for the pass times; then a second process repeats the measured lap with 4 renderer threads.
/// </summary>
[Benchmark("render", "the city in the window flying a street loop: frame, passes, draw calls, triangles, pacing, 4 threads; median_ms: one frame")]
public sealed class RenderBench : IBenchmark
{
    const int Lap = 600;

    public BenchResult Run(string[] args)
    {
        bool child = args.Contains("--child");
        var level = QualityLevel.Medium;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--quality" && RenderQuality.Parse(args[i + 1]) is { } q) level = q;

        if (!OperatingSystem.IsWindows() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return UnderXvfb(args);
        int ci = Array.IndexOf(args, "--check");
        if (ci >= 0 && ci + 1 < args.Length) return Check(args[ci + 1]);
        int li = Array.IndexOf(args, "--check-level");
        if (li >= 0 && li + 2 < args.Length && RenderQuality.Parse(args[li + 1]) is { } one) return CheckLevel(one, args[li + 2]);

        var m = Measure(level, passes: !child);
        var result = new BenchResult { MedianMs = m.Median, AllocBytesPerFrame = m.Alloc };
        result.Add("quality", RenderQuality.Name(level)).Add("p99_ms", m.P99).Add("steady_share", m.Steady)
              // The pacer's own part: of the frames whose work fitted 60 a second, the share that came within
              // 17 ms; how many frames fitted; and early frames after a slow one (a schedule catching up).
              .Add("fit_share", m.Pacing.Fits).Add("steady_share_when_fits", m.Pacing.SteadyWhenFits).Add("burst_share", m.Pacing.Bursts)
              .Add("draw_calls", m.DrawCalls).Add("triangles", m.Triangles)
              // All threads' CPU time a measured frame: the whole cost of the frame on a software renderer,
              // and with LP_NUM_THREADS=0 (one thread) a figure that a busy machine hardly moves.
              .Add("cpu_ms_per_frame", m.CpuPerFrame)
              // The game's own frame (behaviours, physics, animation) before anything is drawn.
              .Add("sim_ms", m.SimMs);
        if (!child)
        {
            foreach (var (k, v) in m.Passes) result.Add("pass_" + k + "_ms", v);
            result.Add("passes_total_ms", m.PassTotal);
            double four = FourThreads(level);
            result.Add("median_ms_4_threads", four);
        }
        result.Add("renderer", m.Renderer).Add("errors", m.Errors)
              .Add("warmup", $"one {Lap}-frame lap of the same path before measuring");
        Console.WriteLine($"render: quality {RenderQuality.Name(level)}, median {m.Median:F2} ms, p99 {m.P99:F2} ms, steady {m.Steady:P1} ({m.Pacing.SteadyWhenFits:P1} of the {m.Pacing.Fits:P1} that fit), " +
                          $"{m.DrawCalls} draws, {m.Triangles} triangles, renderer {m.Renderer}");
        return result;
    }

    sealed record Measured(double SimMs, double CpuPerFrame, double Median, double P99, double Steady, FrameStats.Pacing Pacing, int DrawCalls, int Triangles, long Alloc,
                           List<(string, double)> Passes, double PassTotal, string Renderer, int Errors);

    static Measured Measure(QualityLevel level, bool passes)
    {
        var engine = new GameEngine();
        // The mission reads and pays coins: the city needs a store.
        engine.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        engine.Log.Sink = line => { if (line.Level >= LogLevel.Warning) Console.Error.WriteLine($"[{line.Level}] {line.Text}"); };
        KorvaneContent.Register(engine);
        var world = engine.GetOrAddSystem<RenderWorld>();
        world.Quality = RenderQuality.For(level);
        world.QualityChosen = true;
        engine.LoadScene(KorvaneContent.KorvaneScene);
        var path = StreetLoop();
        var flight = new SceneObject("Bench Flight");
        flight.AddComponent(new CameraFlight { Path = path, LapFrames = Lap });
        engine.Spawn(flight);

        int laps = passes ? 3 : 2;
        var host = new DesktopHost(engine, new DesktopOptions { MaxFrames = Lap * laps, VSync = false, FixedFrameTime = 1f / 60f })
        {
            Stats = new FrameStats(Lap * laps + 8),
        };
        var work = new List<double>(Lap);
        var sims = new List<double>(Lap);
        var intervals = new List<double>(Lap);
        var draws = new List<double>(Lap);
        var tris = new List<double>(Lap);
        var allocs = new List<long>(Lap);
        var passMs = new List<double>[RenderProfile.PassCount];
        for (int i = 0; i < passMs.Length; i++) passMs[i] = new List<double>(Lap);
        int frame = 0;
        TimeSpan cpu0 = default, cpu1 = default;
        host.FrameDrawn = rec =>
        {
            int lap = frame / Lap;
            if (frame == Lap) cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            if (frame == 2 * Lap) cpu1 = Process.GetCurrentProcess().TotalProcessorTime;
            if (lap == 1)
            {
                work.Add(rec.SimMs + rec.RenderMs + rec.PresentMs);
                sims.Add(rec.SimMs);
                if (frame % Lap > 0) intervals.Add(rec.IntervalMs);
                draws.Add(rec.DrawCalls);
                tris.Add(rec.Triangles);
                allocs.Add(host.Stats!.AllocBytes[^1]);
            }
            else if (lap == 2)
            {
                for (int p = 0; p < passMs.Length; p++) passMs[p].Add(host.Profile.PassMs[p]);
            }
            frame++;
            // The next frame is drawn with the GPU waited on after each pass.
            host.Profile.SyncPasses = frame >= 2 * Lap;
        };
        host.Run();

        var passList = new List<(string, double)>();
        double total = 0;
        if (passes)
            for (int p = 0; p < passMs.Length; p++)
            {
                double med = FrameStats.Median(passMs[p]);
                passList.Add((RenderProfile.Key((RenderPass)p), med));
                total += med;
            }
        int steady = 0;
        foreach (var iv in intervals) if (iv <= 17.0) steady++;
        if (cpu1 == default) cpu1 = Process.GetCurrentProcess().TotalProcessorTime;
        double cpuPerFrame = (cpu1 - cpu0).TotalMilliseconds / Lap;
        var r = new Measured(FrameStats.Median(sims), cpuPerFrame, FrameStats.Median(work), FrameStats.Percentile(work, 0.99), intervals.Count > 0 ? (double)steady / intervals.Count : 0,
                             FrameStats.PacingOf(work, intervals, 1000.0 / 60.0, 17.0),
                             (int)FrameStats.Median(draws), (int)FrameStats.Median(tris), BenchMath.Median(allocs.GetRange(Lap / 2, allocs.Count - Lap / 2)),
                             passList, total, host.RendererName, engine.Log.ErrorCount);
        engine.Dispose();
        return r;
    }

    /// <summary>
    /// A few seconds of the path at each quality level, with screenshots along the way and what each level set,
    /// for the window test: `render --check DIR` writes DIR/check.json and DIR/LEVEL-N.png.
    /// </summary>
    static BenchResult Check(string dir)
    {
        Directory.CreateDirectory(dir);
        var levels = new List<JsonElement>();
        // One process a level: a window opened again in the same process is not reliable on every GL.
        foreach (var level in new[] { QualityLevel.Low, QualityLevel.Medium, QualityLevel.High })
        {
            var (exe, pre) = Self();
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in pre) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "render", "--check-level", RenderQuality.Name(level), dir }) psi.ArgumentList.Add(a);
            var (code, output, err) = RunChild(psi);
            Console.Write(output);
            Console.Error.Write(err);
            var file = Path.Combine(dir, RenderQuality.Name(level) + ".json");
            if (code != 0 || !File.Exists(file)) throw new InvalidOperationException($"render: the {RenderQuality.Name(level)} check failed (exit {code})");
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            levels.Add(doc.RootElement.Clone());
        }
        File.WriteAllText(Path.Combine(dir, "check.json"), JsonSerializer.Serialize(levels));
        return new BenchResult().Add("levels", levels.Count).Add("dir", dir);
    }

    static BenchResult CheckLevel(QualityLevel level, string dir)
    {
        Directory.CreateDirectory(dir);
        const int frames = 180, every = 30, first = 60; // the first shot after the mission's fade-in from black
        var engine = new GameEngine();
        // The mission reads and pays coins: the city needs a store.
        engine.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        engine.Log.Sink = line => { if (line.Level >= LogLevel.Warning) Console.Error.WriteLine($"[{line.Level}] {line.Text}"); };
        KorvaneContent.Register(engine);
        var world = engine.GetOrAddSystem<RenderWorld>();
        world.Quality = RenderQuality.For(level);
        world.QualityChosen = true;
        engine.LoadScene(KorvaneContent.KorvaneScene);
        var flight = new SceneObject("Bench Flight");
        var fly = flight.AddComponent(new CameraFlight { Path = StreetLoop(), LapFrames = frames * 4 });
        engine.Spawn(flight);
        var host = new DesktopHost(engine, new DesktopOptions { MaxFrames = frames + 12, VSync = false, FixedFrameTime = 1f / 60f });
        var shots = new List<string>();
        // After the flight, a still from the promenade over the water.
        var layout = CityGenerator.Generate(new CitySettings());
        var e = layout.Extent;
        var draws = new List<double>();
        var tris = new List<double>();
        int frame = 0, liveFrames = 0;
        (int w, int h) view = (0, 0);
        int liveSize = 0;
        host.FrameDrawn = rec =>
        {
            frame++;
            draws.Add(rec.DrawCalls);
            tris.Add(rec.Triangles);
            view = host.ViewSize;
            liveSize = Math.Max(liveSize, host.LiveShadowSize);
            if (host.LiveShadowsDrawn) liveFrames++;
            if (frame % every == 0 && frame >= first && frame < frames)
            {
                var path = Path.Combine(dir, $"{RenderQuality.Name(level)}-{frame}.png");
                shots.Add(path);
                host.ScreenshotRequests.Enqueue(path);
            }
            if (frame == frames)
                fly.Hold(new Vector3(e.Center.X - 12f, 3.2f, layout.QuayEdgeZ + 3f), new Vector3(e.Center.X + 50f, 0f, layout.QuayEdgeZ - 45f));
            if (frame == frames + 10)
            {
                var path = Path.Combine(dir, $"{RenderQuality.Name(level)}-waterfront.png");
                shots.Add(path);
                host.ScreenshotRequests.Enqueue(path);
            }
        };
        host.Run();
        var info = new Dictionary<string, object>
        {
            ["level"] = RenderQuality.Name(level),
            ["view_width"] = view.w, ["view_height"] = view.h,
            ["draw_distance"] = world.DrawDistance,
            ["live_shadow_size"] = liveSize, ["live_shadow_frames"] = liveFrames,
            ["multisampled"] = host.Multisampled, ["software"] = host.SoftwareRenderer,
            ["draw_calls"] = FrameStats.Median(draws), ["triangles"] = FrameStats.Median(tris),
            ["screenshots"] = shots, ["errors"] = engine.Log.ErrorCount,
        };
        engine.Dispose();
        File.WriteAllText(Path.Combine(dir, RenderQuality.Name(level) + ".json"), JsonSerializer.Serialize(info));
        return new BenchResult().Add("level", RenderQuality.Name(level));
    }

    /// <summary>
    /// Round the southern blocks along the roads at the over-the-shoulder camera's height, starting on the road by
    /// the park where the hero stands, so the first seconds have people in the live shadows' square.
    /// </summary>
    static Vector3[] StreetLoop()
    {
        var layout = CityGenerator.Generate(new CitySettings());
        Vector3 At(int col, int row)
        {
            var x = layout.Intersections.Find(i => i.Column == col && i.Row == row) ?? layout.Intersections[0];
            return x.Center with { Y = 2.6f };
        }
        return new[] { At(4, 3), At(2, 3), At(1, 3), At(1, 1), At(3, 1), At(5, 1), At(5, 3) };
    }

    /// <summary>The measured lap again in a process whose software renderer has 4 threads.</summary>
    static double FourThreads(QualityLevel level)
    {
        var (exe, pre) = Self();
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in pre) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "render", "--child", "--quality", RenderQuality.Name(level) }) psi.ArgumentList.Add(a);
        psi.Environment["LP_NUM_THREADS"] = "4";
        var (_, output, err) = RunChild(psi);
        string last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{')) ?? "";
        if (last == "")
        {
            Console.Error.WriteLine("render: the 4-thread run gave no result: " + err);
            return double.NaN;
        }
        using var doc = JsonDocument.Parse(last);
        return doc.RootElement.GetProperty("median_ms").GetDouble();
    }

    /// <summary>Runs a child on the same display; a display that is briefly not there (a server resetting) is retried.</summary>
    static (int code, string output, string err) RunChild(ProcessStartInfo psi)
    {
        for (int attempt = 1; ; attempt++)
        {
            using var p = Process.Start(psi)!;
            var errTask = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            string err = errTask.Result;
            if (p.ExitCode == 0 || attempt == 3 || !(err.Contains("Failed to open display") || err.Contains("Failed to initialize GLFW")))
                return (p.ExitCode, output, err);
            Thread.Sleep(500 * attempt);
        }
    }

    static (string exe, string[] pre) Self()
    {
        var exe = Environment.ProcessPath!;
        return Path.GetFileNameWithoutExtension(exe) == "dotnet" ? (exe, new[] { typeof(RenderBench).Assembly.Location }) : (exe, Array.Empty<string>());
    }

    /// <summary>No display: the same benchmark in a virtual X server of the window's size.</summary>
    static BenchResult UnderXvfb(string[] args)
    {
        var (exe, pre) = Self();
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true };
        // -noreset: the server stays up between the runs of one level and the next (each its own process).
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -noreset", exe }) psi.ArgumentList.Add(a);
        foreach (var a in pre) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("render");
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("render: no display and no xvfb-run (bash scripts/deps.sh installs it): " + ex.Message);
        }
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (var l in lines) if (!l.StartsWith('{')) Console.WriteLine(l);
        string last = lines.LastOrDefault(l => l.StartsWith('{')) ?? throw new InvalidOperationException("render: the run under Xvfb gave no result");
        using var doc = JsonDocument.Parse(last);
        var root = doc.RootElement;
        var r = new BenchResult { MedianMs = root.GetProperty("median_ms").GetDouble(), AllocBytesPerFrame = root.GetProperty("alloc_bytes_per_frame").GetInt64() };
        foreach (var prop in root.EnumerateObject())
        {
            if (prop.Name is "name" or "median_ms" or "alloc_bytes_per_frame") continue;
            r.Add(prop.Name, prop.Value.ValueKind switch
            {
                JsonValueKind.Number => prop.Value.GetDouble(),
                JsonValueKind.String => prop.Value.GetString(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => null,
            });
        }
        return r;
    }
}

/// <summary>Takes the main camera off the hero and flies it along a closed path, one lap per <see cref="LapFrames"/>.</summary>
public sealed class CameraFlight : Behaviour
{
    public Vector3[] Path = Array.Empty<Vector3>();
    public int LapFrames = 600;
    int _frame;
    float[] _cum = Array.Empty<float>();

    protected internal override void OnFirstFrame()
    {
        // The hero's camera rig would pull the camera back every frame.
        var roots = Engine!.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponentInChildren<TPSCamera>() is { } rig) rig.Enabled = false;
        Time.TargetFrameRate = 60;
        _cum = new float[Path.Length + 1];
        for (int i = 0; i < Path.Length; i++) _cum[i + 1] = _cum[i] + Vector3.Distance(Path[i], Path[(i + 1) % Path.Length]);
    }

    Vector3? _holdAt, _holdLook;

    /// <summary>Stops the flight at a fixed pose.</summary>
    public void Hold(Vector3 at, Vector3 lookAt)
    {
        _holdAt = at;
        _holdLook = lookAt;
    }

    protected internal override void OnAfterFrame()
    {
        var cam = Engine!.GetSystem<RenderWorld>()?.MainCamera;
        if (cam == null) return;
        if (_holdAt is { } hold)
        {
            cam.Transform.Position = hold;
            cam.Transform.LookAt(_holdLook!.Value);
            return;
        }
        if (Path.Length < 2) return;
        float total = _cum[^1];
        float s = (_frame % LapFrames) / (float)LapFrames * total;
        var pos = At(s);
        // Look a little ahead along the path so corners are turned smoothly.
        var ahead = At((s + 18f) % total);
        cam.Transform.Position = pos;
        cam.Transform.LookAt(new Vector3(ahead.X, pos.Y - 0.6f, ahead.Z));
        _frame++;
    }

    Vector3 At(float s)
    {
        int i = 0;
        while (i < Path.Length - 1 && _cum[i + 1] < s) i++;
        float seg = _cum[i + 1] - _cum[i];
        float t = seg > 1e-4f ? (s - _cum[i]) / seg : 0f;
        return Vector3.Lerp(Path[i], Path[(i + 1) % Path.Length], t);
    }
}
