using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>On the very first run the window leaves full screen and enters it a second later; later runs keep it.</summary>
public class FullScreenController : Behaviour
{
    protected override void OnCreated()
    {
        if (Preferences.Current.GetInt(PrefKeys.EnableFullScreen) != 0) return;
        Platform.Of(Engine!).FullScreen = false;
        CallLater(nameof(ShowFullScreen), 1f);
    }

    public void ShowFullScreen()
    {
        Platform.Of(Engine!).FullScreen = true;
        Preferences.Current.SetInt(PrefKeys.EnableFullScreen, 1);
    }
}
