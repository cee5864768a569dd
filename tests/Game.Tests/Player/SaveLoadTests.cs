/*
 * Tests the static SaveLoad preferences: their defaults, the way through the file and back, and
 * how broken, out-of-range, read-only and non-regular files are met. xUnit builds a new instance
 * for each test, whose constructor makes a new engine current and then attaches SaveLoad to a
 * directory and logger of its own; Dispose takes this down again. The properties are static, but
 * their values go with the engine that is current. The logger's error count tells a quiet default
 * from a reported failure.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Player;

public class SaveLoadTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests apart on disk, so a file left by one can't be read by another.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "korvane-saveload-" + Guid.NewGuid().ToString("N"));
    readonly Logger _log = new();
    // Each test has its own engine, so its preferences are nobody else's.
    readonly GameEngine _engine = new();
    readonly IDisposable _scope;

    public SaveLoadTests()
    {
        // The engine has to be current before SaveLoad is used, since the preferences are held per
        // engine.
        _scope = EngineContext.Use(_engine);
        SaveLoad.Attach(_dir, _log);
    }

    public void Dispose()
    {
        // The scope ends before the engine it points to is disposed. The directory goes last, and
        // only if it exists, as a test need not have written anything.
        _scope.Dispose();
        _engine.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Preferences_belong_to_one_engine()
    {
        Assert.Same(_engine, EngineContext.Current);
        SaveLoad.TouchpadSensitivity = 5f;
        using var other = new GameEngine();
        // The inner scope hides the outer engine: the 30 read here is the default and not the 5
        // just set, and the 9 goes out of sight when the scope closes.
        using (EngineContext.Use(other))
        {
            Assert.Equal(30f, SaveLoad.TouchpadSensitivity);
            SaveLoad.TouchpadSensitivity = 9f;
        }
        Assert.Equal(5f, SaveLoad.TouchpadSensitivity);
    }

    [Fact]
    public void No_file_keeps_the_defaults()
    {
        SaveLoad.LoadPlayerPreferences();
        Assert.Equal((-1, false, 30f, 14f),
            (SaveLoad.WeaponIndex, SaveLoad.IsAutoShoot, SaveLoad.TouchpadSensitivity, SaveLoad.TouchpadAimingSensitivity));
        // A missing file is a normal first run, so it must not log, unlike a file that can't be
        // decoded.
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void Saved_values_come_back_after_a_fresh_start()
    {
        // All four values differ from the defaults (-1, false, 30, 14), so after the reset they
        // can only have come from the file.
        SaveLoad.WeaponIndex = 3;
        SaveLoad.IsAutoShoot = true;
        SaveLoad.TouchpadSensitivity = 12.5f;
        SaveLoad.TouchpadAimingSensitivity = 7.25f;
        SaveLoad.SavePlayerPreferences();
        Assert.True(File.Exists(Path.Combine(_dir, "gamePreferences.data")));

        SaveLoad.ResetToDefaults();
        SaveLoad.LoadPlayerPreferences();
        Assert.Equal((3, true, 12.5f, 7.25f),
            (SaveLoad.WeaponIndex, SaveLoad.IsAutoShoot, SaveLoad.TouchpadSensitivity, SaveLoad.TouchpadAimingSensitivity));
    }

    /// <summary>
    /// The rows include text that is not JSON, JSON of the wrong shape and an object cut off before
    /// its closing brace.
    /// </summary>
    [Theory]
    [InlineData("not a record")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("{\"weaponIndex\": 1")]
    public void A_file_that_does_not_decode_is_moved_aside_and_changes_nothing(string content)
    {
        // Loading while there is no file gets the first read over with, so the 2 set next is held
        // only in memory when the bad file turns up. As 2 is not the default, the test also shows
        // that a failed load does not reset anything.
        SaveLoad.LoadPlayerPreferences();
        SaveLoad.WeaponIndex = 2;
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SaveLoad.FilePath, content);
        SaveLoad.LoadPlayerPreferences();
        Assert.Equal(2, SaveLoad.WeaponIndex);
        var line = Assert.Single(_log.Texts(LogLevel.Error));
        Assert.StartsWith("SaveLoad: can't read", line);
        Assert.False(File.Exists(SaveLoad.FilePath));
        // The unreadable text is kept under a new name, and the error line has to give that path
        // so that it can be found.
        string aside = Assert.Single(Directory.GetFiles(_dir, "gamePreferences.data.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, line);
    }

    [Fact]
    public void One_bad_field_takes_its_default_and_the_good_ones_stay()
    {
        // Two fields have the wrong type, a string and an array, which gives two error lines, one
        // for each; those fields read -1 and 14.
        Write("""{"weaponIndex": "three", "isAutoShoot": true, "touchpadSensitivity": 12.5, "touchpadAimingSensitivity": [7]}""");
        SaveLoad.LoadPlayerPreferences();
        Assert.Equal((-1, true, 12.5f, 14f),
            (SaveLoad.WeaponIndex, SaveLoad.IsAutoShoot, SaveLoad.TouchpadSensitivity, SaveLoad.TouchpadAimingSensitivity));
        Assert.Equal(2, _log.ErrorCount);
        Assert.Contains(_log.Texts(LogLevel.Error), l => l.Contains("weaponIndex") && l.Contains("\"three\""));
    }

    /// <summary>
    /// The range is 1 to 60. 1e39 is beyond what a float can hold (about 3.4e38) and 3e38 just
    /// fits, yet both have to end at 60; 45 is inside and stays.
    /// </summary>
    [Theory]
    [InlineData("1e39", 60f)]
    [InlineData("3e38", 60f)]
    [InlineData("-1000", 1f)]
    [InlineData("0.5", 1f)]
    [InlineData("45", 45f)]
    public void Sensitivities_are_brought_into_the_sliders_range_and_save_again(string stored, float expected)
    {
        // With two dollar signs the single braces are plain JSON and only the double ones insert,
        // so the stored text goes in as a bare number.
        Write($$"""{"touchpadSensitivity": {{stored}}, "touchpadAimingSensitivity": {{stored}}}""");
        SaveLoad.LoadPlayerPreferences();
        Assert.Equal((expected, expected), (SaveLoad.TouchpadSensitivity, SaveLoad.TouchpadAimingSensitivity));
        // An infinity left over from 1e39 could not be written, as JSON has no number for it.
        SaveLoad.SavePlayerPreferences();
        Assert.Equal(0, _log.ErrorCount);
        SaveLoad.ResetToDefaults();
        // No load is called after the reset: the getter has to fetch the saved value by itself, or
        // this would read 30.
        Assert.Equal(expected, SaveLoad.TouchpadSensitivity);
    }

    [Fact]
    public void The_first_save_of_a_run_keeps_what_the_file_holds()
    {
        Write("""{"weaponIndex": 4, "isAutoShoot": true, "touchpadSensitivity": 22, "touchpadAimingSensitivity": 9}""");
        // A fresh run that never opened the settings page, saving on its way out.
        SaveLoad.ResetToDefaults();
        // Nothing is loaded at this point, so the save has to take in the file's values before it
        // writes; otherwise the defaults would replace them.
        SaveLoad.SavePlayerPreferences();
        SaveLoad.ResetToDefaults();
        Assert.Equal((4, true, 22f, 9f),
            (SaveLoad.WeaponIndex, SaveLoad.IsAutoShoot, SaveLoad.TouchpadSensitivity, SaveLoad.TouchpadAimingSensitivity));
    }

    [Fact]
    public void A_read_only_file_is_left_alone_with_an_error_line()
    {
        // File.SetUnixFileMode is not supported on Windows; returning here lets the test pass
        // there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Write("""{"weaponIndex": 4}""");
        File.SetUnixFileMode(SaveLoad.FilePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        SaveLoad.WeaponIndex = 1;
        SaveLoad.SavePlayerPreferences();
        Assert.Contains("read-only", Assert.Single(_log.Texts(LogLevel.Error)));
        Assert.Equal("""{"weaponIndex": 4}""", File.ReadAllText(SaveLoad.FilePath));
        // The refused save costs only the write: the value stays in memory, and no temporary file
        // is left beside the real one.
        Assert.Equal(1, SaveLoad.WeaponIndex);
        Assert.False(File.Exists(SaveLoad.FilePath + ".tmp"));
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_file_is_neither_read_nor_written()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        using (var p = System.Diagnostics.Process.Start("mkfifo", SaveLoad.FilePath)) p.WaitForExit();
        // Opening a pipe with nobody at the other end can block for good, so the calls run on a
        // task and the test waits for at most 20 seconds.
        var run = Task.Run(() =>
        {
            SaveLoad.LoadPlayerPreferences();
            SaveLoad.SavePlayerPreferences();
        });
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run, "the game hung on the pipe");
        // One error for the load and one for the save.
        Assert.Equal(2, _log.ErrorCount);
        Assert.All(_log.Texts(LogLevel.Error), l => Assert.Contains("not a regular file", l));
        Assert.Equal(-1, SaveLoad.WeaponIndex);
    }

    /// <summary>
    /// Puts text in the preferences file without going through SaveLoad, creating the directory
    /// first because WriteAllText does not.
    /// </summary>
    void Write(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SaveLoad.FilePath, content);
    }
}
