/*
 * Shows one popup as a coin gift, a new-car offer or a booster offer. Each opener sets both
 * session flags, writes the texts and slides the panel in; claimBtnClick later reads those flags
 * to choose what a claim does. Creation publishes the page, registers it for the back key and
 * subscribes it to the open request, and destruction undoes all three. The new-car variant also
 * schedules its close button, which OnFrame reveals when the time comes.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The welcome bonus of the very first launch; the same page also has a new-car and a booster variant, which
/// ask for a rewarded video.
/// </summary>
public class WelcomeGiftPage : Behaviour, IBackKeyPage
{
    public SceneObject? PopUp, ClaimBtn, closeButton, UnlockAllCarsBtn, Panel;
    public Vector2 PanelRest;
    public UiText? Desc, ClaimButtonTxt;

    public sealed class State { public bool forUnlockCar, forBooster; }
    static State S => GameSession.Of<State>();
    public static bool forUnlockCar { get => S.forUnlockCar; set => S.forUnlockCar = value; }
    public static bool forBooster { get => S.forBooster; set => S.forBooster = value; }

    public static WelcomeGiftPage? instance => Published<WelcomeGiftPage>.Value;
    public bool IsOpen => PopUp != null && PopUp.ActiveSelf;

    /// <summary>
    /// Unscaled time at which the close button is due; NaN means no reveal is pending.
    /// </summary>
    double _showCloseAt = double.NaN;

    protected override void OnCreated()
    {
        Published<WelcomeGiftPage>.Publish(Engine!, this);
        ExitPopUp.RegisterPage(this);
        PageHooks.WelcomeGiftOpenRequested += Open;
        PopUp?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        PageHooks.WelcomeGiftOpenRequested -= Open;
        ExitPopUp.UnregisterPage(this);
        Published<WelcomeGiftPage>.Withdraw(Engine!, this);
    }

    // The gift has no close button: only its claim takes it down, so the back key leaves it alone.
    public void BackKeyClose()
    {
        if (closeButton != null && closeButton.ActiveSelf) CloseNow();
    }

    /// <summary>
    /// Read anew for the text and again for the payout. Without an AdManager it is 0, so the page
    /// offers and adds 0 coins.
    /// </summary>
    static int GiftAmount => AdManager.instance?.WelcomeGiftReward ?? 0;

    public static string GiftText(int coins) =>
        "Thank You For Downloading,\n Claim Your Welcome Bonus Of " + coins.ToString(CultureInfo.InvariantCulture) +
        " Coins,\nCome back tomorrow for surprising GIFT.";

    public void Open()
    {
        forUnlockCar = false;
        forBooster = false;
        PopUp?.SetActive(true);
        if (Desc != null) Desc.Text = GiftText(GiftAmount);
        if (ClaimButtonTxt != null) ClaimButtonTxt.Text = "Claim";
        PageSlide.In(Panel, PanelRest, 0.1f);
        UnlockAllCarsBtn?.SetActive(false);
        closeButton?.SetActive(false);
    }

    public void Open_UnlockNewCar()
    {
        if (ClaimButtonTxt != null) ClaimButtonTxt.Text = "Watch Video";
        forUnlockCar = true;
        forBooster = false;
        PopUp?.SetActive(true);
        if (Desc != null) Desc.Text = "This level require to upgrade New Car\nWatch Video to get New Car..!";
        PageSlide.In(Panel, PanelRest, 0.4f);
        UnlockAllCarsBtn?.SetActive(true);
        closeButton?.SetActive(false);
        // Measured on the unscaled clock, the same one OnFrame checks: opened at 10.0, the button
        // is due at 12.0.
        _showCloseAt = Time.UnscaledTimeD + 2.0;
    }

    public void Open_Booster()
    {
        if (ClaimButtonTxt != null) ClaimButtonTxt.Text = "Get Booster";
        forUnlockCar = false;
        forBooster = true;
        PopUp?.SetActive(true);
        if (Desc != null) Desc.Text = "Watch Video And Get Free Booster Now..!";
        PageSlide.In(Panel, PanelRest, 0.4f);
        UnlockAllCarsBtn?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (PageSlide.Due(ref _showCloseAt, Time.UnscaledTimeD)) delayshowClose();
    }

    public void delayshowClose() => closeButton?.SetActive(true);

    public void claimBtnClick()
    {
        // Closing leaves both flags untouched, so the branches below still see which variant was
        // open.
        CloseNow();
        if (forUnlockCar)
        {
            if (LevelSelection.mee != null) AdManager.instance?.ShowRewardVideoWithCallback(_ => { });
        }
        else if (!forBooster)
        {
            // Reached only with both flags false, the state Open sets for the coin gift.
            CallbacksController.AddCoins(GiftAmount, RewardDescType.WelcomeGift, RewardType.WelcomeGift);
        }
    }

    public void InappUnlockAllCarClick() => CloseNow();

    public void CloseNow()
    {
        // Cancels a pending reveal, so a page closed within the two seconds does not have its
        // button switched on afterwards.
        _showCloseAt = double.NaN;
        PopUp?.SetActive(false);
    }
}
