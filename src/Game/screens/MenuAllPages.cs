using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The older pages hub: it shows the gun shop page when it starts.</summary>
public class MenuAllPages : Behaviour
{
    public SceneObject? levelSelection, gunSelection;

    public static MenuAllPages? mee => Published<MenuAllPages>.Value;

    protected override void OnFirstFrame()
    {
        Published<MenuAllPages>.Publish(Engine!, this);
        gunSelection?.SetActive(true);
    }

    protected override void OnDestroyed() => Published<MenuAllPages>.Withdraw(Engine!, this);
}
