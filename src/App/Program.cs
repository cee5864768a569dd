/*
 * Runs the game from the command line and returns the process's exit code. Main parses the options
 * and hands them to Run, which tests the report path, boots the engine, starts the first scene and
 * drives it with the headless or the window host. The report is written last, while the engine is
 * still alive. Exit code 0 means a finished run or the help text, 2 means options that can't be
 * used, and 1 means the window could not open or the report could not be written to its file.
 */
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

    /// <summary>
    /// The engine as the app runs it: data folder, services, content and the script, up to (not including) the
    /// first scene load. Null with the reason when the options can't be used.
    /// </summary>
    public static GameEngine? Boot(AppOptions options, out IFrameInputSource? script, out string? error, bool echo = true)
    {
        script = null;
        error = null;
        // Each path below that returns null disposes this engine first, so the caller owns an
        // engine only when it gets one back.
        var engine = new GameEngine(options.Seed);
        // Log lines go to the standard error, which keeps them out of a report printed on the
        // standard output.
        if (echo)
            engine.Log.Sink = line =>
            {
                if (line.Level != LogLevel.Debug) Console.Error.WriteLine($"[{line.Level}] {line.Text}");
            };
        // The folder is made absolute and created before the steps below, because the saves, the
        // cloud settings and the desktop settings are given its path.
        engine.DataFolder = options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolders.Default();
        try { Directory.CreateDirectory(engine.DataFolder); }
        catch (Exception ex)
        {
            error = $"can't use data folder '{engine.DataFolder}': {ex.Message}";
            engine.Dispose();
            return null;
        }
        EngineServices.InstallDefaults(engine);
        // The control preferences file lives in the same data folder.
        SaveLoad.Attach(engine.DataFolder, engine.Log);
        var cloud = CloudServices.Install(engine, CloudSettings.Load(engine.DataFolder, options.Cloud, engine.Log));
        if (options.Link != null) cloud.Links.Offer(options.Link);
        // A headless run keeps whatever notifier the default services set up.
        if (!options.Headless) engine.Services.Set<INotifier>(new DesktopNotifier(engine.Log, NotificationController.Title));

        var launch = new LaunchSettings { Touch = options.Touch, Headless = options.Headless, DeveloperMode = options.Dev };
        // The launch settings are in place before the content is registered, so code run by the
        // registration can look them up.
        engine.Services.Set(launch);
        KorvaneContent.Register(engine);
        // After the content: the volumes go on the mixer's groups the game lays out.
        DesktopSettings.Load(engine.DataFolder, engine.Log);
        DesktopSettings.Apply(engine);

        // Scene names can be checked only after the content has registered its scenes. Start
        // repeats this fallback, and the two must stay the same for the check to cover the scene
        // really loaded.
        string scene = options.Scene ?? KorvaneContent.StartScene;
        if (engine.Scenes.Find(scene) == null)
        {
            error = $"no scene named '{LogText.Quote(scene, 60)}'. Scenes: {string.Join(", ", engine.Scenes.All.Select(s => s.Name))}";
            engine.Dispose();
            return null;
        }

        if (options.ScriptPath != null)
        {
            var loaded = InputScript.Load(options.ScriptPath, out var scriptError);
            if (loaded == null)
            {
                error = scriptError;
                engine.Dispose();
                return null;
            }
            script = loaded;
        }

        // The test is >= 0 because mission 0 is valid; the default -1 leaves the selection alone.
        if (options.Level >= 0) LevelSelection.SelectedLevelTemp = options.Level;
        if (options.Pilot)
        {
            // A script is set here only if --script loaded one, and the hosts take a single input
            // source.
            if (script != null)
            {
                error = "--pilot and --script both drive the input; use one";
                engine.Dispose();
                return null;
            }
            // The pilot gets the path without its extension as a base for its shots: "out/run.png"
            // becomes "out/run", and "run.png" becomes "run".
            string? shots = options.ScreenshotPath == null ? null
                : Path.Combine(Path.GetDirectoryName(options.ScreenshotPath) ?? "", Path.GetFileNameWithoutExtension(options.ScreenshotPath));
            script = new Korvane.Content.Missions.MissionPilot { Move = !options.PilotIdle, ScreenshotBase = shots };
        }

        return engine;
    }

    /// <summary>Loads the first scene of a booted engine, with the managers that live across scenes.</summary>
    public static void Start(GameEngine engine, AppOptions options)
    {
        // The digest system goes in before the first scene loads, so it is present from the first
        // frame.
        if (options.Digest > 0) engine.AddSystem(new StateDigest { Interval = options.Digest });
        KorvaneContent.SpawnManagers(engine);
        engine.LoadScene(options.Scene ?? KorvaneContent.StartScene);
    }

    public static int Run(AppOptions options)
    {
        // A report that can't be written is found out now, not after the whole run.
        if (options.ReportPath != null && !RunReport.CanWrite(options.ReportPath, out var reportError))
        {
            Console.Error.WriteLine($"korvane: --report: {reportError}");
            return 2;
        }
        // The using disposes the engine on every way out of this method, after the report has read
        // it; a null engine is simply skipped.
        using var engine = Boot(options, out var script, out var bootError);
        if (engine == null)
        {
            Console.Error.WriteLine($"korvane: {bootError}");
            return 2;
        }

        // The number of samples is kept between 1024 and MaxSamples: no --frames gives 1024,
        // enough for the 600 default headless frames, and 5000 stays 5000 if the maximum allows
        // it.
        var stats = new FrameStats(Math.Clamp(options.Frames, 1024, FrameStats.MaxSamples));
        Start(engine, options);

        if (options.Headless)
        {
            var host = new HeadlessHost(engine, options.FixedDt > 0 ? options.FixedDt : 1f / 60f) { Stats = stats, InputSource = script };
            // A headless run has no window to close, so it needs a frame count; 600 frames at 1/60
            // s simulate 10 seconds.
            host.Step(options.Frames > 0 ? options.Frames : 600);
            if (options.ScreenshotPath != null)
                Console.Error.WriteLine("korvane: --screenshot needs a window; ignored in headless mode");
        }
        else
        {
            // Frames and FixedDt are passed on as parsed, so 0 reaches this host where the
            // headless one gets a default.
            var host = new DesktopHost(engine, new DesktopOptions
            {
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                FixedFrameTime = options.FixedDt,
            })
            { Stats = stats, InputSource = script };
            // Only these two exception types are reported as a window that can't open, and no
            // report is written then. Others pass through to the caller.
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
