using Korvane.Content;
using Korvane.Desktop;
using Korvane.Engine;
using Korvane.Services;

namespace Korvane.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"korvane: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        return Run(options);
    }

    public static int Run(AppOptions options)
    {
        // A report that can't be written is found out now, not after the whole run.
        if (options.ReportPath != null && !RunReport.CanWrite(options.ReportPath, out var reportError))
        {
            Console.Error.WriteLine($"korvane: --report: {reportError}");
            return 2;
        }
        using var engine = new GameEngine(options.Seed);
        engine.Log.Sink = line =>
        {
            if (line.Level != LogLevel.Debug) Console.Error.WriteLine($"[{line.Level}] {line.Text}");
        };
        engine.DataFolder = options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolders.Default();
        try { Directory.CreateDirectory(engine.DataFolder); }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"korvane: can't use data folder '{engine.DataFolder}': {ex.Message}");
            return 2;
        }
        EngineServices.InstallDefaults(engine);
        // The control preferences file lives in the same data folder.
        SaveLoad.Attach(engine.DataFolder, engine.Log);
        var cloud = CloudServices.Install(engine, CloudSettings.Load(engine.DataFolder, options.Cloud, engine.Log));
        if (options.Link != null) cloud.Links.Offer(options.Link);
        if (!options.Headless) engine.Services.Set<INotifier>(new DesktopNotifier(engine.Log));

        var launch = new LaunchSettings { Touch = options.Touch, Headless = options.Headless, DeveloperMode = options.Dev };
        engine.Services.Set(launch);
        KorvaneContent.Register(engine);

        string scene = options.Scene ?? KorvaneContent.StartScene;
        if (engine.Scenes.Find(scene) == null)
        {
            Console.Error.WriteLine($"korvane: no scene named '{scene}'. Scenes: {string.Join(", ", engine.Scenes.All.Select(s => s.Name))}");
            return 2;
        }

        IFrameInputSource? script = null;
        if (options.ScriptPath != null)
        {
            var loaded = InputScript.Load(options.ScriptPath, out var scriptError);
            if (loaded == null)
            {
                Console.Error.WriteLine($"korvane: {scriptError}");
                return 2;
            }
            script = loaded;
        }

        if (options.Level >= 0) LevelSelection.SelectedLevelTemp = options.Level;
        if (options.Pilot)
        {
            if (script != null)
            {
                Console.Error.WriteLine("korvane: --pilot and --script both drive the input; use one");
                return 2;
            }
            string? shots = options.ScreenshotPath == null ? null
                : Path.Combine(Path.GetDirectoryName(options.ScreenshotPath) ?? "", Path.GetFileNameWithoutExtension(options.ScreenshotPath));
            script = new Korvane.Content.Missions.MissionPilot { Move = !options.PilotIdle, ScreenshotBase = shots };
        }

        var stats = new FrameStats(Math.Clamp(options.Frames, 1024, FrameStats.MaxSamples));
        KorvaneContent.SpawnManagers(engine);
        engine.LoadScene(scene);

        if (options.Headless)
        {
            var host = new HeadlessHost(engine, options.FixedDt > 0 ? options.FixedDt : 1f / 60f) { Stats = stats, InputSource = script };
            host.Step(options.Frames > 0 ? options.Frames : 600);
            if (options.ScreenshotPath != null)
                Console.Error.WriteLine("korvane: --screenshot needs a window; ignored in headless mode");
        }
        else
        {
            var host = new DesktopHost(engine, new DesktopOptions
            {
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                FixedFrameTime = options.FixedDt,
            })
            { Stats = stats, InputSource = script };
            try { host.Run(); }
            catch (Exception ex) when (ex is DllNotFoundException or InvalidOperationException)
            {
                Console.Error.WriteLine($"korvane: can't open the window: {ex.Message}; run with --headless to play without one");
                return 1;
            }
        }

        if (options.ReportPath != null && !RunReport.Write(options.ReportPath, engine, stats, options.Headless, out var writeError))
        {
            // The run is done; its report goes to the standard output rather than being lost.
            Console.Error.WriteLine($"korvane: can't write the report to '{options.ReportPath}': {writeError}; it follows on the standard output.");
            Console.Out.Write(RunReport.Json(engine, stats, options.Headless));
            Console.Out.Flush();
            return 1;
        }
        return 0;
    }
}
