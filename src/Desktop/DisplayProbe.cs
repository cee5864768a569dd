using System.Runtime.InteropServices;

namespace Korvane.Desktop;

/// <summary>
/// Raylib crashes the process when it can't reach a display, so on Linux we first try the X server ourselves
/// and turn a missing one into an ordinary error. The probe's connection stays open until the window is up: a
/// server that resets when its last client leaves (Xvfb by default) would otherwise be resetting just as the
/// window connects.
/// </summary>
sealed unsafe class DisplayProbe : IDisposable
{
    nint _x11, _display, _close;

    /// <summary>Why no window can be opened (and nothing to keep), or null with the connection held in <paramref name="held"/>.</summary>
    public static string? Problem(out DisplayProbe? held)
    {
        held = null;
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
        held = new DisplayProbe { _x11 = x11, _display = dpy, _close = close };
        return null;
    }

    public void Dispose()
    {
        if (_display != 0) ((delegate* unmanaged<nint, int>)_close)(_display);
        _display = 0;
        if (_x11 != 0) NativeLibrary.Free(_x11);
        _x11 = 0;
    }
}
