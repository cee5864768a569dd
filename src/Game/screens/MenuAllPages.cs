using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The older pages hub: it shows the gun shop page when it starts.</summary>
public class MenuAllPages : Behaviour
{
    public SceneObject? levelSelection, gunSelection;

    public static MenuAllPages? mee => Published<MenuAllPages>.Get();

    protected override void OnFirstFrame()
    {
        Published<MenuAllPages>.Set(this);
        gunSelection?.SetActive(true);
    }

    protected override void OnDestroyed() => Published<MenuAllPages>.Clear(this);
}
