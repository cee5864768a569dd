using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The go-to-club pop-up: 1000 coins for a visit, or the full game when the coins fall short.</summary>
public class GotoClubPopup : Behaviour
{
    public const int EntryFee = 1000;

    public SceneObject? notEnoughCoinsImage;
    public int ingameCoins;
    /// <summary>The pop-up's own balance line and cover, for a city without a mission manager.</summary>
    public UiText? InGameCoinsText;
    public SceneObject? FadeImage;
    public UiSlider? loadingBar;
    public UiText? loadingText;

    public static GotoClubPopup? mee => Published<GotoClubPopup>.Value;

    protected override void OnCreated() => Published<GotoClubPopup>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<GotoClubPopup>.Withdraw(Engine!, this);

    public void YesClick()
    {
        ingameCoins = Coins.Balance;
        if (!Coins.TryDebit(EntryFee))
        {
            notEnoughCoinsImage?.SetActive(true);
            CallLater(nameof(delayDisableNotEnoughCoins), 1f);
            return;
        }
        ingameCoins = Coins.Balance;
        var gm = M_GameManager.mee;
        var coinsText = gm?.InGameCoinsText ?? InGameCoinsText;
        if (coinsText != null) coinsText.Text = ingameCoins.ToString(CultureInfo.InvariantCulture);
        SceneObject.SetActive(false);
        (gm?.FadeImage ?? FadeImage)?.SetActive(true);
        // The load runs on the city's manager object: this pop-up is hidden now and its routines stop.
        var runner = (Behaviour?)LevelLoadRunner() ?? this;
        ScreenMoves.LoadAsync(runner, ScreenMoves.Club, loadingBar, loadingText);
    }

    Behaviour? LevelLoadRunner() => FindWithTag("GameManager")?.GetComponent<GameManager>();

    public void NoClick() => SceneObject.SetActive(false);

    public void delayDisableNotEnoughCoins()
    {
        SceneObject.SetActive(false);
        notEnoughCoinsImage?.SetActive(false);
        Purchases.BuyProductID(Purchases.FullGame, true);
    }

    public void delayDisable100Plus() => M_GameManager.mee?.hunderedPlusText?.SetActive(false);
}
