using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>A gun in the shop room: clicking it sparkles, and a moment later the room's play control shows.</summary>
public class GunSelectionInSideRoom : Behaviour
{
    public void ClickOnGun(int gunNum)
    {
        var shop = GunSelections.mee;
        shop?.gunselectedParticles?.Play();
        var old = GunSelection.mee;
        old?.gunselectedParticles?.Play();
    }

    public void delayCallFor_InGame()
    {
        var shop = GunSelections.mee;
        shop?.playButton?.SetActive(true);
        GunSelection.mee?.playButton?.SetActive(true);
    }
}
