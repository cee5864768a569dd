using System.Numerics;

namespace Korvane.Engine;

/// <summary>A short shake of the main camera, asked for by a vibration; the camera behaviour plays it.</summary>
public readonly record struct CameraShake(float Strength, float Duration, double StartTime);

/// <summary>Tunable values of the platform layer; addresses are settings, not literals in game code.</summary>
public sealed class PlatformSettings
{
    /// <summary>Where "market://PAGE?QUERY" links go: this page + "PAGE?QUERY". The game sets it; while it is
    /// empty, market links are refused.</summary>
    public string StoreWebPage { get; set; } = "";
    /// <summary>Camera shake of one vibration, in metres of offset and seconds.</summary>
    public float ShakeStrength { get; set; } = 0.08f;
    public float ShakeDuration { get; set; } = 0.25f;
    /// <summary>Gamepad rumble of one vibration, 0..1 and seconds.</summary>
    public float RumbleStrength { get; set; } = 0.6f;
    public float RumbleDuration { get; set; } = 0.25f;

    /// <summary>The engine's settings, made on first use; every platform installed without its own reads these.</summary>
    public static PlatformSettings Of(GameEngine engine)
    {
        var s = engine.Services.Get<PlatformSettings>();
        if (s != null) return s;
        s = new PlatformSettings();
        engine.Services.Set(s);
        return s;
    }
}

/// <summary>What the game asks of the device it runs on.</summary>
public interface IPlatform
{
    /// <summary>Opens a web page (http, https, or a "market" store link); anything else is refused with an error line. True when handed to the system.</summary>
    bool OpenAddress(string address);
    /// <summary>Ends the run after this frame.</summary>
    void Quit();
    string DeviceModel { get; }
    /// <summary>Made once and kept in the data folder.</summary>
    string DeviceUniqueIdentifier { get; }
    /// <summary>Size of the game's screen (the window) in pixels.</summary>
    Vector2 ScreenSize { get; }
    /// <summary>A short camera shake, and a gamepad rumble when a gamepad is connected.</summary>
    void Vibrate();
    bool FullScreen { get; set; }
    bool RunInBackground { get; set; }
    bool IsFocused { get; }
    bool IsPaused { get; }
    event Action<bool>? FocusChanged;
    event Action<bool>? PauseChanged;
    /// <summary>Raised by <see cref="Vibrate"/>, at once.</summary>
    event Action<CameraShake>? ShakeRequested;
}

/// <summary>The host's side of the platform: what only a window or an operating system can do.</summary>
public interface IPlatformBackend
{
    string DeviceModel { get; }
    /// <summary>Hands a checked address to the system; false when that failed.</summary>
    bool OpenAddress(Uri address, Logger log);
    void SetFullScreen(bool fullScreen);
    void Rumble(float strength, float seconds);
}

/// <summary>No window, no browser: remembers what it was asked so tests and scripted runs can see it.</summary>
public sealed class HeadlessPlatformBackend : IPlatformBackend
{
    public readonly List<Uri> Opened = new();
    public readonly List<(float strength, float seconds)> Rumbles = new();
    public bool FullScreen { get; private set; }
    public string DeviceModel { get; set; } = "Headless";

    public bool OpenAddress(Uri address, Logger log)
    {
        Opened.Add(address);
        log.Debug($"Platform: would open {address.AbsoluteUri} (headless)");
        return true;
    }

    public void SetFullScreen(bool fullScreen) => FullScreen = fullScreen;
    public void Rumble(float strength, float seconds) => Rumbles.Add((strength, seconds));
}

/// <summary>
/// The platform services of one engine: address rules, the device identifier and vibration are decided here,
/// the rest is the backend's. Focus and pause come from the engine's <see cref="ApplicationState"/>, which the
/// host feeds.
/// </summary>
public sealed class Platform : IPlatform
{
    readonly GameEngine _engine;
    string? _deviceId;

    public IPlatformBackend Backend { get; }
    public PlatformSettings Settings { get; }

    public Platform(GameEngine engine, IPlatformBackend backend, PlatformSettings? settings = null)
    {
        _engine = engine;
        Backend = backend;
        Settings = settings ?? PlatformSettings.Of(engine);
    }

    /// <summary>The engine's platform; a headless one is made on first use when the host installed none.</summary>
    public static IPlatform Of(GameEngine engine)
    {
        var p = engine.Services.Get<IPlatform>();
        if (p != null) return p;
        p = new Platform(engine, new HeadlessPlatformBackend());
        engine.Services.Set(p);
        return p;
    }

    /// <summary>Registers a platform with the given backend as the engine's.</summary>
    public static Platform Install(GameEngine engine, IPlatformBackend backend, PlatformSettings? settings = null)
    {
        var p = new Platform(engine, backend, settings);
        engine.Services.Set<IPlatform>(p);
        return p;
    }

    public bool OpenAddress(string address)
    {
        var uri = AddressRules.Prepare(address, Settings.StoreWebPage, out var reason);
        if (uri == null)
        {
            _engine.Log.Error($"Platform: refused to open '{AddressRules.Printable(address)}': {reason}.");
            return false;
        }
        return Backend.OpenAddress(uri, _engine.Log);
    }

    public void Quit() => _engine.Application.Quit();

    public string DeviceModel => Backend.DeviceModel;

    public string DeviceUniqueIdentifier => _deviceId ??= DeviceIdentity.LoadOrCreate(_engine.DataFolder, _engine.Log);

    public Vector2 ScreenSize => _engine.Input.ScreenSize;

    public void Vibrate()
    {
        var clock = _engine.Clock;
        ShakeRequested?.Invoke(new CameraShake(Settings.ShakeStrength, Settings.ShakeDuration, clock.UnscaledTimeD));
        var pad = _engine.Input.Gamepad;
        if (!pad.Connected) return;
        pad.Rumble(Settings.RumbleStrength, clock.UnscaledTimeD + Settings.RumbleDuration);
        Backend.Rumble(Settings.RumbleStrength, Settings.RumbleDuration);
    }

    public bool FullScreen
    {
        get => _engine.Application.FullScreen;
        set
        {
            _engine.Application.FullScreen = value;
            Backend.SetFullScreen(value);
        }
    }

    public bool RunInBackground
    {
        get => _engine.Application.RunInBackground;
        set => _engine.Application.RunInBackground = value;
    }

    public bool IsFocused => _engine.Application.IsFocused;
    public bool IsPaused => _engine.Application.IsPaused;

    public event Action<bool>? FocusChanged
    {
        add => _engine.Application.FocusChanged += value;
        remove => _engine.Application.FocusChanged -= value;
    }

    public event Action<bool>? PauseChanged
    {
        add => _engine.Application.PauseChanged += value;
        remove => _engine.Application.PauseChanged -= value;
    }

    public event Action<CameraShake>? ShakeRequested;
}
