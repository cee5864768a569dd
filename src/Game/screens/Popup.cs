/*
 * Shows one message at a time and holds a single pending action, which the OK button takes, clears
 * and runs before the texts are emptied and the pop-up is hidden.
 */
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>A message pop-up with a title, a text and OK, which runs the action it was shown with.</summary>
public class Popup : Behaviour
{
    public SceneObject? popUpObj;
    public UiText? titleText, InfoText;
    public UiButton? OkButton;
    public Action? okBtnAction;

    public static Popup? mee => Published<Popup>.Value;

    protected override void OnCreated()
    {
        Published<Popup>.Publish(Engine!, this);
        if (OkButton != null) OkButton.Clicked += okBtnClick;
    }

    protected override void OnDestroyed() => Published<Popup>.Withdraw(Engine!, this);

    public void Show(Action? act, string title, string info)
    {
        popUpObj?.SetActive(true);
        if (titleText != null) titleText.Text = title;
        if (InfoText != null) InfoText.Text = info;
        // Replaces an action still waiting from an earlier message; null makes OK only close the
        // pop-up.
        okBtnAction = act;
    }

    public void okBtnClick()
    {
        var act = okBtnAction;
        // Cleared before the call, so a repeated click, even one raised from inside the action,
        // cannot run it twice.
        okBtnAction = null;
        act?.Invoke();
        if (titleText != null) titleText.Text = "";
        if (InfoText != null) InfoText.Text = "";
        popUpObj?.SetActive(false);
    }
}
