/*
 * Lets the player pick the male or female character on a turning stage, then leave for the level
 * selection or the main menu. Both character buttons go through Show, which stores the choice in
 * the static CharacterCutomize and switches models and buttons to match. The first frame also
 * calls it, with the choice read from CharacterCutomize, so models and buttons agree from the
 * start.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The customization screen as it stands before the clothing shop: the choice of character, Play to the level
/// selection and Back to the main menu.
/// </summary>
public class CustomizationScreen : Behaviour
{
    public SceneObject? maleCharacter, femaleCharacter, FadeImage;
    public UiButton? maleButton, femaleButton;
    public Transform? stage;
    public UiSlider? loadingBar;
    public UiText? loadingText;
    /// <summary>Turn of the stage in degrees a second.</summary>
    public float turnSpeed = 20f;

    protected override void OnFirstFrame()
    {
        Time.Scale = 1f;
        Sound_manager_in_CC.mee?.play("CCMusic");
        Show(CharacterCutomize.IsFemale);
        HeatMap_qel.sendEvent(HeatMapEvents.ThemeView, 1);
    }

    protected override void OnFrame()
    {
        // Scaling by frame time keeps the speed independent of the frame rate: at 20 degrees a
        // second, a 0.05 s frame turns 1 degree, converted to radians for the quaternion.
        if (stage != null) stage.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnSpeed * Time.FrameDelta * MathF.PI / 180f) * stage.Rotation;
    }

    void Show(bool female)
    {
        CharacterCutomize.Character_Gender = female ? CharacterCutomize.Female : CharacterCutomize.Male;
        femaleCharacter?.SetActive(female);
        maleCharacter?.SetActive(!female);
        // The shown character's button is disabled, leaving just the other one to click.
        if (maleButton != null) maleButton.Interactable = female;
        if (femaleButton != null) femaleButton.Interactable = !female;
    }

    static void Button() => Sound_manager_in_CC.mee?.play("Button");

    public void MaleClick() { Button(); Show(false); }
    public void FemaleClick() { Button(); Show(true); }

    public void PlayClick()
    {
        Button();
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.LevelSelection, loadingBar, loadingText);
    }

    public void BackClick()
    {
        Button();
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.MainMenu, loadingBar, loadingText);
    }
}
