using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The menu's button texts fade in when the menu appears.</summary>
public class MainMenuTween : Behaviour
{
    public List<UiText> buttons = new();

    protected override void OnCreated()
    {
        var tweens = Engine!.Tweens();
        foreach (var t in buttons) tweens.Fade(t, 1f, 0.5f).SetUnscaled();
    }
}
