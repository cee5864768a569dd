using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>
/// The reward-received panel: a thank-you line by why the coins came, the amount, and a button to watch one more
/// video for more coins. The close button springs in only after the panel has settled.
/// </summary>
public class CoinsAddedPopUp : Behaviour
{
    public const string WatchingThanks = "Thank you for Watching!";
    public const string SharingThanks = "Thank you for Sharing!";
    public const string RatingThanks = "Thank you for Rating!";

    public SceneObject? PopUp;
    public SceneObject? CloseBtn;
    public UiText? Desc, RewardDesc;
    /// <summary>The watch-another-video and close buttons, bound when created.</summary>
    public UiButton? WatchVideoButton, CloseButton;

    public static CoinsAddedPopUp? instance => Published<CoinsAddedPopUp>.Value;
    public bool IsOpen => SceneObject.ActiveSelf;

    protected override void OnCreated()
    {
        Published<CoinsAddedPopUp>.Publish(Engine!, this);
        if (WatchVideoButton != null) WatchVideoButton.Clicked += WatchVideoClick;
        if (CloseButton != null) CloseButton.Clicked += Close;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroyed() => Published<CoinsAddedPopUp>.Withdraw(Engine!, this);

    public void Open(int Coins, RewardDescType rewardType)
    {
        SceneObject.SetActive(true);
        if (Desc != null)
        {
            switch (rewardType)
            {
                case RewardDescType.WatchVideo: Desc.Text = WatchingThanks; break;
                case RewardDescType.Sharing: Desc.Text = SharingThanks; break;
                case RewardDescType.Rating: Desc.Text = RatingThanks; break;
                case RewardDescType.Notification:
                case RewardDescType.Other: Desc.Text = ""; break;
                // A welcome gift keeps the line the page set.
            }
        }
        if (RewardDesc != null) RewardDesc.Text = "Your reward " + Coins + " Coins";
        var tweens = Engine!.Tweens();
        if (PopUp != null)
        {
            tweens.StopAll(PopUp);
            tweens.Move(PopUp, Vector2.Zero, 0.4f).From(new Vector3(0, 1000, 0)).SetEase(Ease.Spring).SetUnscaled();
        }
        if (CloseBtn != null)
        {
            tweens.StopAll(CloseBtn);
            // Hidden (scale 0) through the delay, so it shows only once the panel has settled.
            CloseBtn.Transform.LocalScale = new Vector3(0, 0, 1);
            tweens.Scale(CloseBtn, Vector3.One, 0.5f).SetDelay(2.5f).SetEase(Ease.Spring).SetUnscaled();
        }
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>One more video for <see cref="AdManager.RewardToWatchAnotherVideo"/> coins; no new pop-up.</summary>
    public void WatchVideoClick()
    {
        var ads = AdManager.instance;
        if (ads == null)
        {
            AdManager.ShowToast(RewardedVideo.NotAvailable);
            return;
        }
        ads.ShowRewardVideoWithCallback(rewarded =>
        {
            if (!rewarded) return;
            int amount = AdManager.instance?.RewardToWatchAnotherVideo ?? ads.RewardToWatchAnotherVideo;
            CallbacksController.AddCoins(amount, RewardDescType.WatchVideo, RewardType.WatchVideoAgain);
            Close();
            AdManager.ShowToast(amount + " Coins added successfully");
        });
    }
}
