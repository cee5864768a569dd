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
        var flags = ConfigFlags.ResizableWindow;
        if (o.VSync) flags |= ConfigFlags.VSyncHint;
        if (o.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        try { Raylib.InitWindow(o.Width, o.Height, o.Title); }
        finally { probe?.Dispose(); }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be opened (is there a display?)");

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
            scene = new SceneRenderer(meshes, textures, shaders, Engine.Log);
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
            fonts?.Dispose();
            textures.Dispose();
            meshes.Dispose();
            shaders.Dispose();
            Raylib.CloseWindow();
        }
    }

    void Loop(SceneRenderer scene, OverlayRenderer overlay, DesktopAudioDevice audio)
    {
        var o = Options;
        var app = Engine.Application;
        var input = new DesktopInput();
        var world = Engine.GetOrAddSystem<RenderWorld>();
        var clock = Stopwatch.StartNew();
        Engine.Clock.RealTimeSource = () => clock.Elapsed.TotalSeconds;
        var script = InputSource as InputScript;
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
            if (lastFrame && o.ScreenshotPath != null) Screenshot(o.ScreenshotPath);
            Rlgl.DrawRenderBatchActive();
            GpuSync.WaitForGpu();
            if (stepped) Stats?.AddRender((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            Raylib.EndDrawing();

            if (lastFrame) break;
            ApplyWindowRequests();
            // Nothing to step (minimised, or unfocused and not running in the background): don't spin.
            if (!stepped) Thread.Sleep(10);
            Pace(clock, ref nextSlot);
        }
    }

    bool _fullScreen;

    /// <summary>Applies what the game asked of the window: full screen on or off.</summary>
    void ApplyWindowRequests()
    {
        bool want = Engine.Application.FullScreen;
        if (want == _fullScreen) return;
        _fullScreen = want;
        Raylib.ToggleBorderlessWindowed();
    }

    void DrawFrame(SceneRenderer scene, OverlayRenderer overlay, RenderWorld world)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        scene.Render(world, Engine.ActiveScene.Render, w, h);
        overlay.Draw(world.Overlay);
        LastDrawCalls = scene.DrawCalls;
    }

    /// <summary>Holds the engine's requested frame rate when it asks for one; otherwise vsync decides.</summary>
    void Pace(Stopwatch clock, ref double nextSlot)
    {
        int fps = Engine.Clock.TargetFrameRate;
        double now = clock.Elapsed.TotalSeconds;
        if (fps <= 0) { nextSlot = now; return; }
        nextSlot = Math.Max(nextSlot + 1.0 / fps, now - 0.1);
        double wait = nextSlot - now;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        while (clock.Elapsed.TotalSeconds < nextSlot) Thread.SpinWait(50);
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
