using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The panel of the social buttons (follow the game's pages); each pays its coins a little later.</summary>
public class SocialBtnsController : Behaviour, IBackKeyPage
{
    public SceneObject? Panel;
    /// <summary>Coins each social button pays, once it was used.</summary>
    public int RewardCoins = 50;

    public static SocialBtnsController? instance => Published<SocialBtnsController>.Value;
    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    protected override void OnCreated()
    {
        Published<SocialBtnsController>.Publish(Engine!, this);
        ExitPopUp.RegisterPage(this);
        Panel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        ExitPopUp.UnregisterPage(this);
        Published<SocialBtnsController>.Withdraw(Engine!, this);
    }

    public void BackKeyClose() => Hide();
    public void Show() => Panel?.SetActive(true);
    public void Hide() => Panel?.SetActive(false);

    // A service already followed pays nothing the second time.
    int Reward(string usedKey) => Preferences.Current.GetString(usedKey, PrefKeys.False) == PrefKeys.True ? 0 : RewardCoins;

    public void Facebook() => AdManager.instance?.FBLike(Reward(PrefKeys.FacebookUsed));
    public void Twitter() => AdManager.instance?.TwitterFollow(Reward(PrefKeys.TwitterUsed));
    public void Youtube() => AdManager.instance?.YoutubeSubscribe(Reward(PrefKeys.YoutubeUsed));
    public void Instagram() => AdManager.instance?.InstagramFollow(Reward(PrefKeys.InstagramUsed));
}
