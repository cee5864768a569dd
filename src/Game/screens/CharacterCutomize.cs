using System.Collections;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The clothing shop's first-visit tutorial and the fade-in of the category panel. The tutorial object's name is
/// its stored key: until a gender or category button is used, the shop opens on the male hero without Play.
/// </summary>
public partial class CharacterCutomize
{
    public const string TutorialMessage = "Tap on MONEY to Watch Videos And Earn";

    public SceneObject? Tutorial, MarkArrow;
    public UiText? TutorialText;
    public UiButton? playButton;
    /// <summary>The category panel that fades in when a panel opens.</summary>
    public UiGroup? panel;
    Routine? _fade;

    public static CharacterCutomize? mee => Published<CharacterCutomize>.Value;

    /// <summary>The shown hero is the female one.</summary>
    public bool isFemale => CustomizationManager.instance?.isFemale ?? false;

    public bool TutorialDone => Tutorial == null || Preferences.Current.HasKey(Tutorial.Name);

    protected override void OnCreated() => Published<CharacterCutomize>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<CharacterCutomize>.Withdraw(Engine!, this);

    /// <summary>Sets the screen up as it opens; true when this is the first visit (the male hero, no Play).</summary>
    public bool onStart()
    {
        if (!TutorialDone)
        {
            Popupin_CharacterCustomization.ShowMessages(TutorialMessage, 2.5f);
            Tutorial!.SetActive(true);
            playButton?.SceneObject.SetActive(false);
            return true;
        }
        Tutorial?.SetActive(false);
        MarkArrow?.SetActive(false);
        TutorialText?.SceneObject.SetActive(false);
        playButton?.SceneObject.SetActive(true);
        return false;
    }

    /// <summary>The tutorial is done for good once a gender or category button is used.</summary>
    public void TutorialFunc()
    {
        if (Tutorial != null)
        {
            Tutorial.SetActive(false);
            if (!Preferences.Current.HasKey(Tutorial.Name)) Preferences.Current.SetInt(Tutorial.Name, 3205);
        }
        playButton?.SceneObject.SetActive(true);
    }

    public void FadeElement(UiGroup? PanelToFade)
    {
        if (PanelToFade == null) return;
        StopRoutine(_fade);
        _fade = StartRoutine(FadeObject(PanelToFade));
    }

    IEnumerator FadeObject(UiGroup group)
    {
        float t = 0.01f;
        group.Opacity = t;
        while (t < 1f)
        {
            yield return null;
            t = MathF.Min(t + Time.FrameDelta, 1f);
            group.Opacity = t;
        }
    }
}
