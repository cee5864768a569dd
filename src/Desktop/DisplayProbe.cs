using System.Runtime.InteropServices;

namespace Korvane.Desktop;

/// <summary>
/// Raylib crashes the process when it can't reach a display, so on Linux we first try the X server ourselves
/// and turn a missing one into an ordinary error. The probe's connection stays open until the window is up: an
/// X server resets when its last client leaves, and a window opened during that reset is refused.
/// </summary>
sealed unsafe class DisplayProbe : IDisposable
{
    nint _x11, _display;
    delegate* unmanaged<nint, int> _close;

    DisplayProbe() { }

    /// <summary>Why no window can be opened (and null as the probe), or null when a display answers (and the
    /// probe holding its connection until disposed).</summary>
    public static string? Problem(out DisplayProbe? probe)
    {
        probe = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no X display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "libX11.so.6 is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return "libX11.so.6 has no XOpenDisplay";
        }
        var dpy = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (dpy == 0)
        {
            NativeLibrary.Free(x11);
            return $"can't connect to the X display '{display}'";
        }
        probe = new DisplayProbe { _x11 = x11, _display = dpy, _close = (delegate* unmanaged<nint, int>)close };
        return null;
    }

    public void Dispose()
    {
        if (_display != 0) _close(_display);
        _display = 0;
        if (_x11 != 0) NativeLibrary.Free(_x11);
        _x11 = 0;
    }
}
