using System.Diagnostics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

public sealed class DesktopOptions
{
    public int Width = 1280;
    public int Height = 720;
    public string Title = "Korvane City";
    public bool VSync = true;
    /// <summary>
    /// Multisampling where the quality level asks for it (high). The first start's automatic choice gives high to a
    /// software renderer only when it has the time to spare, since a CPU renderer shades every sample.
    /// </summary>
    public bool Msaa = true;
    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int MaxFrames;
    /// <summary>PNG of the last frame, written when the run ends.</summary>
    public string? ScreenshotPath;
    /// <summary>Fixed frame time for the simulation (0: real time).</summary>
    public float FixedFrameTime;
    /// <summary>The longest real frame handed to the engine, in seconds (a stall or a breakpoint is not a jump).</summary>
    public float MaxFrameTime = 0.25f;
}

/// <summary>Runs an engine in a Raylib window.</summary>
public sealed class DesktopHost
{
    public GameEngine Engine { get; }
    public DesktopOptions Options { get; }
    public FrameStats? Stats { get; set; }
    public IFrameInputSource? InputSource { get; set; }
    /// <summary>Frames the engine stepped in the last run.</summary>
    public int FramesRun { get; private set; }
    /// <summary>Draw calls of the last rendered frame.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Pass times, draw calls and triangles of the frame being drawn (benchmarks turn on pass sync).</summary>
    public RenderProfile Profile { get; } = new();
    /// <summary>Called after every stepped frame with what it cost.</summary>
    public Action<FrameRecord>? FrameDrawn { get; set; }
    /// <summary>PNGs to write of the next drawn frame.</summary>
    public Queue<string> ScreenshotRequests { get; } = new();
    /// <summary>Pixels of the 3D view in the last frame (smaller than the window when the quality scales it).</summary>
    public (int Width, int Height) ViewSize => _scene?.ViewSize ?? (0, 0);
    /// <summary>Side of the live shadow map in the last frame (0: none), and whether it was drawn.</summary>
    public int LiveShadowSize => _scene?.LiveShadowSize ?? 0;
    public bool LiveShadowsDrawn => _scene?.LiveShadowsDrawn ?? false;
    SceneRenderer? _scene;
    /// <summary>The GL renderer's name once the window is open.</summary>
    public string RendererName { get; private set; } = "";
    public bool SoftwareRenderer { get; private set; }
    /// <summary>Whether the window was opened with multisampling.</summary>
    public bool Multisampled { get; private set; }

    public DesktopHost(GameEngine engine, DesktopOptions options)
    {
        Engine = engine;
        Options = options;
    }

    /// <summary>Opens the window, runs frames until closed or the frame limit, and closes it.</summary>
    public void Run()
    {
        var o = Options;
        if (DisplayProbe.Problem(out var probe) is { } problem) throw new InvalidOperationException(problem);
        RaylibLog.Install();
        var world0 = Engine.GetOrAddSystem<RenderWorld>();
        ApplyStoredQuality(world0);
        bool msaa = o.Msaa && world0.Quality.Antialiasing;
        try { OpenWindow(msaa); }
        finally { probe?.Dispose(); }
        _vsync = o.VSync;
        RendererName = GlNative.RendererName();
        SoftwareRenderer = GlNative.IsSoftware(RendererName);
        Multisampled = msaa;
        Engine.Log.Debug($"Desktop: renderer '{RendererName}'{(SoftwareRenderer ? " (software)" : "")}, multisampling {(msaa ? "on" : "off")}, quality {RenderQuality.Name(world0.Quality.Level)}.");

        var meshes = new MeshCache();
        var textures = new TextureCache();
        var shaders = new ShaderLibrary();
        FontCache? fonts = null;
        SceneRenderer? scene = null;
        var audio = new DesktopAudioDevice();
        try
        {
            DesktopPlatform.Install(Engine);
            audio.Start(Engine);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 180);
            shaders.Load(Engine.Log);
            fonts = new FontCache(Engine.Log, FontCache.FindFont("DejaVuSans.ttf"), FontCache.FindFont("DejaVuSans-Bold.ttf"));
            TextMeasure.Install(Engine, fonts);
            scene = _scene = new SceneRenderer(meshes, textures, shaders, Engine.Log, Profile);
            var overlay = new OverlayRenderer(fonts, textures);
            Engine.Services.Set<IHostInfo>(new WindowInfo());
            Loop(scene, overlay, audio);
        }
        finally
        {
            // The fonts go with the window: later layout (a report, a test) falls back to the estimate.
            Engine.Services.Set<ITextMeasure>(TextMeasure.Estimated);
            audio.Dispose();
            scene?.Dispose();
            _scene = null;
            fonts?.Dispose();
            textures.Dispose();
            meshes.Dispose();
            shaders.Dispose();
            Raylib.CloseWindow();
        }
    }

    void OpenWindow(bool msaa)
    {
        var o = Options;
        var flags = ConfigFlags.ResizableWindow;
        if (o.VSync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(o.Width, o.Height, o.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be opened (is there a display?)");
    }

    /// <summary>The stored quality level, if the player (or a first start) chose one.</summary>
    void ApplyStoredQuality(RenderWorld world)
    {
        if (world.QualityChosen) return;
        var store = Engine.Services.Get<IPreferenceStore>();
        if (store == null || !store.HasKey(RenderQuality.PreferenceKey)) return;
        var text = store.GetString(RenderQuality.PreferenceKey);
        if (RenderQuality.Parse(text) is { } level)
        {
            world.Quality = RenderQuality.For(level);
            world.QualityChosen = true;
        }
        else Engine.Log.Warning($"Desktop: stored quality '{text}' is not low, medium or high; choosing again.");
    }

    // First start: a short measurement at medium picks the level.
    const int AutoSkipFrames = 40, AutoMeasureFrames = 45;
    readonly List<double> _autoMs = new();

    void AutoQualityStep(RenderWorld world, double frameMs)
    {
        if (world.QualityChosen || Engine.Services.Get<IPreferenceStore>() is not { } store) return;
        if (FramesRun <= AutoSkipFrames) return;
        _autoMs.Add(frameMs);
        if (_autoMs.Count < AutoMeasureFrames) return;
        _autoMs.Sort();
        double median = _autoMs[_autoMs.Count / 2];
        var level = RenderQuality.Choose(median, SoftwareRenderer);
        world.Quality = RenderQuality.For(level);
        world.QualityChosen = true;
        store.SetString(RenderQuality.PreferenceKey, RenderQuality.Name(level));
        Engine.Log.Debug($"Desktop: first start measured {median:F1} ms a frame at medium; quality set to {RenderQuality.Name(level)}.");
    }

    void Loop(SceneRenderer scene, OverlayRenderer overlay, DesktopAudioDevice audio)
    {
        var o = Options;
        var app = Engine.Application;
        var input = new DesktopInput();
        var world = Engine.GetOrAddSystem<RenderWorld>();
        var clock = Stopwatch.StartNew();
        Engine.Clock.RealTimeSource = () => clock.Elapsed.TotalSeconds;
        var script = InputSource as IScreenshotRequests;
        double last = clock.Elapsed.TotalSeconds;
        double nextSlot = last;
        bool firstFrame = true;
        FramesRun = 0;

        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                app.Quit();
                // The window was closed: draw the last state once more for the screenshot.
                if (o.ScreenshotPath != null && !Raylib.IsWindowMinimized())
                {
                    Raylib.BeginDrawing();
                    DrawFrame(scene, overlay, world);
                    Screenshot(o.ScreenshotPath);
                    Raylib.EndDrawing();
                }
                break;
            }

            bool minimised = Raylib.IsWindowMinimized();
            app.SetPaused(minimised);
            app.SetFocus(Raylib.IsWindowFocused());

            input.Poll(Engine.Input);

            double now = clock.Elapsed.TotalSeconds;
            float dt = o.FixedFrameTime > 0f ? o.FixedFrameTime : firstFrame ? 1f / 60f : (float)Math.Clamp(now - last, 0.0, o.MaxFrameTime);
            last = now;
            bool stepped = false;
            if (app.ShouldStep)
            {
                InputSource?.BeforeFrame(Engine, Engine.Clock.FrameCount + 1);
                Stats?.BeginSim();
                Engine.Frame(dt);
                Stats?.EndSim();
                audio.Update();
                FramesRun++;
                stepped = true;
                firstFrame = false;
            }

            bool lastFrame = app.QuitRequested || o.MaxFrames > 0 && FramesRun >= o.MaxFrames;
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (!minimised) DrawFrame(scene, overlay, world);
            if (script != null) while (script.PendingScreenshots.Count > 0) Screenshot(script.PendingScreenshots.Dequeue());
            while (ScreenshotRequests.Count > 0) Screenshot(ScreenshotRequests.Dequeue());
            if (lastFrame && o.ScreenshotPath != null) Screenshot(o.ScreenshotPath);
            Rlgl.DrawRenderBatchActive();
            GpuSync.WaitForGpu();
            long t1 = Stopwatch.GetTimestamp();
            double renderMs = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            if (stepped) Stats?.AddRender(renderMs);
            Raylib.EndDrawing();
            double presentMs = (Stopwatch.GetTimestamp() - t1) * 1000.0 / Stopwatch.Frequency;
            Profile.Add(RenderPass.Present, presentMs);
            // A swap that waits for the display's refresh already paces the frames; pacing on top would miss it.
            _presentEma += (presentMs - _presentEma) * 0.05;
            if (stepped)
            {
                double simMs = Stats?.LastSimMs ?? 0;
                AutoQualityStep(world, renderMs + presentMs);
                if (FrameDrawn != null)
                {
                    double interval = _lastFrameStart > 0 ? (now - _lastFrameStart) * 1000.0 : 0;
                    FrameDrawn(new FrameRecord(simMs, renderMs, presentMs, interval, Profile.DrawCalls, Profile.Triangles));
                }
                _lastFrameStart = now;
            }

            if (lastFrame) break;
            ApplyWindowRequests();
            // Nothing to step (minimised, or unfocused and not running in the background): don't spin.
            if (!stepped) Thread.Sleep(10);
            Pace(clock, ref nextSlot);
        }
    }

    bool _fullScreen;
    int _displayApplied;
    bool _vsync = true;
    int _refreshRate = 60;

    /// <summary>
    /// Applies what the game asked of the window. The player's display setting, once there is one, decides the
    /// window; the game's plain full-screen switch acts only without it.
    /// </summary>
    void ApplyWindowRequests()
    {
        var app = Engine.Application;
        if (app.Display is { } d)
        {
            if (app.DisplayVersion != _displayApplied)
            {
                _displayApplied = app.DisplayVersion;
                ApplyDisplay(d);
            }
            return;
        }
        bool want = app.FullScreen;
        if (want == _fullScreen) return;
        _fullScreen = want;
        Raylib.ToggleBorderlessWindowed();
    }

    void ApplyDisplay(DisplayMode d)
    {
        if (d.VSync != _vsync)
        {
            _vsync = d.VSync;
            if (d.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        // Leave the mode we are in before entering another: raylib's two toggles don't know of each other.
        if (Raylib.IsWindowFullscreen() && d.Mode != WindowMode.FullScreen) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && d.Mode != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        switch (d.Mode)
        {
            case WindowMode.Windowed:
                if (Raylib.GetScreenWidth() != d.Width || Raylib.GetScreenHeight() != d.Height)
                {
                    Raylib.SetWindowSize(d.Width, d.Height);
                    int m = Raylib.GetCurrentMonitor();
                    int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
                    if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - d.Width) / 2), Math.Max(0, (mh - d.Height) / 2));
                }
                break;
            case WindowMode.FullScreen:
                // Full screen takes the window's size as the video mode.
                Raylib.SetWindowSize(d.Width, d.Height);
                if (!Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
                break;
            case WindowMode.Borderless:
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
                break;
        }
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (hz > 0) _refreshRate = hz;
        Engine.Log.Debug($"Desktop: window {d.Mode} {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()}, vsync {(d.VSync ? "on" : "off")}, " +
                         $"cap {(d.FrameRateCap > 0 ? d.FrameRateCap.ToString() : "unlimited")}.");
    }

    void DrawFrame(SceneRenderer scene, OverlayRenderer overlay, RenderWorld world)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Profile.BeginFrame();
        scene.Render(world, Engine.ActiveScene.Render, w, h, Engine.Clock.UnscaledTime);
        overlay.Draw(world.Overlay);
        Profile.End(RenderPass.UI);
        LastDrawCalls = scene.DrawCalls;
    }

    double _lastFrameStart;
    double _presentEma;

    /// <summary>
    /// Holds the engine's requested frame rate when it asks for one; otherwise vsync decides. A late frame starts
    /// the schedule again from now: catching up would show a burst of short frames after every slow one.
    /// </summary>
    void Pace(Stopwatch clock, ref double nextSlot)
    {
        int fps = Engine.Application.PacedFrameRate;
        double now = clock.Elapsed.TotalSeconds;
        // A cap below the display's refresh still needs pacing under vsync (30 on a 60 Hz screen).
        if (fps <= 0 || _vsync && _presentEma > 4.0 && fps >= _refreshRate - 1) { nextSlot = now; return; }
        double period = 1.0 / fps;
        nextSlot += period;
        // Late by more than a sliver: no debt is carried into the next frames.
        if (nextSlot < now - 0.0005) nextSlot = now;
        // Sleep leaves up to a couple of milliseconds of oversleep on a busy machine; spin the last stretch.
        double wait = nextSlot - now;
        if (wait > 0.003) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.002));
        while (clock.Elapsed.TotalSeconds < nextSlot) Thread.SpinWait(20);
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    unsafe void Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            PngWriter.WriteRgba(path, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Engine.Log.Error($"Desktop: can't write screenshot '{path}': {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    sealed class WindowInfo : IHostInfo
    {
        public bool IsHeadless => false;
        public string Name => "desktop";
    }
}
