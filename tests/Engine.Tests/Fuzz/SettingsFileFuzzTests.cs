/*
 * Writes random settings files and has SaveLoad read them, checking that the weapon index and both
 * sensitivities come out in range and that error lines are short and prefixed. SaveLoad works
 * through statics, so the test attaches it to a temporary folder and a logger inside an engine
 * scope, and resets it before each load so that no case inherits values from the last. A file gone
 * after the load counts as moved aside; one still there with errors logged counts as read with a
 * bad field.
 */
using Korvane.TestSupport;
using Korvane.Game.Player;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Engine.Tests.Fuzz;

public class SettingsFileFuzzTests(ITestOutputHelper output)
{
    const string Good = """
        {
          "weaponIndex": 3,
          "isAutoShoot": true,
          "touchpadSensitivity": 22.5,
          "touchpadAimingSensitivity": 9
        }
        """;
    static readonly string[] Tokens = { "\"weaponIndex\"", "\"isAutoShoot\"", "\"touchpadSensitivity\"", ":", ",", "{", "}", "[", "]", "1e39", "-1000", "null", "\"x\"", "true", "3e38", "-2", "2147483648" };

    /// <summary>
    /// Each entry is valid JSON, so a fault lies in the field and not in the file. 2147483648 is
    /// one past int.MaxValue, 1e39 is too large for a float but not for a double, and 3e38 still
    /// fits a float.
    /// </summary>
    static readonly string[] FieldValues = { "3", "-1", "-7", "2147483648", "1e39", "-1e39", "3e38", "0.5", "45", "true", "false", "null", "\"3\"", "[]", "{}", "1.5e308", "-0", "59.99" };
    static readonly string[] Fields = { "weaponIndex", "isAutoShoot", "touchpadSensitivity", "touchpadAimingSensitivity", "other" };

    /// <summary>
    /// Each field is left out one time in five, so partial records are common and an empty object
    /// turns up about once in 3125.
    /// </summary>
    static string WellFormed(Random rng)
    {
        var parts = new List<string>();
        foreach (var f in Fields)
            if (rng.Next(5) != 0) parts.Add($"\"{f}\": {Fuzz.Pick(rng, FieldValues)}");
        return "{" + string.Join(", ", parts) + "}";
    }

    [Fact]
    public void Any_settings_file_reads_to_values_in_range_or_is_moved_aside_and_saves_cleanly()
    {
        var rng = new Random(Fuzz.Seed(6));
        int cases = Fuzz.Cases(3000), asides = 0, fieldErrors = 0;
        using var dir = new TempFolder();
        using var engine = new GameEngine { DataFolder = dir.Path };
        using var scope = EngineContext.Use(engine); // this engine's session: no other test shares these statics
        var log = new Logger();
        SaveLoad.Attach(dir.Path, log);
        for (int i = 0; i < cases; i++)
        {
            string text = rng.Next(3) switch
            {
                0 => Fuzz.Mutate(rng, Good, Tokens),
                1 => WellFormed(rng), // a record whose fields hold anything
                _ => rng.Next(4) == 0 ? Fuzz.Pick(rng, Fuzz.Nasty) : Fuzz.Mutate(rng, WellFormed(rng), Tokens),
            };
            byte[] bytes = new System.Text.UTF8Encoding(false, false).GetBytes(text);
            if (bytes.Length > 0 && rng.Next(10) == 0) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(0x80, 0x100); // not UTF-8 at all
            File.WriteAllBytes(SaveLoad.FilePath, bytes);
            log.Clear();
            SaveLoad.ResetToDefaults();
            SaveLoad.LoadPlayerPreferences();
            // A limit of 0 makes BadMessage give the length instead of the raw text: 40 characters
            // yield "40 characters", and a blank text yields "empty error".
            string what = $"case {i}: {Fuzz.BadMessage(text, 0)}";
            Assert.All(log.Texts(LogLevel.Error), l => Assert.True(l.StartsWith("SaveLoad: ", StringComparison.Ordinal) && Fuzz.BadMessage(l, 600) == null, $"{what}: {l}"));
            if (!File.Exists(SaveLoad.FilePath)) asides++;
            else if (log.ErrorCount > 0) fieldErrors++;
            var read = (SaveLoad.WeaponIndex, SaveLoad.IsAutoShoot, SaveLoad.TouchpadSensitivity, SaveLoad.TouchpadAimingSensitivity);
            Assert.True(read.WeaponIndex >= -1, what);
            Assert.InRange(read.TouchpadSensitivity, SaveLoad.MinSensitivity, SaveLoad.MaxSensitivity);
            Assert.InRange(read.TouchpadAimingSensitivity, SaveLoad.MinSensitivity, SaveLoad.MaxSensitivity);
            // Whatever was read saves and reads back the same, without a word.
            log.Clear();
            SaveLoad.SavePlayerPreferences();
            SaveLoad.ResetToDefaults();
            Assert.Equal(read, (SaveLoad.WeaponIndex, SaveLoad.IsAutoShoot, SaveLoad.TouchpadSensitivity, SaveLoad.TouchpadAimingSensitivity));
            Assert.True(log.ErrorCount + log.WarningCount == 0, $"{what}: {string.Join("; ", log.Texts(LogLevel.Error))}");
            // The folder serves all cases, so the copies moved aside would pile up in it.
            foreach (var f in Directory.GetFiles(dir.Path, "*.broken-*")) File.Delete(f);
        }
        output.WriteLine($"{cases} files, {asides} moved aside, {fieldErrors} read with a bad field");
        Assert.InRange(asides, cases / 20, cases - cases / 20);
        // The comparison is strict, so even a very short run needs at least one bad field.
        Assert.True(fieldErrors > cases / 20, $"{fieldErrors} bad fields");
    }
}
