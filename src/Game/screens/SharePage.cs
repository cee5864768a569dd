/*
 * Offers sharing in a sliding panel whose close button arrives late. A share goes ahead only when
 * AdManager.CanShare allows it; then the shared flag is stored, the share is started, coins are
 * queued and the page closes.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>Asks the player to share the game; a share is stored for good and ends the sharing prompts.</summary>
public class SharePage : Behaviour, IBackKeyPage
{
    public SceneObject? PopUp, CloseBtn, Panel;
    public Vector2 PanelRest;
    public UiText? Desc;

    public static SharePage? instance => Published<SharePage>.Value;

    public bool IsOpen => PopUp != null && PopUp.ActiveSelf;

    protected override void OnCreated()
    {
        Published<SharePage>.Publish(Engine!, this);
        ExitPopUp.RegisterPage(this);
        PopUp?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        ExitPopUp.UnregisterPage(this);
        Published<SharePage>.Withdraw(Engine!, this);
    }

    public void BackKeyClose() => Close();

    public void Open()
    {
        PopUp?.SetActive(true);
        var desc = AdManager.instance?.ShareDesc ?? "";
        // Without a remote description the label keeps its present text.
        if (Desc != null && desc.Length > 0) Desc.Text = desc;
        PageSlide.In(Panel, PanelRest, 0.4f);
        // The close button stays at zero size for 2.5 seconds and is full size at about 3; the
        // back key can close the page sooner.
        PageSlide.GrowIn(CloseBtn, 2.5f, 0.5f);
    }

    public void Close() => PopUp?.SetActive(false);

    public void ShareClick()
    {
        // Nothing shared is nothing earned: the page stays for a later try.
        if (!AdManager.CanShare)
        {
            AdManager.ShowToast(AdManager.ShareUnavailableToast);
            return;
        }
        Preferences.Current.SetString(PrefKeys.IsFBShared, PrefKeys.True);
        var ads = AdManager.instance;
        if (ads != null)
        {
            ads.FacebookShare(0);
            // The reward is queued here, two seconds out, and skipped when ShareCoins is zero.
            if (ads.ShareCoins > 0) ads.AddCoinsWithDelay(2f, ads.ShareCoins, RewardDescType.Sharing);
        }
        Close();
    }
}
