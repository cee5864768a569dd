/*
 * Shows a select button over the guns not yet reached by the counter in GunProgress, and leads on
 * to the mission or back to level selection through ScreenMoves, with the fade cover raised before
 * each load.
 */
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The older gun shop: a select button over every locked gun, Play and Back.</summary>
public class GunSelection : Behaviour
{
    public SceneObject?[] selectGunButton = Array.Empty<SceneObject?>();
    public SceneObject? FadeImage, playButton;
    public ParticleEmitter? gunselectedParticles;

    public static GunSelection? mee => Published<GunSelection>.Value;

    protected override void OnCreated() => Published<GunSelection>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<GunSelection>.Withdraw(Engine!, this);

    protected override void OnFirstFrame()
    {
        GunProgress.EnsureStarted();
        int counter = GunProgress.Counter;
        // Guns below the counter lose their button: with a counter of 2 and five buttons, 0 and 1
        // are hidden and 2 to 4 show.
        for (int i = 0; i < selectGunButton.Length; i++) selectGunButton[i]?.SetActive(i >= counter);
    }

    public void goto_InGame()
    {
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.Korvane);
    }

    public void BackButtonClick()
    {
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.LevelSelection);
    }

    public void UnlockAllGunsButtonClick() => Purchases.BuyProductID(Purchases.UnlockAllGuns, true);
}
