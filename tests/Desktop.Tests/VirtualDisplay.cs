using System.Diagnostics;
using Xunit;

namespace Korvane.Desktop.Tests;

/// <summary>
/// An Xvfb of the test's own. Xvfb picks a free display number itself and writes it to us (-displayfd), so
/// parallel runs on one machine never race for a number. Missing Xvfb skips the test on a developer's machine
/// and fails it in CI, where a skipped window test would pass silently.
/// </summary>
sealed class VirtualDisplay : IDisposable
{
    readonly Process _server;
    public string Name { get; }

    VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The server is gone (killed or crashed).</summary>
    public bool HasEnded
    {
        get
        {
            try { return _server.HasExited; }
            catch (InvalidOperationException) { return true; }
        }
    }

    public static bool InCI => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>A running display, or null (with the reason written) when this machine has no Xvfb outside CI.</summary>
    public static async Task<VirtualDisplay?> StartAsync(Action<string> say)
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            const string why = "Xvfb is not installed (scripts/deps.sh installs it), so the window test cannot run";
            Assert.False(InCI, why);
            say("SKIPPED: " + why);
            return null;
        }
        // A display number whose socket is left over from a dead server can be reported and still refuse
        // connections: check that it answers, and start again on another number when it does not.
        string lastError = "";
        for (int attempt = 1; attempt <= 5; attempt++)
        {
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            var err = server.StandardError.ReadToEndAsync();
            var line = server.StandardOutput.ReadLineAsync();
            var done = await Task.WhenAny(line, Task.Delay(TimeSpan.FromSeconds(30)));
            int number = -1;
            bool reported = done == line && !string.IsNullOrWhiteSpace(line.Result) && int.TryParse(line.Result.Trim(), out number);
            // (-noreset: the server would otherwise reset whenever its last client leaves, such as the app's own
            // display probe, and refuse the window opened right after.)
            // An Xvfb that lost the number to a server already there reports it and then exits.
            if (reported && await Answers(number))
            {
                await Task.Delay(300);
                if (!server.HasExited) return new VirtualDisplay(server, ":" + number);
            }
            try { server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            lastError = reported ? $"display :{number} did not accept a connection" : "Xvfb did not report a display within 30 s";
            if (err.IsCompleted) lastError += ": " + err.Result;
            server.Dispose();
            say($"Xvfb attempt {attempt}: {lastError}");
            await Task.Delay(200 * attempt);
        }
        Assert.Fail(lastError);
        return null;
    }

    /// <summary>Whether the X server of this display number takes a connection on its local socket.</summary>
    static async Task<bool> Answers(int number)
    {
        var path = $"/tmp/.X11-unix/X{number}";
        for (int i = 0; i < 20; i++)
        {
            try
            {
                using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix,
                    System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                await socket.ConnectAsync(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                return true;
            }
            catch (System.Net.Sockets.SocketException) { await Task.Delay(100); }
        }
        return false;
    }

    public static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill(entireProcessTree: true);
                _server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
