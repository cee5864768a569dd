/*
 * Holds the desktop player's settings in memory and carries them to and from a JSON file. Load
 * reads the file through Read, which starts from an object full of defaults and replaces a field
 * only when its JSON value passes a check, then stores the result in the session's State. Current
 * and Apply work from that stored object, and Save hands it to Write. Saving and applying are
 * separate steps: Save touches only the disk, Apply only the mixer and the application. A new
 * setting needs a field with its default, a line in Read and a line in Write.
 */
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
    /// <summary>
    /// Read clamps both sensitivities into this range, so a stored 50 becomes 20 and a stored 0
    /// becomes 0.5.
    /// </summary>
    public const float MinSensitivity = 0.5f, MaxSensitivity = 20f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f;

    /// <summary>
    /// The initial values here double as the fallbacks: Read passes the current field of a new
    /// object as the fallback, so changing a default also changes what a file without that key
    /// gives.
    /// </summary>
    public float MouseSensitivity = 4f;
    /// <summary>Used instead of the mouse sensitivity while looking through a scope.</summary>
    public float AimSensitivity = 2f;
    public bool InvertY;
    public float FieldOfView = 60f;
    public bool CameraShake = true;
    /// <summary>Linear volumes, 0 (silent) to 1.</summary>
    public float MasterVolume = 1f, MusicVolume = 1f, EffectsVolume = 1f;
    public bool PauseOnFocusLoss = true;
    public KeyBindings Keys = new();
    public WindowMode WindowMode = WindowMode.Windowed;
    public int ResolutionWidth = 1280, ResolutionHeight = 720;
    public bool VSync = true;
    /// <summary>Frames per second at most; 0 is unlimited.</summary>
    public int FrameRateCap = 60;

    /// <summary>The sizes the settings page offers, besides the window's current one.</summary>
    public static readonly (int Width, int Height)[] CommonResolutions =
        { (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) };
    /// <summary>
    /// Besides listing choices, this is the set of values Cap accepts; a cap missing from it is
    /// rejected on loading even if it was saved.
    /// </summary>
    public static readonly int[] FrameRateCaps = { 30, 60, 120, 144, 0 };
    /// <summary>
    /// Limits that ReadResolution checks, inclusive at both ends; MaxSide bounds the width and the
    /// height alike.
    /// </summary>
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 7680;

    /// <summary>
    /// The session's shared state. Folder stays null until Load runs, while Values starts as usable
    /// defaults.
    /// </summary>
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
        // Load replaces the whole object rather than updating it, so a reference taken from
        // Current earlier keeps the old values.
        s.Values = Read(Path.Combine(folder, FileName), log);
        return s.Values;
    }

    /// <summary>Writes this engine's settings to the folder they were loaded from; false (and an error line) on failure.</summary>
    public static bool Save(Logger? log)
    {
        var s = Session;
        // Before Load has run, the engine's data folder stands in; with no folder at all, nothing
        // is written and the result is false.
        var folder = s.Folder ?? EngineContext.Current?.DataFolder;
        if (folder == null) return false;
        return Write(s.Values, Path.Combine(folder, FileName), log);
    }

    public static DesktopSettings Read(string path, Logger? log)
    {
        var d = new DesktopSettings();
        // A missing file is a normal first start, so the defaults come back without an error line.
        if (!File.Exists(path)) return d;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path)); }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Error($"DesktopSettings: can't read '{path}' ({ex.Message}); using the defaults.");
            return d;
        }
        // The elements read below point into the document, so everything taken from them must be
        // copied out before it is disposed.
        using (doc)
        {
            // Looking up a property on an array or a plain value throws, so the root's kind is
            // checked before the first lookup.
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
            // Without a Keys entry the default bindings of the new object stay.
            if (r.TryGetProperty(nameof(Keys), out var keys)) d.Keys = KeyBindings.Read(keys, log);
            d.WindowMode = Mode(r, d.WindowMode, log);
            ReadResolution(r, d, log);
            d.VSync = Flag(r, nameof(VSync), d.VSync, log);
            d.FrameRateCap = Cap(r, d.FrameRateCap, log);
        }
        return d;
    }

    static float Number(JsonElement r, string name, float fallback, float min, float max, Logger? log)
    {
        if (!r.TryGetProperty(name, out var v)) return fallback;
        // Out-of-range numbers are clamped silently; only a wrong kind or a non-finite result is
        // an error. The kind is tested first because TryGetSingle throws on anything but a number,
        // and IsFinite stops a value such as 1e999 from being clamped to the maximum.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return Math.Clamp(f, min, max);
        log?.Error($"DesktopSettings: {name} is not a number; using {fallback}.");
        return fallback;
    }

    static WindowMode Mode(JsonElement r, WindowMode fallback, Logger? log)
    {
        if (!r.TryGetProperty(nameof(WindowMode), out var v)) return fallback;
        // Enum.TryParse also accepts numeric text such as "1", so the first character must be a
        // letter. Case is ignored, and IsDefined refuses a comma-separated list that combines into
        // an undefined value.
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } t && char.IsAsciiLetter(t[0]) &&
            Enum.TryParse<WindowMode>(t, true, out var m) && Enum.IsDefined(m)) return m;
        log?.Error($"DesktopSettings: WindowMode is not Windowed, Borderless or FullScreen; using {fallback}.");
        return fallback;
    }

    static void ReadResolution(JsonElement r, DesktopSettings d, Logger? log)
    {
        bool hasW = r.TryGetProperty(nameof(ResolutionWidth), out var w), hasH = r.TryGetProperty(nameof(ResolutionHeight), out var h);
        if (!hasW && !hasH) return;
        // Width and height are taken as a pair or not at all: 1920 with a height of 200 leaves
        // both at 1280×720, never a mix of stored and default sides.
        if (hasW && hasH && w.TryGetInt32(out int wi) && h.TryGetInt32(out int hi) &&
            wi is >= MinWidth and <= MaxSide && hi is >= MinHeight and <= MaxSide)
        {
            d.ResolutionWidth = wi;
            d.ResolutionHeight = hi;
            return;
        }
        log?.Error($"DesktopSettings: the resolution is not two whole numbers from {MinWidth}×{MinHeight} to {MaxSide}; using {d.ResolutionWidth}×{d.ResolutionHeight}.");
    }

    static int Cap(JsonElement r, int fallback, Logger? log)
    {
        if (!r.TryGetProperty(nameof(FrameRateCap), out var v)) return fallback;
        // The cap must match an offered value exactly and is not rounded or clamped: 90 gives the
        // fallback, while 0 is accepted as unlimited.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int c) && Array.IndexOf(FrameRateCaps, c) >= 0) return c;
        log?.Error($"DesktopSettings: FrameRateCap is not one of 30, 60, 120, 144 or 0 (unlimited); using {fallback}.");
        return fallback;
    }

    static bool Flag(JsonElement r, string name, bool fallback, Logger? log)
    {
        if (!r.TryGetProperty(name, out var v)) return fallback;
        // Only JSON true and false count; the text "true" or the number 1 gives the fallback and
        // an error line.
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        log?.Error($"DesktopSettings: {name} is not true or false; using {fallback}.");
        return fallback;
    }

    /// <summary>Writes to a temporary file, flushes it to disk and renames it over the old one: a crash leaves one whole file.</summary>
    public static bool Write(DesktopSettings d, string path, Logger? log)
    {
        // The temporary file sits in the same folder as the target, which keeps the final rename
        // on one volume.
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                // Property names come from nameof here and in Read, so renaming a field renames
                // its key and values saved under the old key are ignored.
                w.WriteNumber(nameof(MouseSensitivity), d.MouseSensitivity);
                w.WriteNumber(nameof(AimSensitivity), d.AimSensitivity);
                w.WriteBoolean(nameof(InvertY), d.InvertY);
                w.WriteNumber(nameof(FieldOfView), d.FieldOfView);
                w.WriteBoolean(nameof(CameraShake), d.CameraShake);
                w.WriteNumber(nameof(MasterVolume), d.MasterVolume);
                w.WriteNumber(nameof(MusicVolume), d.MusicVolume);
                w.WriteNumber(nameof(EffectsVolume), d.EffectsVolume);
                w.WriteBoolean(nameof(PauseOnFocusLoss), d.PauseOnFocusLoss);
                w.WritePropertyName(nameof(Keys));
                d.Keys.Write(w);
                w.WriteString(nameof(WindowMode), d.WindowMode.ToString());
                w.WriteNumber(nameof(ResolutionWidth), d.ResolutionWidth);
                w.WriteNumber(nameof(ResolutionHeight), d.ResolutionHeight);
                w.WriteBoolean(nameof(VSync), d.VSync);
                w.WriteNumber(nameof(FrameRateCap), d.FrameRateCap);
                w.WriteEndObject();
                // The order matters: the JSON writer first empties its buffer into the stream,
                // then the stream is forced to disk, all before the rename.
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            // The rename comes after the using block because the stream was opened with no sharing
            // and must be closed first.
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

    /// <summary>Puts this engine's settings into effect: the mixer's volumes, pausing on focus loss and the
    /// window (the host applies the request). Look values and keys are read where they are used, every frame.</summary>
    public static void Apply(GameEngine engine)
    {
        var d = Current;
        var mixer = engine.GetSystem<AudioSystem>()?.Mixer;
        // Without an audio system the volumes are skipped, but focus and display settings below
        // still apply.
        if (mixer != null)
        {
            // Stored volumes are linear gains, while the mixer's parameters are set in decibels.
            mixer.SetFloat(GameMixer.MasterVol, AudioMixer.GainToDb(d.MasterVolume));
            mixer.SetFloat(GameMixer.MusicVol, AudioMixer.GainToDb(d.MusicVolume));
            mixer.SetFloat(GameMixer.EffectsVol, AudioMixer.GainToDb(d.EffectsVolume));
        }
        // The flag is inverted: pausing on focus loss means not running in the background.
        engine.Application.RunInBackground = !d.PauseOnFocusLoss;
        engine.Application.RequestDisplay(new DisplayMode(d.WindowMode, d.ResolutionWidth, d.ResolutionHeight, d.VSync, d.FrameRateCap));
    }
}
