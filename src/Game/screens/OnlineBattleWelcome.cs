/*
 * Drives a pop-up that advertises the online battle, with texts taken from the values
 * Firebase_Manager_qel holds at the moment it is shown. The practice button compares the unlocked
 * level count with the required one, then either raises a notice over the pop-up or selects the
 * practice level and hands over to LevelSelection. The page is published and registered for the
 * back key from creation until destruction, and closing peels off one layer at a time.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The level screen's teaser of the online battle with its start date; its practice button plays a fixed
/// practice mission once enough levels are unlocked.
/// </summary>
public class OnlineBattleWelcome : Behaviour, IBackKeyPage
{
    /// <summary>The level the practice button plays.</summary>
    public const int PracticeLevel = 10;

    public SceneObject? popupSet, needToComplee;
    public UiText? popUpInfoText, StartsDate, needToCompleeText;

    public static OnlineBattleWelcome? mee => Published<OnlineBattleWelcome>.Value;
    /// <summary>
    /// Follows the pop-up alone; the needToComplee notice does not count as open by itself.
    /// </summary>
    public bool IsOpen => popupSet != null && popupSet.ActiveSelf;

    protected override void OnCreated()
    {
        Published<OnlineBattleWelcome>.Publish(Engine!, this);
        ExitPopUp.RegisterPage(this);
        popupSet?.SetActive(false);
        needToComplee?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        ExitPopUp.UnregisterPage(this);
        Published<OnlineBattleWelcome>.Withdraw(Engine!, this);
    }

    public void BackKeyClose() => CloseButton();

    public void ShowOnlineBattlePopup(bool forExit)
    {
        Banners.ShowBottom(false);
        Banners.ShowInterstitial();
        if (popupSet != null)
        {
            popupSet.SetActive(true);
            // Only width and height grow, to 1.5 times unless the pop-up is shown for exit; depth
            // stays 1.
            float s = forExit ? 1f : 1.5f;
            popupSet.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (popUpInfoText != null) popUpInfoText.Text = Firebase_Manager_qel.ProLevelText;
        if (StartsDate != null) StartsDate.Text = Firebase_Manager_qel.ProLevelStartsDate;
    }

    public static string NeedText(int levels) =>
        "Complete " + levels.ToString(CultureInfo.InvariantCulture) +
        " Levels to Play \n- ONLINE MULTIPLAYER BATTLE\nParticipate Weekly contest & Win Big Prizes..!";

    public void onPracticeClick()
    {
        int need = Firebase_Manager_qel.ProLevel_requireLevels;
        // Reaching the requirement exactly is enough: with need at 5, 4 unlocked levels are
        // refused and 5 pass.
        if (LevelProgress.Unlocked < need)
        {
            string text = NeedText(need);
            needToComplee?.SetActive(true);
            if (needToCompleeText != null) needToCompleeText.Text = text;
            // Storing the text makes the next ShowOnlineBattlePopup show this requirement as its
            // info text, until something else sets it.
            Firebase_Manager_qel.ProLevelText = text;
            return;
        }
        SoundManager_in_LevelSelection.mee?.play("CLICK");
        // The level is chosen before moving on, so it is already in place when goto_GunSelection
        // runs.
        LevelSelection.SelectedLevelTemp = PracticeLevel;
        popupSet?.SetActive(false);
        var ls = LevelSelection.mee;
        if (ls != null) ls.goto_GunSelection();
        else Log.Error("OnlineBattleWelcome: no level selection screen to go on from.");
    }

    public void CloseButton()
    {
        // With both layers up, the first call hides the notice and leaves IsOpen true; a second
        // call hides the pop-up.
        if (needToComplee != null && needToComplee.ActiveSelf) needToComplee.SetActive(false);
        else popupSet?.SetActive(false);
    }

    /// <summary>The page steps aside for the store's confirmation.</summary>
    public void UnlockAllLevels()
    {
        CloseButton();
        Purchases.BuyProductID(Purchases.UnlockAllLevels, true);
    }

    // The battle itself is not part of the game; its buttons do nothing.
    public void onInviteClick() { }
    public void LoadBattleNow() { }
    public void delayLoadGame() { }

    protected override void OnDisabled() => Banners.HideAll();
}
