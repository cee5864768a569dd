using System.Runtime.InteropServices;

namespace Korvane.Desktop;

/// <summary>
/// Raylib crashes the process when it can't reach a display, so on Linux we first try the X server ourselves
/// and turn a missing one into an ordinary error.
/// </summary>
static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when a display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no X display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "libX11.so.6 is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "libX11.so.6 has no XOpenDisplay";
            var dpy = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (dpy == 0) return $"can't connect to the X display '{display}'";
            ((delegate* unmanaged<nint, int>)close)(dpy);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
