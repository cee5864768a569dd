using Korvane.Engine;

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
}

/// <summary>Runs an engine in a Raylib window.</summary>
public sealed class DesktopHost
{
    public GameEngine Engine { get; }
    public DesktopOptions Options { get; }
    public FrameStats? Stats { get; set; }
    public IFrameInputSource? InputSource { get; set; }

    public DesktopHost(GameEngine engine, DesktopOptions options)
    {
        Engine = engine;
        Options = options;
    }

    /// <summary>Opens the window, runs frames until closed or the frame limit, and closes it.</summary>
    public void Run() => throw new NotImplementedException("The window backend is being built.");
}
