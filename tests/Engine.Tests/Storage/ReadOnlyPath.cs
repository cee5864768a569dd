/*
 * Takes write access away from a path, proves it with a real write attempt, and restores it on
 * dispose. Make picks the means: permission bits do not stop root, so root gets the immutable flag
 * through chattr, and other users get the write bits cleared. The mode is read before any change,
 * so that Dispose can put it back.
 */
using System.Diagnostics;

namespace Korvane.Engine.Tests.Storage;

/// <summary>
/// Makes a file or folder refuse writes for the test, even as root (the immutable attribute), and gives it
/// back on dispose. Null when this machine can't: the test then has nothing to prove here.
/// </summary>
public sealed class ReadOnlyPath : IDisposable
{
    readonly string _path;
    readonly bool _attribute;
    readonly UnixFileMode _mode;
    bool _undone;

    ReadOnlyPath(string path, bool attribute, UnixFileMode mode)
    {
        _path = path;
        _attribute = attribute;
        _mode = mode;
    }

    public static ReadOnlyPath? Make(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        var mode = File.GetUnixFileMode(path);
        ReadOnlyPath made;
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            if (!Chattr("+i", path)) return null;
            made = new ReadOnlyPath(path, true, mode);
        }
        else
        {
            // Only the write bits go: mode 0644 becomes 0444.
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            made = new ReadOnlyPath(path, false, mode);
        }
        // Success of the call above is not enough, so the path is tried. If it still takes writes,
        // the change is undone and the caller gets null.
        if (Refuses(path)) return made;
        made.Dispose();
        return null;
    }

    static bool Refuses(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                // A folder is probed by creating an entry in it; the random name keeps the probe
                // off existing files.
                string probe = Path.Combine(path, ".probe-" + Guid.NewGuid().ToString("N"));
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else using (File.OpenWrite(path)) { }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", new[] { flag, path })
            { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; } // no chattr here
    }

    public void Dispose()
    {
        // A second Dispose does nothing, so it cannot overwrite a mode set after the first.
        if (_undone) return;
        _undone = true;
        if (_attribute) Chattr("-i", _path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, _mode);
    }
}
