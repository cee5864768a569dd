/*
 * Sets up the club scene and answers its exit question. The first frame restores normal time,
 * shows the character that matches CharacterCutomize.IsFemale and looks up the player.
 * ExitCollidersInClub opens exitSurePopup; yes loads the city behind the fade cover, no only hides
 * the question.
 */
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The club scene's hub: the chosen character, the exit question and the way back to the city.</summary>
public class ClubController : Behaviour
{
    public SceneObject? femaleCharacter, femaleCharacterCamera, maleCharacter, maleCharacterCamera, fadeImage, exitSurePopup;
    public PlayerBehaviour? _playerBehaviour;

    protected override void OnFirstFrame()
    {
        Time.Scale = 1f;
        // One flag drives both pairs, so a character is never active without its own camera.
        bool female = CharacterCutomize.IsFemale;
        femaleCharacter?.SetActive(female);
        femaleCharacterCamera?.SetActive(female);
        maleCharacter?.SetActive(!female);
        maleCharacterCamera?.SetActive(!female);
        _playerBehaviour = FindByName("Player")?.GetComponent<PlayerBehaviour>();
        if (_playerBehaviour == null) Log.Error("ClubController: no Player found in the club.");
    }

    public void yesClickOnExitPopup()
    {
        fadeImage?.SetActive(true);
        exitSurePopup?.SetActive(false);
        ScreenMoves.LoadNow(this, ScreenMoves.Korvane);
    }

    public void NoClickOnExitPopup() => exitSurePopup?.SetActive(false);
}
