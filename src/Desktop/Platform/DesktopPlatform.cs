using System.Runtime.InteropServices;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>The platform of the desktop window: the system's address opener, full screen, gamepad rumble.</summary>
public sealed class DesktopPlatformBackend : IPlatformBackend
{
    readonly SystemAddressOpener _opener;
    string? _model;

    public DesktopPlatformBackend(SystemAddressOpener? opener = null)
    {
        _opener = opener ?? SystemAddressOpener.ForThisSystem();
    }

    public string DeviceModel => _model ??= ReadModel();

    static string ReadModel()
    {
        // The board's product name where the system publishes it, else the operating system.
        foreach (var path in new[] { "/sys/class/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
        {
            try
            {
                if (!File.Exists(path)) continue;
                string s = File.ReadAllText(path).Trim('\0', ' ', '\n', '\r', '\t');
                if (s.Length > 0 && s.Length < 128) return s;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}";
    }

    public bool OpenAddress(Uri address, Logger log) => _opener.Open(address, log);

    // The host owns the window's mode: it reads the application's full-screen flag (and the player's display
    // setting, which wins) between frames. Toggling here too would flip the window twice.
    public void SetFullScreen(bool fullScreen) { }

    public void Rumble(float strength, float seconds)
    {
        if (!Raylib.IsWindowReady() || !Raylib.IsGamepadAvailable(0)) return;
        float s = Math.Clamp(strength, 0f, 1f);
        Raylib.SetGamepadVibration(0, s, s, seconds);
    }
}

/// <summary>Wires the window's platform services into an engine.</summary>
public static class DesktopPlatform
{
    /// <summary>Call after the window is open: the engine's platform becomes the desktop one.</summary>
    public static Platform Install(GameEngine engine) => Engine.Platform.Install(engine, new DesktopPlatformBackend());

    /// <summary>Call once per frame, before the engine's frame: window focus and minimising become focus and pause notifications.</summary>
    public static void PollWindow(GameEngine engine)
    {
        if (!Raylib.IsWindowReady()) return;
        engine.Application.SetFocus(Raylib.IsWindowFocused());
        engine.Application.SetPaused(Raylib.IsWindowMinimized());
    }
}
