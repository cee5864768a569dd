using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>Short messages of the clothing shop (video counts, the tutorial's hint), each for its own time.</summary>
public class Popupin_CharacterCustomization : Behaviour
{
    public UiText? Popup_text;
    /// <summary>What shows and hides with the message (its backing); the text's own object when not set.</summary>
    public SceneObject? PopupObject;
    float _left;

    public static Popupin_CharacterCustomization? Mee => Published<Popupin_CharacterCustomization>.Value;

    protected override void OnCreated()
    {
        Published<Popupin_CharacterCustomization>.Publish(Engine!, this);
        // The holder stays active so the timer runs; only the text comes and goes.
        if (_left <= 0f) Box?.SetActive(false);
    }

    protected override void OnDestroyed() => Published<Popupin_CharacterCustomization>.Withdraw(Engine!, this);

    public static void ShowMessages(string Message, float WaitTime)
    {
        var m = Mee;
        if (m?.Popup_text == null) return;
        m.Popup_text.Text = Message;
        m.Box?.SetActive(true);
        m._left = WaitTime;
    }

    SceneObject? Box => PopupObject ?? Popup_text?.SceneObject;
    public bool Showing => Box is { ActiveSelf: true };

    protected override void OnFrame()
    {
        if (_left <= 0f) return;
        // Real time: a video that stopped the clock does not keep the message up.
        _left -= Time.UnscaledDelta;
        if (_left > 0f) return;
        _left = 0f;
        Box?.SetActive(false);
    }
}
