using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The older menu hub: with the menu shown, the gun and level rooms stay hidden.</summary>
public class MainMenuManager : Behaviour
{
    public SceneObject? GunRoom, LevelRoom, gunSelection, levelSelection, allGunParent, player, FadeImage;

    public static MainMenuManager? mee => Published<MainMenuManager>.Value;

    protected override void OnCreated() => Published<MainMenuManager>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<MainMenuManager>.Withdraw(Engine!, this);

    protected override void OnEnabled()
    {
        GunRoom?.SetActive(false);
        gunSelection?.SetActive(false);
        allGunParent?.SetActive(false);
    }
}
