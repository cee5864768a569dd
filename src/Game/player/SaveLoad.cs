using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>The player's control preferences: gun slot, auto-shoot and the two touch sensitivities.</summary>
[Serializable]
public sealed class GamePreferences
{
    public int weaponIndex = -1;
    public bool isAutoShoot;
    public float touchpadSensitivity = 30f;
    public float touchpadAimingSensitivity = 14f;
}

/// <summary>
/// Keeps one <see cref="GamePreferences"/> in memory and reads or writes it as one small file in the data
/// folder. The file is read at the first use of a value (so a save never writes defaults over values never
/// read) and again when the settings page asks. Each field is read on its own: a bad one takes its default
/// with a line in the log, the others stay; a file that is not a record at all is moved aside.
/// </summary>
public static class SaveLoad
{
    static readonly string _gamePreferencesPath = "/gamePreferences.data";

    /// <summary>The sensitivity sliders' range; a stored value outside it is brought inside when read.</summary>
    public const float MinSensitivity = 1f, MaxSensitivity = 60f;

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>The values behind the statics, one per engine.</summary>
    public sealed class SaveLoadState
    {
        public GamePreferences Preferences = new();
        // Unset, the engine's own folder and log are used.
        public string? Folder;
        public Logger? OwnLog;
        public bool Read;
        // The file is there but could not be read: saving would replace values never seen.
        public bool Unreadable;

        public string DataFolder => Folder ?? EngineContext.Current?.DataFolder ?? DataFolders.Default();
        public Logger? Log => OwnLog ?? EngineContext.Current?.Log;
    }

    static SaveLoadState State => GameSession.Of<SaveLoadState>();

    /// <summary>Where the file lives and where read errors are reported; set when a game engine starts.</summary>
    public static void Attach(string dataFolder, Logger? log)
    {
        var s = State;
        s.Folder = dataFolder;
        s.OwnLog = log;
        s.Read = false;
        s.Unreadable = false;
    }

    /// <summary>Back to the values a fresh start has (tests, and a new engine in the same process).</summary>
    public static void ResetToDefaults()
    {
        State.Preferences = new GamePreferences();
        State.Read = false;
        State.Unreadable = false;
    }

    public static string FilePath => State.DataFolder.TrimEnd('/', '\\') + _gamePreferencesPath;

    static GamePreferences Values
    {
        get
        {
            var s = State;
            if (!s.Read) LoadPlayerPreferences();
            return s.Preferences;
        }
    }

    public static int WeaponIndex { get => Values.weaponIndex; set => Values.weaponIndex = Math.Max(value, -1); }
    public static bool IsAutoShoot { get => Values.isAutoShoot; set => Values.isAutoShoot = value; }
    public static float TouchpadSensitivity { get => Values.touchpadSensitivity; set => Values.touchpadSensitivity = Sensitivity(value, Values.touchpadSensitivity); }
    public static float TouchpadAimingSensitivity { get => Values.touchpadAimingSensitivity; set => Values.touchpadAimingSensitivity = Sensitivity(value, Values.touchpadAimingSensitivity); }

    static float Sensitivity(float value, float keep) => float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : keep;

    public static void SavePlayerPreferences()
    {
        var s = State;
        var values = Values; // reads the file first if nothing has yet
        string path = FilePath;
        string tmp = path + ".tmp";
        try
        {
            if (!RegularFile.IsRegularOrAbsent(path))
            {
                s.Log?.Error($"SaveLoad: '{path}' is not a regular file; the preferences are not saved.");
                return;
            }
            if (s.Unreadable && File.Exists(path))
            {
                s.Log?.Error($"SaveLoad: '{path}' could not be read, so it is not written over; the preferences are kept for this run.");
                return;
            }
            if (File.Exists(path) && (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0)
            {
                // The player (or an administrator) made it read-only: theirs to keep as it is.
                s.Log?.Error($"SaveLoad: '{path}' is read-only; the preferences are kept for this run and not saved.");
                return;
            }
            Directory.CreateDirectory(s.DataFolder);
            // Written beside, flushed to the disk, then renamed: a crash at any point leaves the old file or the new one.
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(values, Json)));
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s.Log?.Error($"SaveLoad: could not write '{path}': {e.Message}; the preferences are kept for this run.");
            try { File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Reads the file into memory, field by field. With no file (or none that can be read) the values in memory stay.</summary>
    public static void LoadPlayerPreferences()
    {
        var s = State;
        s.Read = true;
        s.Unreadable = false;
        string path = FilePath;
        if (!File.Exists(path)) return;
        var log = s.Log;
        if (!RegularFile.IsRegularOrAbsent(path))
        {
            // A named pipe would hold the game forever waiting for a writer.
            log?.Error($"SaveLoad: '{path}' is not a regular file; it is not read and the preferences stay as they are.");
            s.Unreadable = true;
            return;
        }
        byte[] bytes;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (f.Length > MaxFileBytes)
            {
                MoveAside(path, $"it is {f.Length} bytes, far more than preferences take", log);
                return;
            }
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"SaveLoad: could not read '{path}': {e.Message}; keeping the current preferences.");
            s.Unreadable = true;
            return;
        }

        string text;
        try { text = StrictUtf8.GetString(bytes).TrimStart('\uFEFF'); } // an editor's byte-order mark is no fault
        catch (DecoderFallbackException)
        {
            MoveAside(path, "it is not UTF-8 text", log);
            return;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e)
        {
            MoveAside(path, $"it is not a preferences record ({LogText.Quote(e.Message)})", log);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside(path, $"it holds a JSON {doc.RootElement.ValueKind}, not a record", log);
                return;
            }
            var read = new GamePreferences();
            var root = doc.RootElement;
            if (Field(root, "weaponIndex", JsonValueKind.Number, log) is { } w)
            {
                if (w.TryGetInt32(out int index) && index >= -1) read.weaponIndex = index;
                else Bad("weaponIndex", w, "a gun slot from -1", log);
            }
            if (root.TryGetProperty("isAutoShoot", out var a))
            {
                if (a.ValueKind is JsonValueKind.True or JsonValueKind.False) read.isAutoShoot = a.GetBoolean();
                else Bad("isAutoShoot", a, "true or false", log);
            }
            read.touchpadSensitivity = ReadSensitivity(root, "touchpadSensitivity", read.touchpadSensitivity, log);
            read.touchpadAimingSensitivity = ReadSensitivity(root, "touchpadAimingSensitivity", read.touchpadAimingSensitivity, log);
            s.Preferences = read;
        }
    }

    const int MaxFileBytes = 64 * 1024;
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static JsonElement? Field(JsonElement root, string name, JsonValueKind kind, Logger? log)
    {
        if (!root.TryGetProperty(name, out var v)) return null; // an older file without it: the default
        if (v.ValueKind == kind) return v;
        Bad(name, v, kind == JsonValueKind.Number ? "a number" : kind.ToString(), log);
        return null;
    }

    static float ReadSensitivity(JsonElement root, string name, float fallback, Logger? log)
    {
        if (Field(root, name, JsonValueKind.Number, log) is not { } v) return fallback;
        // A double first: 1e39 is a number in the file, only too big for a float; it is brought into range.
        if (!v.TryGetDouble(out double d) || !double.IsFinite(d)) { Bad(name, v, "a number", log); return fallback; }
        double clamped = Math.Clamp(d, MinSensitivity, MaxSensitivity);
        if (clamped != d)
            log?.Warning($"SaveLoad: {name} {d.ToString(CultureInfo.InvariantCulture)} is outside {MinSensitivity}..{MaxSensitivity}; using {clamped.ToString(CultureInfo.InvariantCulture)}.");
        return (float)clamped;
    }

    static void Bad(string name, JsonElement v, string wanted, Logger? log) =>
        log?.Error($"SaveLoad: {name} in '{FilePath}' is {LogText.Quote(v.GetRawText(), 40)}, not {wanted}; it takes its default.");

    /// <summary>The file is kept under another name, so nothing of it is lost, and the defaults are used.</summary>
    static void MoveAside(string path, string why, Logger? log)
    {
        string stamp = Clock.CurrentUtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.broken-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.broken-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            log?.Error($"SaveLoad: can't read '{path}' ({why}); moved it to '{target}' and kept the current preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"SaveLoad: can't read '{path}' ({why}) nor move it aside ({e.Message}); keeping the current preferences.");
        }
    }
}
