using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Korvane.Engine.Tests.Storage;

/// <summary>Starts the kill child on one of the game's write paths and kills it with SIGKILL after some acknowledgements.</summary>
internal static class KillChild
{
    /// <summary>Kills the child after <paramref name="acksWanted"/> acknowledgements (and a little more time); returns the last acknowledged write.</summary>
    public static long RunAndKill(string mode, string dir, long first, int acksWanted, int extraDelayMs, params string[] more) =>
        RunAndKill(mode, dir, first, acksWanted, extraDelayMs, null, more);

    /// <summary>As above; every acknowledged write also goes into <paramref name="acks"/> (a child may skip numbers).</summary>
    public static long RunAndKill(string mode, string dir, long first, int acksWanted, int extraDelayMs, List<long>? acks, params string[] more)
    {
        var psi = StartInfo();
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        foreach (var m in more) psi.ArgumentList.Add(m);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var stderr = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        long acked = first - 1;
        var reader = p.StandardOutput;
        string? line = reader.ReadLine();
        Assert.True(line == "ready", $"child did not start: '{line}' {stderr}");
        int seen = 0;
        while (seen < acksWanted && (line = reader.ReadLine()) != null)
        {
            acked = long.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
            acks?.Add(acked);
            seen++;
        }
        if (extraDelayMs > 0) Thread.Sleep(extraDelayMs);
        try { p.Kill(); } // SIGKILL on Unix
        catch (InvalidOperationException) { } // it had already ended
        // Acknowledgements already printed before the kill count as well.
        while ((line = reader.ReadLine()) != null)
            if (line.StartsWith("ack ", StringComparison.Ordinal))
            {
                acked = long.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
                acks?.Add(acked);
            }
        p.WaitForExit();
        // The child stops by itself only when a write was refused; that is a failure of the path under test.
        Assert.True(OperatingSystem.IsWindows() || KilledBySignal(p), $"child ended by itself with {p.ExitCode}: {stderr}");
        return acked;
    }

    static bool KilledBySignal(Process p) => p.ExitCode > 128 || p.ExitCode < 0;

    /// <summary>Runs the child to its end under a shell prefix (a ulimit, say); returns its standard output and error.</summary>
    public static (int exit, string stdout, string stderr) RunUnder(string shellPrefix, params string[] args)
    {
        var child = StartInfo();
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // "$@" keeps every argument whole, whatever it holds.
        psi.ArgumentList.Add(shellPrefix + "; exec \"$@\"");
        psi.ArgumentList.Add("child");
        psi.ArgumentList.Add(child.FileName);
        foreach (var a in child.ArgumentList) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the child did not end");
        return (p.ExitCode, output, err.Result);
    }

    static ProcessStartInfo StartInfo()
    {
        // tests/Engine.Tests/bin/<Config>/<tfm>/ → tests/StoreKillChild/bin/<Config>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        string childDir = Path.GetFullPath(Path.Combine(here.FullName, "..", "..", "..", "..", "StoreKillChild", "bin", config, tfm));
        string dll = Path.Combine(childDir, "Korvane.StoreKillChild.dll");
        Assert.True(File.Exists(dll), $"child not built: {dll}");
        string host = Environment.ProcessPath is { } pp && Path.GetFileNameWithoutExtension(pp) == "dotnet"
            ? pp
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(host);
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        return psi;
    }
}
