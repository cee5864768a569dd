using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// Window mode, resolution, vsync and the frame-rate cap. Each button steps to the next choice and the window
/// follows at once (the host applies the request between frames); the file is written when the settings are left.
/// </summary>
public class DisplaySettingsPage : Behaviour
{
    public UiButton? windowMode, resolution, frameRateCap;
    public UiToggle? vsync;
    public AudioSource? click;

    protected override void OnCreated()
    {
        if (windowMode != null) windowMode.Clicked += NextWindowMode;
        if (resolution != null) resolution.Clicked += NextResolution;
        if (frameRateCap != null) frameRateCap.Clicked += NextFrameRateCap;
        if (vsync != null) vsync.Changed += on => { DesktopSettings.Current.VSync = on; Changed(); };
    }

    protected override void OnEnabled() => Show();

    public void Show()
    {
        var s = DesktopSettings.Current;
        vsync?.SetWithoutNotify(s.VSync);
        Label(windowMode, "Window: " + ModeName(s.WindowMode));
        // Borderless always covers the monitor; the size chosen stays for the other two modes.
        Label(resolution, "Resolution: " + Size(s.ResolutionWidth, s.ResolutionHeight) +
                          (s.WindowMode == WindowMode.Borderless ? " (borderless: desktop size)" : ""));
        Label(frameRateCap, "Frame-rate cap: " + (s.FrameRateCap > 0 ? s.FrameRateCap.ToString(CultureInfo.InvariantCulture) : "unlimited"));
    }

    public static string ModeName(WindowMode m) => m switch
    {
        WindowMode.Borderless => "borderless full screen",
        WindowMode.FullScreen => "full screen",
        _ => "windowed",
    };

    public void NextWindowMode()
    {
        var s = DesktopSettings.Current;
        s.WindowMode = (WindowMode)(((int)s.WindowMode + 1) % 3);
        Changed();
    }

    /// <summary>The common sizes and the window's current one, in order of area; the next after the chosen one.</summary>
    public static List<(int Width, int Height)> Choices((int X, int Y) current)
    {
        var list = new List<(int, int)>(DesktopSettings.CommonResolutions);
        if (current.X >= DesktopSettings.MinWidth && current.Y >= DesktopSettings.MinHeight && !list.Contains((current.X, current.Y)))
            list.Add((current.X, current.Y));
        list.Sort((a, b) => (a.Item1 * a.Item2).CompareTo(b.Item1 * b.Item2));
        return list;
    }

    public void NextResolution()
    {
        var s = DesktopSettings.Current;
        var screen = Input.ScreenSize;
        var list = Choices(((int)screen.X, (int)screen.Y));
        int at = list.IndexOf((s.ResolutionWidth, s.ResolutionHeight));
        var next = list[(at + 1) % list.Count];
        s.ResolutionWidth = next.Width;
        s.ResolutionHeight = next.Height;
        Changed();
    }

    public void NextFrameRateCap()
    {
        var s = DesktopSettings.Current;
        var caps = DesktopSettings.FrameRateCaps;
        int at = Array.IndexOf(caps, s.FrameRateCap);
        s.FrameRateCap = caps[(at + 1) % caps.Length];
        Changed();
    }

    void Changed()
    {
        if (Engine != null) DesktopSettings.Apply(Engine);
        click?.Play();
        Show();
    }

    static string Size(int w, int h) => w.ToString(CultureInfo.InvariantCulture) + "×" + h.ToString(CultureInfo.InvariantCulture);

    static void Label(UiButton? b, string text)
    {
        var t = b?.SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
        if (t != null) t.Text = text;
    }
}
