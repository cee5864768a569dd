using System.Globalization;

namespace Korvane.Engine;

/// <summary>
/// The device's unique identifier: 32 hex digits made once and kept in the data folder, so it stays the same
/// from one run to the next (the heat map files events under it).
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string folder, Logger? log = null)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (IsValid(text)) return text;
                log?.Warning($"DeviceIdentity: '{path}' does not hold an identifier; a new one is made.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"DeviceIdentity: can't read '{path}' ({ex.Message}); a new identifier is made.");
        }

        string id = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            // Written beside and renamed over, so a crash never leaves half an identifier.
            string temp = path + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(id);
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"DeviceIdentity: can't keep the identifier in '{path}' ({ex.Message}); it lasts for this run only.");
        }
        return id;
    }

    public static bool IsValid(string text)
    {
        if (text.Length != 32) return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}
