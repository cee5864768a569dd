/*
 * Gives static access to the shared switches without storing anything itself: each property reads
 * and writes the member of the same name on the current RemoteState. The start-up steps, the link
 * handler and ReadRemoteValues fill many of them, and the analytics methods keep their page flags
 * and video count here.
 */
using Korvane.Engine;

namespace Korvane.Game.Remote;

// The class-level switches other screens read. They live in the engine's RemoteState, so each engine (and each
// test) starts from the defaults.
public partial class Firebase_Manager_qel
{
    /// <summary>
    /// Looked up again on each access, so a change of the current state is followed at once.
    /// </summary>
    static RemoteState S => RemoteState.Current;

    /// <summary>
    /// Set in OnCreated and cleared in OnDestroyed, so readers must expect null outside that span.
    /// </summary>
    public static Firebase_Manager_qel? mee { get => S.mee; set => S.mee = value; }
    /// <summary>
    /// Turns true when the dependency check reports Available; user properties and most level and
    /// page events wait for it.
    /// </summary>
    public static bool isInitDone { get => S.isInitDone; set => S.isInitDone = value; }
    /// <summary>
    /// Says that the fetch has finished, not that it succeeded.
    /// </summary>
    public static bool firebaseInitialized { get => S.firebaseInitialized; set => S.firebaseInitialized = value; }
    public static bool NeedtoWaitRate { get => S.NeedtoWaitRate; set => S.NeedtoWaitRate = value; }
    /// <summary>
    /// Comes on from the stored preference at the first frame or from a tester link during play.
    /// </summary>
    public static bool korvaneTester { get => S.korvaneTester; set => S.korvaneTester = value; }
    public static string myDynamicLink { get => S.myDynamicLink; set => S.myDynamicLink = value; }
    public static int countWatchedVideo { get => S.countWatchedVideo; set => S.countWatchedVideo = value; }
    public static bool menuCame { get => S.menuCame; set => S.menuCame = value; }
    public static bool cSCame { get => S.cSCame; set => S.cSCame = value; }
    public static bool lSCame { get => S.lSCame; set => S.lSCame = value; }
    public static failCoz currentReason { get => S.currentReason; set => S.currentReason = value; }
    public static string needFBAdOnDialog { get => S.needFBAdOnDialog; set => S.needFBAdOnDialog = value; }
    public static bool needFBAd { get => S.needFBAd; set => S.needFBAd = value; }
    public static bool needFBAdOnLCLFalso { get => S.needFBAdOnLCLFalso; set => S.needFBAdOnLCLFalso = value; }
    public static string needFBBanner { get => S.needFBBanner; set => S.needFBBanner = value; }
    public static string actr { get => S.actr; set => S.actr = value; }
    public static int actr_rand { get => S.actr_rand; set => S.actr_rand = value; }
    public static int actr_type { get => S.actr_type; set => S.actr_type = value; }
    /// <summary>
    /// Holds the pieces between underscores: "2_5" becomes "2" and "5", kept as text and not
    /// parsed.
    /// </summary>
    public static string[] korvaneVinThisLevels { get => S.korvaneVinThisLevels; set => S.korvaneVinThisLevels = value; }
    public static string exitmessage { get => S.exitmessage; set => S.exitmessage = value; }
    public static string fullyExitLink { get => S.fullyExitLink; set => S.fullyExitLink = value; }
    public static string fullyExitLink2 { get => S.fullyExitLink2; set => S.fullyExitLink2 = value; }
    public static bool fullyExitAd { get => S.fullyExitAd; set => S.fullyExitAd = value; }
    public static bool onExitpageShownAd { get => S.onExitpageShownAd; set => S.onExitpageShownAd = value; }
    public static string needAdOnIngameExit { get => S.needAdOnIngameExit; set => S.needAdOnIngameExit = value; }
    public static string ProLevelStartsDate { get => S.ProLevelStartsDate; set => S.ProLevelStartsDate = value; }
    public static string ProLevelText { get => S.ProLevelText; set => S.ProLevelText = value; }
    /// <summary>
    /// Taken from the wording of ProLevelText, so the two change together in ReadRemoteValues.
    /// </summary>
    public static int ProLevel_requireLevels { get => S.ProLevel_requireLevels; set => S.ProLevel_requireLevels = value; }
}
