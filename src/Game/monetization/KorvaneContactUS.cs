using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>
/// The contact panel: opens the support chat with a prepared message (the player's gun, level and progress),
/// and can switch to a thank-you reward view. With <see cref="onlyInSomeLevels"/> it shows only in the levels
/// the remote list names.
/// </summary>
public class KorvaneContactUS : Behaviour
{
    public const string Greeting = "\nHello Korvane..!\n";

    sealed class Statics
    {
        public List<int> ThanksInLevels = new();
        public string whatsappLink = "";
    }
    static Statics S => GameSession.Of<Statics>();

    public static List<int> ThanksInLevels { get => S.ThanksInLevels; set => S.ThanksInLevels = value ?? new List<int>(); }
    public static string whatsappLink { get => S.whatsappLink; private set => S.whatsappLink = value; }

    public bool onlyInSomeLevels;
    public bool isInRewardMode;
    public SceneObject? writeReview, giveReward;

    protected override void OnEnabled()
    {
        if (Firebase_Manager_qel.LastRemoteTargets?.ThanksInLevels is { } remote) ThanksInLevels = remote;
        if (onlyInSomeLevels) SceneObject.SetActive(ThanksInLevels.Contains(LevelSelection.SelectedLevelTemp));
    }

    /// <summary>The prepared message: product name, gun, level and unlocked levels as stored.</summary>
    public static string Message()
    {
        var p = Preferences.Current;
        string n(int v) => v.ToString(CultureInfo.InvariantCulture);
        return GameInfo.Title + "\nC" + n(p.GetInt(GameEnum.SelectedGun)) + "_L" + n(p.GetInt(GameEnum.SelectedLevel))
            + "_T" + n(p.GetInt(GameEnum.TotalUnlockedLevels)) + Greeting;
    }

    public void openContactUs()
    {
        if (isInRewardMode) return;
        if (GameAddresses.SupportNumber.Length == 0)
        {
            Log.Error("KorvaneContactUS: no support number is set; the chat is not opened.");
            AdManager.ShowToast("Contact is not available in this build.");
            return;
        }
        whatsappLink = GameAddresses.SupportChatPage + GameAddresses.SupportNumber + "?text=" + Uri.EscapeDataString(Message());
        Platform.Of(Engine!).OpenAddress(whatsappLink);
    }

    public void showNow() => SceneObject.SetActive(true);
    public void hideNow() => SceneObject.SetActive(false);

    public void switchToReward()
    {
        writeReview?.SetActive(false);
        giveReward?.SetActive(true);
        isInRewardMode = true;
    }

    public void switchToWriting()
    {
        writeReview?.SetActive(true);
        giveReward?.SetActive(false);
        isInRewardMode = false;
    }
}
