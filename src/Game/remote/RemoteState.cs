using Korvane.Engine;
using Korvane.Services;

namespace Korvane.Game.Remote;

/// <summary>
/// The remote-configuration, heat-map and notification state that the game keeps at class level, held once
/// in the engine's game session so two engines in one process (tests) never share it.
/// </summary>
public sealed class RemoteState
{
    public const string DefaultProLevelStartsDate = "STARTS 22/03/2020";
    public const string DefaultProLevelText = "Complete All Levels to Play \n- ONLINE MULTIPLAYER BATTLE\nParticipate Weekly contest & Win Big Prizes..!";

    public Firebase_Manager_qel? mee;
    public bool isInitDone;
    public bool firebaseInitialized;
    public bool NeedtoWaitRate = true;
    public bool korvaneTester;
    public string myDynamicLink = "noDynamicLink";
    public int countWatchedVideo;
    public bool menuCame, cSCame, lSCame;
    public failCoz currentReason = failCoz.slipped;
    public string needFBAdOnDialog = "";
    public bool needFBAd = true;
    public bool needFBAdOnLCLFalso = true;
    public string needFBBanner = "yes1";
    public string actr = "";
    public int actr_rand = -1;
    public int actr_type = -1;
    public string[] korvaneVinThisLevels = Array.Empty<string>();
    public string exitmessage = "";
    public string fullyExitLink = "";
    public string fullyExitLink2 = "";
    public bool fullyExitAd;
    public bool onExitpageShownAd;
    public string needAdOnIngameExit = "";
    public string ProLevelStartsDate = DefaultProLevelStartsDate;
    public string ProLevelText = DefaultProLevelText;
    public int ProLevel_requireLevels;
    public RemoteTargets? LastTargets;
    public Action<RemoteTargets>? RemoteValuesRead;

    // Heat-map upload (the realtime-database reference of this device's entry).
    public HeatMapUploader? uploader;
    public bool heatMapInitDone;
    public bool tempCounter;
    public DatabaseReference? tempp;

    // Notifications
    public NotificationController? notifications;
    public DateTime lasttime, currentTime, nextTime;
    public int NoOfNotificationsToSet;

    /// <summary>The running engine's state (its game session's), or the process-wide one outside any engine.</summary>
    public static RemoteState Current => GameSession.Of<RemoteState>();
}
