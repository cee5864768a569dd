using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// The desktop player's settings: look, camera, sound and focus. They live in their own small file in the data
/// folder, are read field by field (a bad field falls back to its default with an error line) and take effect
/// the moment they change.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop-settings.json";
    public const float MinSensitivity = 0.5f, MaxSensitivity = 20f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f;

    public float MouseSensitivity = 4f;
    /// <summary>Used instead of the mouse sensitivity while looking through a scope.</summary>
    public float AimSensitivity = 2f;
    public bool InvertY;
    public float FieldOfView = 60f;
    public bool CameraShake = true;
    /// <summary>Linear volumes, 0 (silent) to 1.</summary>
    public float MasterVolume = 1f, MusicVolume = 1f, EffectsVolume = 1f;
    public bool PauseOnFocusLoss = true;
    /// <summary>Banners and interstitials; rewarded videos stay, the player asks for those.</summary>
    public bool ShowAds = true;

    public sealed class State
    {
        public DesktopSettings Values = new();
        public string? Folder;
    }

    static State Session => GameSession.Of<State>();

    /// <summary>The settings of this engine (defaults until loaded).</summary>
    public static DesktopSettings Current => Session.Values;

    /// <summary>Reads the file in <paramref name="folder"/> into this engine's settings; a missing file gives the defaults.</summary>
    public static DesktopSettings Load(string folder, Logger? log)
    {
        var s = Session;
        s.Folder = folder;
        s.Values = Read(Path.Combine(folder, FileName), log);
        return s.Values;
    }

    /// <summary>Writes this engine's settings to the folder they were loaded from; false (and an error line) on failure.</summary>
    public static bool Save(Logger? log)
    {
        var s = Session;
        var folder = s.Folder ?? EngineContext.Current?.DataFolder;
        if (folder == null) return false;
        return Write(s.Values, Path.Combine(folder, FileName), log);
    }

    public static DesktopSettings Read(string path, Logger? log)
    {
        var d = new DesktopSettings();
        if (!File.Exists(path)) return d;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path)); }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Error($"DesktopSettings: can't read '{path}' ({ex.Message}); using the defaults.");
            return d;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log?.Error($"DesktopSettings: '{path}' is not an object; using the defaults.");
                return d;
            }
            var r = doc.RootElement;
            d.MouseSensitivity = Number(r, nameof(MouseSensitivity), d.MouseSensitivity, MinSensitivity, MaxSensitivity, log);
            d.AimSensitivity = Number(r, nameof(AimSensitivity), d.AimSensitivity, MinSensitivity, MaxSensitivity, log);
            d.InvertY = Flag(r, nameof(InvertY), d.InvertY, log);
            d.FieldOfView = Number(r, nameof(FieldOfView), d.FieldOfView, MinFieldOfView, MaxFieldOfView, log);
            d.CameraShake = Flag(r, nameof(CameraShake), d.CameraShake, log);
            d.MasterVolume = Number(r, nameof(MasterVolume), d.MasterVolume, 0f, 1f, log);
            d.MusicVolume = Number(r, nameof(MusicVolume), d.MusicVolume, 0f, 1f, log);
            d.EffectsVolume = Number(r, nameof(EffectsVolume), d.EffectsVolume, 0f, 1f, log);
            d.PauseOnFocusLoss = Flag(r, nameof(PauseOnFocusLoss), d.PauseOnFocusLoss, log);
            d.ShowAds = Flag(r, nameof(ShowAds), d.ShowAds, log);
        }
        return d;
    }

    static float Number(JsonElement r, string name, float fallback, float min, float max, Logger? log)
    {
        if (!r.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return Math.Clamp(f, min, max);
        log?.Error($"DesktopSettings: {name} is not a number; using {fallback}.");
        return fallback;
    }

    static bool Flag(JsonElement r, string name, bool fallback, Logger? log)
    {
        if (!r.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        log?.Error($"DesktopSettings: {name} is not true or false; using {fallback}.");
        return fallback;
    }

    /// <summary>Writes to a temporary file, flushes it to disk and renames it over the old one: a crash leaves one whole file.</summary>
    public static bool Write(DesktopSettings d, string path, Logger? log)
    {
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber(nameof(MouseSensitivity), d.MouseSensitivity);
                w.WriteNumber(nameof(AimSensitivity), d.AimSensitivity);
                w.WriteBoolean(nameof(InvertY), d.InvertY);
                w.WriteNumber(nameof(FieldOfView), d.FieldOfView);
                w.WriteBoolean(nameof(CameraShake), d.CameraShake);
                w.WriteNumber(nameof(MasterVolume), d.MasterVolume);
                w.WriteNumber(nameof(MusicVolume), d.MusicVolume);
                w.WriteNumber(nameof(EffectsVolume), d.EffectsVolume);
                w.WriteBoolean(nameof(PauseOnFocusLoss), d.PauseOnFocusLoss);
                w.WriteBoolean(nameof(ShowAds), d.ShowAds);
                w.WriteEndObject();
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"DesktopSettings: can't save '{path}': {ex.Message}");
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
            return false;
        }
    }

    /// <summary>Puts this engine's settings into effect: the mixer's volumes and pausing on focus loss.
    /// Look and camera values are read where they are used, every frame.</summary>
    public static void Apply(GameEngine engine)
    {
        var d = Current;
        var mixer = engine.GetSystem<AudioSystem>()?.Mixer;
        if (mixer != null)
        {
            mixer.SetFloat(GameMixer.MasterVol, AudioMixer.GainToDb(d.MasterVolume));
            mixer.SetFloat(GameMixer.MusicVol, AudioMixer.GainToDb(d.MusicVolume));
            mixer.SetFloat(GameMixer.EffectsVol, AudioMixer.GainToDb(d.EffectsVolume));
        }
        engine.Application.RunInBackground = !d.PauseOnFocusLoss;
    }
}
