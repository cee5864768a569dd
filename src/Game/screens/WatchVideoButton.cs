using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The watch-N-videos button of a clothing slot. Its object is named "V" + videos needed, and that name is the
/// stored counter: every item that needs the same number of videos counts down the same counter. At zero the
/// slot's item of the open category becomes the shown hero's.
/// </summary>
public class WatchVideoButton : Behaviour
{
    public const string Unlocked = "Congratulations you have UNLOCKED IT!";

    public UiText? VCountTxt;
    /// <summary>The slot's item index, set by the last click.</summary>
    public int index;

    public static string MoreVideos(int count) => "Watch " + count.ToString(CultureInfo.InvariantCulture) + " More Videos";

    public void showButton(int _neededVideos)
    {
        SceneObject.Name = PrefKeys.VideoCounter(_neededVideos);
        var s = Preferences.Current;
        if (!s.HasKey(SceneObject.Name)) s.SetInt(SceneObject.Name, _neededVideos);
        int n = s.GetInt(SceneObject.Name);
        if (n <= 0) { hideButton(); return; }
        SceneObject.SetActive(true);
        if (VCountTxt != null) VCountTxt.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    public void hideButton() => SceneObject.SetActive(false);

    public void clickOnWatchVideo(int _index)
    {
        Log.Debug("clickOnWatchVideo");
        var shop = CustomizationManager.instance;
        if (shop == null || shop.UnlockedAll) return;
        RewardedVideo.Show(watched =>
        {
            if (watched && !IsDestroyed) afterWatchedVideo(_index);
        });
    }

    public void afterWatchedVideo(int _index)
    {
        index = _index;
        var s = Preferences.Current;
        int count = s.GetInt(SceneObject.Name) - 1;
        s.SetInt(SceneObject.Name, count);
        if (VCountTxt != null) VCountTxt.Text = count.ToString(CultureInfo.InvariantCulture);
        var shop = CustomizationManager.instance;
        if (count <= 0)
        {
            hideButton();
            if (shop != null) ClothingProgress.MarkOwned(!shop.isFemale, shop.category, index);
            Popupin_CharacterCustomization.ShowMessages(Unlocked, 2.5f);
        }
        else Popupin_CharacterCustomization.ShowMessages(MoreVideos(count), 2f);
        shop?.Refresh();
    }
}
