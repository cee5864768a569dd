namespace Korvane.Engine;

/// <summary>Something that feeds input into the engine right before a frame (a scripted run, a test).</summary>
public interface IFrameInputSource
{
    /// <summary>Called before frame number <paramref name="frame"/> (1-based) runs.</summary>
    void BeforeFrame(GameEngine engine, int frame);
}

/// <summary>An input source that asks the window for screenshots (file paths) at moments of its choosing.</summary>
public interface IScreenshotRequests
{
    Queue<string> PendingScreenshots { get; }
}

/// <summary>
/// Runs an engine with no window, no audio device and a fixed frame time. Tests and benchmarks step it frame by
/// frame and set input on <see cref="GameEngine.Input"/> between frames, exactly as the desktop host does.
/// </summary>
public sealed class HeadlessHost
{
    public GameEngine Engine { get; }
    /// <summary>Seconds per frame; default 1/60.</summary>
    public float FrameTime { get; set; }
    public FrameStats? Stats { get; set; }
    public IFrameInputSource? InputSource { get; set; }
    /// <summary>Every display request the game made, in order: there is no window to apply them to.</summary>
    public List<DisplayMode> DisplayRequests { get; } = new();
    int _displayVersion;

    public HeadlessHost(GameEngine engine, float frameTime = 1f / 60f)
    {
        Engine = engine;
        FrameTime = frameTime;
        engine.Services.Set<IHostInfo>(new HeadlessInfo());
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Engine.Application.QuitRequested) return;
            InputSource?.BeforeFrame(Engine, Engine.Clock.FrameCount + 1);
            Stats?.BeginSim();
            Engine.Frame(FrameTime);
            Stats?.EndSim();
            RecordDisplay();
        }
    }

    void RecordDisplay()
    {
        var app = Engine.Application;
        if (app.DisplayVersion == _displayVersion || app.Display is not { } d) return;
        _displayVersion = app.DisplayVersion;
        DisplayRequests.Add(d);
    }

    /// <summary>Steps whole frames until at least this many unscaled seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps frames until the condition holds or the frame limit runs out; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    sealed class HeadlessInfo : IHostInfo
    {
        public bool IsHeadless => true;
        public string Name => "headless";
    }
}

/// <summary>What kind of host runs the engine.</summary>
public interface IHostInfo
{
    bool IsHeadless { get; }
    string Name { get; }
}
