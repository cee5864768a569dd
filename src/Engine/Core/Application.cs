namespace Korvane.Engine;

/// <summary>The application's state as the host reports it: focus, pause, quitting, running in the background.</summary>
public sealed class ApplicationState
{
    readonly GameEngine _engine;
    internal ApplicationState(GameEngine engine) { _engine = engine; }

    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }
    /// <summary>Keep stepping the game while the window has no focus.</summary>
    public bool RunInBackground { get; set; } = true;
    public bool QuitRequested { get; private set; }
    /// <summary>Full-screen state as last set; the host applies it.</summary>
    public bool FullScreen { get; set; }

    /// <summary>The window the player asked for (mode, size, vsync, frame-rate cap); null leaves the host's own.</summary>
    public DisplayMode? Display { get; private set; }
    /// <summary>Grows with every new display request, so a host applies each once.</summary>
    public int DisplayVersion { get; private set; }

    /// <summary>Asks the host for a window; the same request twice is one request.</summary>
    public void RequestDisplay(DisplayMode mode)
    {
        if (Display == mode) return;
        Display = mode;
        DisplayVersion++;
    }

    /// <summary>
    /// The frame rate the host paces to: the player's cap when one is set (0: unlimited), else what game code
    /// asked through <see cref="Clock.TargetFrameRate"/> (a camera sets its own on its first frame; the player wins).
    /// </summary>
    public int PacedFrameRate => Display is { } d ? d.FrameRateCap : _engine.Clock.TargetFrameRate;

    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;
    public event Action? Quitting;

    /// <summary>Called by the host when the window gains or loses focus.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        _engine.BroadcastFocus(focused);
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Called by the host when the application is suspended or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        _engine.BroadcastPause(paused);
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Whether the host should step frames now.</summary>
    public bool ShouldStep => !IsPaused && (IsFocused || RunInBackground);
}

public enum WindowMode { Windowed, Borderless, FullScreen }

/// <summary>A window as the player sets it. Width and height are the windowed or full-screen size (borderless
/// takes the monitor's); a cap of 0 is unlimited.</summary>
public readonly record struct DisplayMode(WindowMode Mode, int Width, int Height, bool VSync, int FrameRateCap);
