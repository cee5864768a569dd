/*
 * Builds the per-user data path from the operating system and environment, without creating the
 * folder.
 */
namespace Korvane.Engine;

/// <summary>Where the game keeps its persistent files.</summary>
public static class DataFolders
{
    /// <summary>$XDG_DATA_HOME/korvane, ~/.local/share/korvane, or %APPDATA%\Korvane on Windows.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Korvane");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An unset, empty or relative value falls through to the home folder; a relative one would
        // make the location depend on the working directory.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "korvane");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "korvane");
    }
}
