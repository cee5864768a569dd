/*
 * Walks the preview menu as a player would, from home through the location page to the weapon
 * page, and on into the city scene. The local Page and Click helpers find a page under the menu,
 * press a button on it and step one frame. Along the way the test checks which page is active and
 * that each choice lands in the static state, LocationPreview and SaveLoad.
 */
using Korvane.Content;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

public class AdvancedMobileSceneTests
{
    [Fact]
    public void Preview_pages_lead_from_home_to_a_location_and_a_gun_and_load_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "korvane-preview-" + Guid.NewGuid().ToString("N"));
        using var engine = new GameEngine { DataFolder = dir };
        // Clicks come from the test, outside any frame: the engine's statics are the ones it reads.
        using var scope = EngineContext.Use(engine);
        SaveLoad.Attach(dir, engine.Log);
        // SaveLoad is static, so the reset gives a known start, with weapon 0 selected. The reset
        // at the end keeps the weapon chosen here from carrying over.
        SaveLoad.ResetToDefaults();
        var host = new HeadlessHost(engine);
        KorvaneContent.Register(engine);
        engine.LoadScene(AdvancedMobileScene.Name);
        host.Step(3);

        var menu = engine.FindByName("Menu")!;
        SceneObject Page(string name) => menu.Transform.FindDeep(name)!.SceneObject;
        void Click(string page, string button)
        {
            var b = Page(page).Transform.Find(button)!.SceneObject.GetComponent<UiButton>()!;
            b.Click();
            host.Step();
        }
        Assert.True(Page("HomePreview").ActiveSelf);
        Assert.False(Page("LocationPreview").ActiveSelf);
        Assert.False(Page("SettingsPreview").ActiveSelf);

        Click("HomePreview", "Play");
        Assert.True(Page("LocationPreview").ActiveSelf);
        Assert.False(Page("HomePreview").ActiveSelf);
        // The first location is showing, so there is nothing to go back to.
        Assert.False(Page("LocationPreview").Transform.Find("Previous")!.SceneObject.ActiveSelf);
        Click("LocationPreview", "Choose");
        Assert.Equal(engine.Scenes.Find(KorvaneContent.KorvaneScene)!.BuildIndex, LocationPreview.DowndloadedScene);
        Assert.True(Page("BuyWeaponPreview").ActiveSelf);

        Click("BuyWeaponPreview", "Next");
        var name = Page("BuyWeaponPreview").Transform.Find("Name")!.SceneObject.GetComponent<UiText>()!;
        Assert.Equal("AUG", name.Text);
        Click("BuyWeaponPreview", "Play");
        // One press of Next moved the choice from 0 to 1, and Play is expected to have stored it.
        Assert.Equal(1, SaveLoad.WeaponIndex);
        // The scene change may need several steps, so the host steps until the name matches or the
        // limit is reached.
        Assert.True(host.StepUntil(() => engine.ActiveScene.Name == KorvaneContent.KorvaneScene, 30));
        Assert.Equal(0, engine.Log.ErrorCount);
        SaveLoad.ResetToDefaults();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
