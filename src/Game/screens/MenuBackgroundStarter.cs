using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The menu scene's own switch that starts the background fade once, when the menu first shows.</summary>
public class MenuBackgroundStarter : Behaviour
{
    public Main_menu_manager? menu;

    protected override void OnFirstFrame()
    {
        if (menu == null) Log.Error("MenuBackgroundStarter: no menu to fade.");
        else menu.StartRoutine(menu.wallpapersFading());
    }
}
