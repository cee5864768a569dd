using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>A cash pickup: 100 coins, the money burst, and the plus-hundred popup for 4 seconds.</summary>
public class MoneyForPlayer : Behaviour
{
    public const int Amount = 100;
    public int ingameCoins;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        var gm = M_GameManager.mee;
        soundmanager_in_game.mee?.play("Cash");
        gm?.MoneyBurstAt(Transform.Position);
        // The balance is read, credited and written back in one step.
        ingameCoins = Coins.Credit(Amount);
        if (gm?.InGameCoinsText != null) gm.InGameCoinsText.Text = M_GameManager.NumberText(ingameCoins);
        // Hidden itself, so the popup's timer runs on the mission manager.
        SceneObject.SetActive(false);
        if (gm?.hunderedPlusText != null)
        {
            gm.hunderedPlusText.SetActive(true);
            gm.CallLater(HundredPlusPopup.Hide, 4f);
        }
    }

    /// <summary>Hides the plus-hundred popup again.</summary>
    public void delayDisable100Plus() => HundredPlusPopup.Hide();
}

/// <summary>The plus-hundred popup's timer: each pickup hides it 4 seconds after itself.</summary>
static class HundredPlusPopup
{
    public static readonly Action Hide = () => M_GameManager.mee?.hunderedPlusText?.SetActive(false);
}
