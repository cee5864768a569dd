using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Player;

public class SaveLoadTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "korvane-saveload-" + Guid.NewGuid().ToString("N"));
    readonly Logger _log = new();
    // Each test has its own engine, so its preferences are nobody else's.
    readonly GameEngine _engine = new();
    readonly IDisposable _scope;

    public SaveLoadTests()
    {
        _scope = EngineContext.Use(_engine);
        SaveLoad.Attach(_dir, _log);
    }

    public void Dispose()
    {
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
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void Saved_values_come_back_after_a_fresh_start()
    {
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

    [Theory]
    [InlineData("not a record")]
    [InlineData("{\"weaponIndex\": \"three\"}")]
    [InlineData("")]
    public void A_file_that_does_not_decode_is_logged_and_changes_nothing(string content)
    {
        SaveLoad.WeaponIndex = 2;
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SaveLoad.FilePath, content);
        SaveLoad.LoadPlayerPreferences();
        Assert.Equal(2, SaveLoad.WeaponIndex);
        Assert.Equal(1, _log.ErrorCount);
        Assert.StartsWith("SaveLoad:", _log.Lines[^1].Text);
    }
}
