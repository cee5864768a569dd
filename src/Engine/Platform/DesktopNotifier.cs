using System.ComponentModel;
using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>Shows a notification outside the game's window.</summary>
public interface INotifier
{
    /// <summary>True when the system took it.</summary>
    bool Notify(string title, string body);
}

/// <summary>No desktop: remembers what it was asked, for tests and headless runs.</summary>
public sealed class HeadlessNotifier : INotifier
{
    public readonly List<(string title, string body)> Shown = new();
    public bool Notify(string title, string body)
    {
        lock (Shown) Shown.Add((title, body));
        return true;
    }
}

/// <summary>
/// Desktop notifications through the freedesktop notification service, by starting <c>notify-send</c> with an
/// argument list (no shell sees the texts). Without the program, or off Linux, it says so once and does nothing.
/// </summary>
public sealed class DesktopNotifier : INotifier
{
    public const int MaxText = 400;
    readonly Logger _log;
    readonly string? _program;
    readonly string _appName;
    bool _warned;

    /// <param name="appName">The name the desktop shows the notifications under; the game gives its own.</param>
    public DesktopNotifier(Logger log, string appName = "", string program = "notify-send")
    {
        _log = log;
        _appName = appName;
        _program = OperatingSystem.IsLinux() ? FindOnPath(program) : null;
    }

    public bool Available => _program != null;

    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public ProcessStartInfo StartInfo(string title, string body)
    {
        var psi = new ProcessStartInfo(_program ?? "notify-send") { UseShellExecute = false, CreateNoWindow = true };
        if (_appName.Length > 0) psi.ArgumentList.Add("--app-name=" + Cut(_appName));
        // "--" ends the options, so a text that starts with a dash is shown, not read as an option.
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(Cut(title));
        psi.ArgumentList.Add(Cut(body));
        return psi;
    }

    static string Cut(string s)
    {
        s = s.Replace('\0', ' ');
        return s.Length <= MaxText ? s : s[..MaxText];
    }

    public bool Notify(string title, string body)
    {
        if (_program == null)
        {
            if (!_warned) _log.Debug("DesktopNotifier: no notification service (notify-send) on this system; notifications show in the game only.");
            _warned = true;
            return false;
        }
        try
        {
            using var p = Process.Start(StartInfo(title, body));
            return p != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"DesktopNotifier: notify-send did not start ({ex.Message}).");
            return false;
        }
    }

    /// <summary>The engine's notifier: the one the host installed, else a headless one.</summary>
    public static INotifier Of(GameEngine engine)
    {
        var n = engine.Services.Get<INotifier>();
        if (n != null) return n;
        n = new HeadlessNotifier();
        engine.Services.Set(n);
        return n;
    }
}
