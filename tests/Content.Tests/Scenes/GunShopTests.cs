using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

public class GunShopTests
{
    static GameRun Shop(int coins = 0, Action<IPreferenceStore>? seed = null, Action? prepare = null)
    {
        var run = new GameRun(GunSelectionScene.Name, seed: s =>
        {
            s.SetInt(GameEnum.InGameCoins, coins);
            seed?.Invoke(s);
        }, prepare: prepare);
        run.Step(2);
        return run;
    }

    static void Open(GameRun run)
    {
        run.Click("BriefCaseButton");
        run.Seconds(1.1f);
    }

    [Fact]
    public void Debug_buy_is_visible_after_next()
    {
        using var run = Shop(2000);
        Open(run);
        run.Click(">");
        var shop = GunSelections.mee!;
        Assert.Equal(1, GunSelections.Gunindex);
        Assert.True(shop.buy_Gun_Button!.SceneObject.ActiveInHierarchy);
        run.Click("Buy");
    }
}
