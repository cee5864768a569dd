/*
 * Turns moments of play into named analytics events. Page visits, quitting and the level events
 * first pass through Inited, which logs an error and drops the event until the cloud check has
 * succeeded; the share, video and exit events need no more than a current engine. Page visits
 * choose between a first-time and a later name by flags kept in RemoteState. The level results
 * carry the video count that fireLStarted resets.
 */
using Korvane.Engine;
using Korvane.Services;

namespace Korvane.Game.Remote;

// The named analytics events of pages, exits, shares, videos and levels.
public partial class Firebase_Manager_qel
{
    // The analytics service's standard names for levels.
    public const string LevelStartEvent = "level_start";
    public const string LevelUpEvent = "level_up";
    public const string LevelEndEvent = "level_end";
    public const string LevelParameter = "level";

    /// <summary>
    /// Null when no engine is current; callers use ?. so the event is then dropped quietly.
    /// </summary>
    static AnalyticsClient? Analytics
    {
        get
        {
            var engine = EngineContext.Current;
            return engine == null ? null : CloudServices.Of(engine).Analytics;
        }
    }

    static bool InGameplayScene => EngineContext.Current?.ActiveScene?.Name == GameplayScene;

    /// <summary>
    /// Falls back to 0 both without a preferences store and without a stored level.
    /// </summary>
    static int StoredSelectedLevel => Preferences.TryCurrent?.GetInt(GameEnum.SelectedLevel, 0) ?? 0;

    static bool Inited(string line)
    {
        if (isInitDone) return true;
        RLog?.Error(line);
        return false;
    }

    /// <summary>
    /// The flag is passed by ref, which a property does not allow, so callers hand over the
    /// RemoteState field and not the static property of the same name. It is set after the client
    /// check, so a visit without an engine does not use up the first-time event.
    /// </summary>
    static void Page(string firstEvent, string laterEvent, ref bool came, string screen1, string class1, string screen2, string class2)
    {
        var a = Analytics;
        if (a == null) return;
        if (!came)
        {
            a.SetCurrentScreen(screen1, class1);
            a.LogEvent(firstEvent);
            came = true;
        }
        else
        {
            a.SetCurrentScreen(screen2, class2);
            a.LogEvent(laterEvent);
        }
    }

    public static void fireInMenu(int selectedCar)
    {
        if (!Inited("fire not inited fireLFail")) return;
        Page("inMenu1stTime", "inMenuPage", ref S.menuCame, "menu1", "mC1", "menu2", "mC2");
    }

    public static void fireLS(int selectedCar)
    {
        if (!Inited("fire not inited fireLFail")) return;
        Page("inLevels1stTime", "inLevelsPage", ref S.lSCame, "ls1", "lsC1", "ls2", "lsC2");
    }

    public static void fireCS(int selectedCar)
    {
        if (!Inited("fire not inited fireLFail")) return;
        Page("inCars1stTime", "inCarsPage", ref S.cSCame, "cs1", "csC1", "cs2", "csC2");
    }

    public static void fireShare() => Analytics?.LogEvent(InGameplayScene ? "shareingame" : "share");

    /// <summary>
    /// The level here is the stored selection, while the level events below use SelectedLevelTemp
    /// or their argument. A null type is sent as empty text.
    /// </summary>
    public static void fireTotalVideos(string typee) =>
        Analytics?.LogEvent("totalVideosAds",
            new AnalyticsParameter(LevelParameter, StoredSelectedLevel),
            new AnalyticsParameter("type", typee ?? ""),
            new AnalyticsParameter("position", InGameplayScene ? "inGame" : "inPages"));

    /// <summary>
    /// The active scene decides between the in-game and menu names: fireExitVideo(false) outside
    /// the gameplay scene sends "exitInMenu".
    /// </summary>
    public static void fireExitVideo(bool watched)
    {
        bool inGame = InGameplayScene;
        string name = watched ? (inGame ? "exitRVideoInGame" : "exitRvideoInMenu") : (inGame ? "exitInLevel" : "exitInMenu");
        Analytics?.LogEvent(name, new AnalyticsParameter(LevelParameter, StoredSelectedLevel));
    }

    /// <summary>
    /// Here the caller says whether play is going on; the active scene is not asked.
    /// </summary>
    public static void fireYesExitVideo(bool isNormal, bool isInGame)
    {
        string name = isInGame ? (isNormal ? "YesExitIngNV" : "YesExitIngRV") : (isNormal ? "YesExitNV" : "YesExitRV");
        Analytics?.LogEvent(name, new AnalyticsParameter(LevelParameter, StoredSelectedLevel));
    }

    /// <summary>
    /// The "at" value joins the selected level and the in-game counter: level 7 with counter 3 is
    /// sent as "7_3".
    /// </summary>
    public static void fireQuit(bool notEvenOneLevel)
    {
        int inGameWentCounter = PoliceCar_Gameconfigs.inGameWentCounter;
        if (!Inited("fire not inited fireLStarted")) return;
        if (notEvenOneLevel) Analytics?.LogEvent("quitAt0LVL");
        else Analytics?.LogEvent("quitAt", new AnalyticsParameter("at",
            LevelSelection.SelectedLevelTemp.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" +
            inGameWentCounter.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    public static void fireLStarted(int levelNumber, int selectedCar)
    {
        if (!Inited("fire not inited fireLStarted")) return;
        // The count starts again with each reported level start, so the vcount sent on completion
        // or failure covers the videos since then.
        countWatchedVideo = 0;
        Analytics?.LogEvent(LevelStartEvent, new AnalyticsParameter(LevelParameter, levelNumber), new AnalyticsParameter("car", selectedCar));
    }

    public static void fireLCompleted(int selectedCar)
    {
        if (!Inited("fire not inited fireLCompleted")) return;
        Analytics?.LogEvent(LevelUpEvent, new AnalyticsParameter(LevelParameter, LevelSelection.SelectedLevelTemp),
            new AnalyticsParameter("car", selectedCar), new AnalyticsParameter("vcount", countWatchedVideo));
    }

    /// <summary>
    /// The reason travels as the enum member's name, so renaming a member of failCoz changes what
    /// the analytics receive.
    /// </summary>
    public static void fireLFail(int selectedCar, failCoz reasonOfFail)
    {
        if (!Inited("fire not inited fireLFail")) return;
        Analytics?.LogEvent(LevelEndEvent, new AnalyticsParameter(LevelParameter, LevelSelection.SelectedLevelTemp),
            new AnalyticsParameter("car", selectedCar), new AnalyticsParameter("failcoz", reasonOfFail.ToString()),
            new AnalyticsParameter("vcount", countWatchedVideo));
    }

    /// <summary>Called by the exit page; notifications are planned by the notification controller.</summary>
    public static void emmediateNotification(string message) => RLog?.Debug("emmediateNotification..!");

    /// <summary>Any named event with no parameters (the exit page's "ExitPopup").</summary>
    public static void fireEvent(string name) => Analytics?.LogEvent(name);
}
