using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Remote;

/// <summary>
/// The heat map: a record in the preference store that grows by a short code (and usually the level) for every
/// screen seen and offer touched, mirrored whole to the realtime database after each event. Screens call
/// <see cref="sendEvent"/>, or carry this behaviour, which reports <see cref="myEvent"/> whenever its object is
/// enabled.
/// </summary>
public class HeatMap_qel : Behaviour
{
    public const string BeforeAdsetupView = "=";
    public const string AdsetupView = "A";
    public const string MenuView = "M";
    public const string RatePopupView = "R";
    public const string InappView = "I";
    public const string CarView = "C";
    public const string LevelView = "L";
    public const string InGameView = "G";
    public const string FailView = "F";
    public const string SaveView = "S";
    public const string WinView = "W";
    public const string ExitView = "E";
    public const string UnLockCarRewardClick = "CR";
    public const string MoneyRewardClick = "MR";
    public const string GoneBackGround = "B";
    public const string CameBack_From_BackGround = "CB";
    public const string TimeUpCause = "T";
    public const string ThemeView = "TH";

    /// <summary>The record of a fresh install.</summary>
    public const string EmptyRecord = "*";

    static readonly string[] Codes =
    {
        "," + BeforeAdsetupView, "," + AdsetupView, "," + MenuView, "," + RatePopupView, "," + InappView,
        "," + CarView, "," + LevelView, "," + InGameView, "," + FailView, "," + SaveView, "," + WinView,
        "," + ExitView, "," + UnLockCarRewardClick, "," + MoneyRewardClick, "," + GoneBackGround,
        "," + CameBack_From_BackGround, "," + TimeUpCause, "," + ThemeView,
    };

    public HeatMapEvents myEvent;
    /// <summary>A fixed number to send; -1 for none.</summary>
    public int numberNow = -1;
    /// <summary>Send the selected level as the number.</summary>
    public bool takeDynamic;

    /// <summary>The code appended for <paramref name="e"/>; null for a value outside the enumeration.</summary>
    public static string? Code(HeatMapEvents e) => (uint)e < (uint)Codes.Length ? Codes[(int)e] : null;

    /// <summary>Appends the event (with <paramref name="numberLevel"/> unless it is -1) to the record and uploads it.</summary>
    public static void sendEvent(HeatMapEvents tempEvent, int numberLevel)
    {
        var code = Code(tempEvent);
        if (code == null)
        {
            EngineContext.Current?.Log.Error($"HeatMap_qel: {(int)tempEvent} is not a heat-map event; nothing recorded.");
            return;
        }
        var store = Preferences.TryCurrent;
        if (store == null) return;
        string r = store.GetString(PrefKeys.heatmapstring, EmptyRecord) + code;
        if (numberLevel != -1) r += numberLevel.ToString(CultureInfo.InvariantCulture);
        store.SetString(PrefKeys.heatmapstring, r);
        HeatMapUploader.setMyHeatMap();
    }

    protected override void OnEnabled()
    {
        int number = numberNow != -1 ? numberNow : takeDynamic ? LevelSelection.SelectedLevelTemp : -1;
        sendEvent(myEvent, number);
    }
}
