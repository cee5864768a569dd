/*
 * Runs the rating dialog from Open through a star click to one of two answers. StarClick records
 * the count and reveals the one button that fits it; RateClick and ThankYouClick then store the
 * rated flag, notify subscribers, close the page and report the count to the heat map. Subscribers
 * live in the game session's state, not in a field of the page, so they can be added without a
 * page instance.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// Asks for a star rating: four stars or more lead to the store's page of the game, fewer get a thank-you. Either
/// answer is stored for good and ends the ad manager's rating prompts.
/// </summary>
public class RatePage : Behaviour, IBackKeyPage
{
    public delegate void RateSuccessCheck();

    public SceneObject? PopUp, RateBtn, ThankYouBtn;
    /// <summary>The sliding panel inside <see cref="PopUp"/> and where it rests.</summary>
    public SceneObject? Panel;
    public Vector2 PanelRest;
    public List<SceneObject> FillStars = new();
    public UiText? Desc;
    public int tempStarCount;

    /// <summary>
    /// Holds the handlers behind the static event; add, remove and Raise must reach this same
    /// session object.
    /// </summary>
    public sealed class State { public RateSuccessCheck? RateSuccessCallBack; }

    public static RatePage? instance => Published<RatePage>.Value;

    /// <summary>Raised after the player answers.</summary>
    public static event RateSuccessCheck? RateSuccessCallBack
    {
        add => GameSession.Of<State>().RateSuccessCallBack += value;
        remove => GameSession.Of<State>().RateSuccessCallBack -= value;
    }

    public bool IsOpen => PopUp != null && PopUp.ActiveSelf;

    protected override void OnCreated()
    {
        Published<RatePage>.Publish(Engine!, this);
        ExitPopUp.RegisterPage(this);
        PopUp?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        ExitPopUp.UnregisterPage(this);
        Published<RatePage>.Withdraw(Engine!, this);
    }

    public void BackKeyClose() => Close();

    public void Open()
    {
        PopUp?.SetActive(true);
        // Each opening starts over: no filled stars, neither answer button, and a count of zero.
        foreach (var s in FillStars) s.SetActive(false);
        RateBtn?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        tempStarCount = 0;
        var desc = AdManager.instance?.RateDesc ?? "";
        // An empty or missing remote description leaves the text already on the label.
        if (Desc != null && desc.Length > 0) Desc.Text = desc;
        // The panel starts 1000 units above its rest, so a rest Y of 20 slides down from 1020.
        PageSlide.In(Panel, PanelRest, 0.4f);
    }

    public void Close() => PopUp?.SetActive(false);

    public void StarClick(int StarCount)
    {
        tempStarCount = StarCount;
        RateBtn?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        // The second bound guards against a count larger than the list of star objects.
        for (int i = 0; i < StarCount && i < FillStars.Count; i++) FillStars[i].SetActive(true);
        // Both buttons were hidden above, so changing the choice swaps them: 3 shows the
        // thank-you, 4 the rate button.
        if (StarCount > 3) RateBtn?.SetActive(true);
        else ThankYouBtn?.SetActive(true);
    }

    public void ThankYouClick()
    {
        Preferences.Current.SetString(PrefKeys.IsRated, PrefKeys.True);
        Raise();
        Close();
        HeatMap_qel.sendEvent(HeatMapEvents.RatePopupView, tempStarCount);
    }

    public void RateClick()
    {
        ExitPopUp.setExpectedFocus();
        Preferences.Current.SetString(PrefKeys.IsRated, PrefKeys.True);
        Platform.Of(Engine!).OpenAddress(GameAddresses.StoreDetailsPage);
        var ads = AdManager.instance;
        // Coins are queued with a two-second delay, and only when the configured amount is above
        // zero.
        if (ads != null && ads.RateCoins > 0) ads.AddCoinsWithDelay(2f, ads.RateCoins, RewardDescType.Rating);
        // Handlers run before Close, so they still see IsOpen as true.
        Raise();
        Close();
        HeatMap_qel.sendEvent(HeatMapEvents.RatePopupView, tempStarCount);
    }

    static void Raise() => GameSession.Of<State>().RateSuccessCallBack?.Invoke();
}
