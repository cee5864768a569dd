/*
 * Starts an engine on a temporary folder that already holds a settings file, runs one frame of the
 * preview menu and leaves through its exit. Reading the settings back afterwards proves that
 * exiting did not overwrite the stored values.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Screens;

public class MenuExitTests
{
    [Fact]
    public void Exit_from_the_preview_menu_keeps_the_saved_settings_when_the_settings_page_was_never_opened()
    {
        string dir = Path.Combine(Path.GetTempPath(), "korvane-menu-exit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var engine = new GameEngine { DataFolder = dir };
            using var scope = EngineContext.Use(engine); // the statics of this engine's session only
            SaveLoad.Attach(dir, engine.Log);
            const string saved = """{"weaponIndex": 4, "isAutoShoot": true, "touchpadSensitivity": 22, "touchpadAimingSensitivity": 9}""";
            File.WriteAllText(SaveLoad.FilePath, saved);

            var o = new SceneObject("Menu");
            var menu = o.AddComponent(new MenuPreview());
            engine.Spawn(o);
            engine.Frame(1f / 60f);
            menu.Exit();

            Assert.True(engine.Application.QuitRequested);
            Assert.Empty(engine.Log.Texts(LogLevel.Error));
            // After the reset the values held in memory are gone, so the four numbers compared
            // below can match only if they are read from the file again.
            SaveLoad.ResetToDefaults(); // the next start
            Assert.Equal((4, true, 22f, 9f),
                (SaveLoad.WeaponIndex, SaveLoad.IsAutoShoot, SaveLoad.TouchpadSensitivity, SaveLoad.TouchpadAimingSensitivity));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
