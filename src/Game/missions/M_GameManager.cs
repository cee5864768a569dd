/*
 * Runs a mission from briefing to result. OnFirstFrame schedules the briefing, LevelStart builds
 * the chosen level and starts Gametimer, and a countdown that reaches zero shows the save-me ring
 * through LevelFailed. Finishing is requested from the GameManager, while GameOver builds the
 * result, pays the reward and stops the countdown. PlayerCharAlive is the shared switch:
 * LevelStart sets it, the countdown and distance text run only while it is true, and GameOver
 * clears it. The target chosen during set-up feeds both the distance indicator and the minimap.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// The mission hub of the city scene: the briefing, the per-level set-up, the countdown with its warning
/// colours and beep, the save-me ring, the result with its coins and unlocking, and the distance indicator.
/// Published in <see cref="mee"/> while it exists; everything that reaches it skips the call when there is none.
/// </summary>
public partial class M_GameManager : Behaviour
{
    public const string SoldierPath = "Targets/SoldierRagdoll";
    public static readonly string[] GangSetups =
    {
        "Targets/CJ_Gang1Forsetup", "Targets/CJ_Gang2Forsetup", "Targets/CJ_Gang3Forsetup", "Targets/CJ_Gang4Forsetup",
    };
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>
    /// Seconds left. BasedOnMission sets it per level, except level 10 and numbers outside 0 to 19,
    /// which keep the value already here.
    /// </summary>
    public int MissionTime = 200;
    /// <summary>
    /// Seconds from the first frame to the briefing.
    /// </summary>
    public int missionStart_Time = 10;
    /// <summary>
    /// Set when the countdown runs out with its text visible; nothing in this class clears it.
    /// </summary>
    public bool isTimeOut;
    public int rewards;
    /// <summary>
    /// Lets the doubled reward be paid only once per manager.
    /// </summary>
    public bool alreadyDoubleXRewarded;
    public bool ringfilled;
    public LevelInfo? levelInfo;
    public GameManager? gameManager;
    public DialogController? dialogController;
    public TypeWriterEffect? typeWriterEffect;
    public UiText? currentMissionDialog;
    public PreLevelFail? preLevelFail;
    public UiText? MissionTimeText;
    public UiText? InGameCoinsText;
    public SceneObject? inGameCoinsObj, hunderedPlusText;
    public UiText? LevelRewardText, GameOverText;
    public SceneObject? DoubleCoinsObject;
    public SceneObject? FadeImage;
    public SceneObject? instructionMsg, instructionMsg2;
    public ParticleEmitter? moneyParticleSystem;
    public Transform? helicopter;
    public Camera? helicopterCamera;
    public SceneObject? HelicopterForGang;
    public SceneObject? femaleCharacter, femaleCharacterCamera, maleCharacter, maleCharacterCamera;
    public SceneObject? buildings, buildings2, props, trees;
    /// <summary>
    /// Positions read by Soldiers. An array shorter than the count asked for, or an empty slot,
    /// costs that soldier and logs an error.
    /// </summary>
    public SceneObject?[] level1EnemyPositions = Array.Empty<SceneObject?>();
    public SceneObject?[] level2EnemyPositions = Array.Empty<SceneObject?>();
    public SceneObject?[] level3EnemyPositions = Array.Empty<SceneObject?>();
    public SceneObject?[] level4EnemyPositions = Array.Empty<SceneObject?>();
    public SceneObject?[] level5EnemyPositions = Array.Empty<SceneObject?>();
    public SceneObject?[] level7EnemyPositions = Array.Empty<SceneObject?>();
    public SceneObject?[] level8EnemyPositions = Array.Empty<SceneObject?>();
    /// <summary>
    /// The number in the name is one below the level that uses the object: Level_10_Target belongs
    /// to level 11, Level_15_Target to level 16.
    /// </summary>
    public SceneObject? Level_10_Target, Level_11_Target, Level_12_Target, Level_13_Target, Level_14_Target, Level_15_Target;
    public float distance;
    public UiText? distanceText;
    public SceneObject? distanceObject;
    /// <summary>Puff for cars and tarmac (bullet impacts).</summary>
    public ObjectTemplate? miscPArticle;
    /// <summary>Dust for walls and trees.</summary>
    public ObjectTemplate? concrete;
    /// <summary>Smoke for cones and poles.</summary>
    public ObjectTemplate? smokePuff;
    /// <summary>The blast of the homing missiles.</summary>
    public ParticleEmitter? _ParticleSystem;
    public int grenedeCount;
    public bool isPlayerInsideGangCollider;
    public string gangColliderName = "";
    public PlayerBehaviour? _playerBehaviour;

    /// <summary>What the distance indicator and the minimap point at: the level's target, once the mission set it up.</summary>
    public Transform? target;
    /// <summary>The objects the level's set-up made (soldiers, targets, gangs), in creation order.</summary>
    public readonly List<SceneObject> levelObjects = new();
    /// <summary>The L (finish) and F (fail) shortcuts; only with the developer switch, F also gets into cars.</summary>
    public bool developerKeys;

    public PlayerBehaviour? playerBehaviour => _playerBehaviour;
    /// <summary>
    /// Set by the first GameOver and not cleared here, so one manager builds one result.
    /// </summary>
    bool _resultBuilt;
    /// <summary>
    /// Read from the level selection at each use, not stored when the mission starts.
    /// </summary>
    static int Level => LevelSelection.SelectedLevelTemp;
    int LevelReward => levelInfo?.RewardOf(Level) ?? 0;

    protected override void OnCreated()
    {
        // Publishing at creation makes mee available before this object's first frame; OnDestroyed
        // withdraws it again.
        Published<M_GameManager>.Publish(Engine!, this);
        ShowCharacter(CharacterCutomize.Character_Gender);
    }

    /// <summary>Shows one of the two characters with its camera and hides the other pair; only when both exist,
    /// since hiding the only hero would leave nobody to play.</summary>
    public void ShowCharacter(string gender)
    {
        if (femaleCharacter == null || maleCharacter == null) return;
        // An unknown value leaves both characters as the scene has them instead of falling back to
        // the male one.
        if (gender != "Female" && gender != "Male") return;
        bool female = gender == "Female";
        femaleCharacter.SetActive(female);
        femaleCharacterCamera?.SetActive(female);
        maleCharacter.SetActive(!female);
        maleCharacterCamera?.SetActive(!female);
    }

    /// <summary>The character being played: the female one when it is shown, else the male one.</summary>
    public SceneObject? PlayerCharacter =>
        femaleCharacter != null && femaleCharacter.ActiveInHierarchy ? femaleCharacter : maleCharacter;

    protected override void OnFirstFrame()
    {
        buildings?.SetActive(true);
        buildings2?.SetActive(true);
        props?.SetActive(true);
        trees?.SetActive(true);
        var store = Preferences.TryCurrent;
        if (store == null) Log.Error("M_GameManager: no preference store; the coins show 0 and nothing can be paid.");
        if (InGameCoinsText != null) InGameCoinsText.Text = NumberText(store?.GetInt(GameEnum.InGameCoins) ?? 0);
        DoubleCoinsObject?.SetActive(true);
        FadeImage?.SetActive(true);
        // A manager already assigned is kept; the tag search only fills a gap. The subscription
        // below is undone in OnDestroyed.
        gameManager ??= FindWithTag("GameManager")?.GetComponent<GameManager>();
        if (gameManager != null) gameManager.OnGameResumedEvent += OnGameResumed;
        // Only the briefing is scheduled here. The level's objects and the countdown wait for
        // LevelStart.
        CallLater(nameof(delayDilaogsMissionCall), missionStart_Time);
        // Without this component the distance is not updated and GameOver takes the failed branch.
        _playerBehaviour = FindByName("Player")?.GetComponent<PlayerBehaviour>();
        if (_playerBehaviour == null) Log.Error("M_GameManager: no Player found in the scene.");
        // Either the field or the launch settings can switch the keys on; the settings cannot
        // switch them off.
        developerKeys |= Engine!.Services.Get<LaunchSettings>()?.DeveloperMode ?? false;
        MissionServices.RunActions(PageType.InGame, Level, LevelReward);
        MissionServices.SendHeatMap(HeatMapEvents.InGameView, Level);
    }

    // ---- briefing ----

    public void delayDilaogsMissionCall()
    {
        // The game may have finished during the delay, and the briefing must not open over the
        // result.
        if (gameManager != null && gameManager.IsGameFinished) return;
        dialogController?.SceneObject.SetActive(true);
        string line = levelInfo?.BriefingOf(Level) ?? "";
        // A missing line is logged, but the dialog still opens with empty text.
        if (line.Length == 0) Log.Error($"M_GameManager: level {Level} has no briefing line.");
        if (currentMissionDialog != null) currentMissionDialog.Text = line;
        if (typeWriterEffect != null)
        {
            // The text goes in before Play so that the effect starts with this level's line.
            typeWriterEffect.fullText = line;
            typeWriterEffect.Play();
        }
    }

    public void ButtonClickSound() { }

    // ---- the mission ----

    public void LevelStart()
    {
        // The count lives in the engine's session state, not in this object, so a new manager does
        // not start it at zero by itself.
        enemiesCount = 0;
        Log.Debug("level started----- " + Level);
        // Must be true before the first tick, since Gametimer takes no time off while it is false.
        PlayerCharAlive = true;
        BasedOnMission(Level);
        // The first tick comes after one second and then once a second, which makes MissionTime a
        // count of seconds: 200 reads 199 after the first tick. GameOver cancels it.
        CallRepeating(nameof(Gametimer), 1f, 1f);
    }

    /// <summary>
    /// Builds the level: the gangs, then its soldiers and target, and its time limit. A number
    /// without a case gets only the gangs and keeps the current time.
    /// </summary>
    public void BasedOnMission(int level)
    {
        distanceObject?.SetActive(true);
        // The gangs come before the level's own objects, so those that load stand first in
        // levelObjects.
        for (int i = 0; i < GangSetups.Length; i++) Create(GangSetups[i]);

        switch (level)
        {
            case 0:
                HelicopterTarget();
                MissionTime = 200;
                break;
            case 1:
                MissionTime = 200;
                // Soldiers points the target at the first usable position, then TargetFrom
                // replaces it if the target object holds a LevelTargetCollider. If it holds none,
                // the soldier's position stays.
                Soldiers(level1EnemyPositions, 8);
                TargetFrom(Create("Targets/1stLevelTarget"));
                break;
            case 2:
                MissionTime = 200;
                // No target object follows, so the indicator points at the first soldier's
                // position. Levels 5 and 7 work the same way.
                Soldiers(level2EnemyPositions, 2);
                break;
            case 3:
                MissionTime = 200;
                Soldiers(level3EnemyPositions, 3);
                TargetFrom(Create("Targets/3rdLevelTarget"));
                break;
            case 4:
                MissionTime = 200;
                Soldiers(level4EnemyPositions, 3);
                TargetFrom(Create("Targets/4thLevelTarget"));
                break;
            case 5:
                MissionTime = 200;
                Soldiers(level5EnemyPositions, 4);
                break;
            case 6:
                MissionTime = 200;
                TargetFrom(Create("Targets/6thLevelTarget"));
                break;
            case 7:
                MissionTime = 200;
                Soldiers(level7EnemyPositions, 4);
                break;
            case 8:
                MissionTime = 200;
                Soldiers(level8EnemyPositions, 1);
                TargetFrom(Create("Targets/8thLevelTarget"));
                break;
            case 9:
                MissionTime = 100;
                TargetFrom(Create("Targets/9thLevelTarget"));
                break;
            case 10:
            case 17:
                HelicopterTarget();
                HelicopterForGang?.SetActive(true);
                // Both levels share the set-up, but only 17 sets the time; level 10 runs with the
                // value MissionTime already has.
                if (level == 17) MissionTime = 200;
                break;
            case 11:
                MissionTime = 100;
                // This scene object is used directly, without ShowCopy, and so is not listed in
                // levelObjects.
                if (Level_10_Target != null)
                {
                    Level_10_Target.SetActive(true);
                    TargetFrom(Level_10_Target);
                }
                break;
            case 12: MissionTime = 100; ShowCopy(Level_11_Target); break;
            case 13: MissionTime = 150; ShowCopy(Level_12_Target); break;
            case 14: MissionTime = 150; ShowCopy(Level_13_Target); break;
            case 15: MissionTime = 150; ShowCopy(Level_14_Target); break;
            case 16: MissionTime = 200; ShowCopy(Level_15_Target); break;
            // Reuses the soldiers and target of level 1 with 150 seconds instead of 200.
            case 18:
                MissionTime = 150;
                Soldiers(level1EnemyPositions, 8);
                TargetFrom(Create("Targets/1stLevelTarget"));
                break;
            case 19:
                MissionTime = 200;
                TargetFrom(Create("Targets/6thLevelTarget"));
                break;
        }
        // Shows the full time at once instead of leaving the old text up until the first tick.
        if (MissionTimeText != null) MissionTimeText.Text = NumberText(MissionTime);
    }

    /// <summary>
    /// Besides the target, this stores the helicopter and its camera, which LevelTargetCollider
    /// needs for the take-off when the hero arrives. If the template is missing, all three keep
    /// their values.
    /// </summary>
    void HelicopterTarget()
    {
        var t = Create("Targets/0thLevelTarget");
        if (t == null) return;
        helicopter = t.Transform;
        helicopterCamera = t.GetComponent<MissionController>()?.Helicoptercamera;
        TargetFrom(t);
    }

    /// <summary>
    /// Builds the template at the path, spawns it and records it in levelObjects. Returns null
    /// after logging when there is no template, so callers have to check the result.
    /// </summary>
    SceneObject? Create(string path, Transform? at = null)
    {
        var template = Engine!.Resources.Load(path);
        if (template == null)
        {
            Log.Error($"M_GameManager: no template at '{path}'.");
            return null;
        }
        var o = template.Build();
        // Placed before Spawn, so the object enters the scene already in position. Without a place
        // it keeps the template's own.
        if (at != null)
        {
            o.Transform.Position = at.Position;
            o.Transform.Rotation = at.Rotation;
        }
        Engine.Spawn(o);
        levelObjects.Add(o);
        return o;
    }

    /// <summary>
    /// Spawns up to count soldiers, one at each of the first positions. A missing position is
    /// logged and skipped, so the later ones still get theirs.
    /// </summary>
    void Soldiers(SceneObject?[] positions, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (i >= positions.Length || positions[i] == null)
            {
                Log.Error($"M_GameManager: soldier position {i} of level {Level} is missing.");
                continue;
            }
            var at = positions[i]!.Transform;
            var s = Create(SoldierPath, at);
            // The path is the same for the whole loop, so a missing template would fail for the
            // remaining soldiers too.
            if (s == null) return;
            // The position's children, if any, are the soldier's patrol.
            var enemy = s.GetComponent<EnemyBehaviour>();
            // Three children give three waypoints in child order with a 2 second wait at each.
            // Without children the soldier keeps the patrol settings of its template.
            if (enemy != null && at.ChildCount > 0)
            {
                var points = new WaypointBase[at.ChildCount];
                for (int k = 0; k < points.Length; k++) points[k] = new WaypointBase { Destination = at.GetChild(k), WaitTime = 2f };
                enemy.PatrollingSettings.Waypoints = points;
            }
            // Activated after the waypoints are assigned, so a soldier whose template is inactive
            // does not start without its patrol.
            s.SetActive(true);
            // Kill levels point at their soldiers until the first one falls.
            if (target == null) target = at;
        }
    }

    /// <summary>
    /// Shows a level's target from the scene. If it carries a CopySource template, a fresh copy is
    /// built at the same position and rotation and recorded in levelObjects, and the scene object
    /// is left as it is. Otherwise the scene object itself is shown.
    /// </summary>
    void ShowCopy(SceneObject? original)
    {
        if (original == null) return;
        var source = original.GetComponent<CopySource>()?.template;
        SceneObject copy;
        if (source != null)
        {
            copy = source.Build();
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
            Engine!.Spawn(copy);
            levelObjects.Add(copy);
        }
        else copy = original;
        copy.SetActive(true);
        TargetFrom(copy);
    }

    /// <summary>
    /// Points the indicator at the object's trigger where there is one, since that is the spot the
    /// player must reach. A trigger replaces an earlier target; the object's own transform is used
    /// only when no target is set.
    /// </summary>
    void TargetFrom(SceneObject? o)
    {
        if (o == null) return;
        // Inactive children count too, as the trigger may still be switched off during set-up.
        var t = o.GetComponentInChildren<LevelTargetCollider>(includeInactive: true);
        if (t != null) target = t.Transform;
        else target ??= o.Transform;
    }

    // ---- countdown ----

    public void Gametimer()
    {
        // A tick that takes the time from 1 to 0 falls through to the failure below at once; one
        // that leaves time over ends in Warning. The call keeps repeating at zero, so raising
        // MissionTime makes the countdown go on.
        if (MissionTime > 0)
        {
            // While the player may not act the time stands still, but the warning is still
            // refreshed.
            if (PlayerCharAlive)
            {
                MissionTime--;
                if (MissionTimeText != null) MissionTimeText.Text = NumberText(MissionTime);
            }
            if (MissionTime > 0)
            {
                Warning();
                return;
            }
        }
        // The visible text marks a mission still being played; once HideMissionDisplays has hidden
        // it, an expired time no longer fails the level.
        if (MissionTimeText != null && MissionTimeText.SceneObject.ActiveInHierarchy)
        {
            soundmanager_in_game.mee?.Stop("Beep");
            isTimeOut = true;
            MissionServices.SendHeatMap(HeatMapEvents.TimeUpCause, Level);
            LevelFailed();
        }
    }

    void Warning()
    {
        if (MissionTimeText == null) return;
        var pulse = MissionTimeText.GetComponent<PingPong>();
        // From 7 seconds up the text is yellow and steady; from 6 down to 1 it is red, pulses and
        // beeps. The calm branch also undoes the warning if time has been added.
        if (MissionTime > 6)
        {
            if (pulse != null) pulse.Enabled = false;
            MissionTimeText.Color = Yellow;
            return;
        }
        bool ringShown = preLevelFail != null && preLevelFail.SceneObject.ActiveInHierarchy;
        // The beep stays quiet while the ring or a hidden countdown makes it pointless, but the
        // colour and pulse are still set.
        if (!ringShown && MissionTimeText.SceneObject.ActiveInHierarchy) soundmanager_in_game.mee?.play("Beep");
        if (pulse != null) pulse.Enabled = true;
        MissionTimeText.Color = Red;
    }

    /// <summary>The last chance: shows the save-me ring.</summary>
    public void LevelFailed() => preLevelFail?.SceneObject.SetActive(true);

    public void AfterPreLevelRingFilled()
    {
        // Clearing PlayerCharAlive freezes the countdown before the finish is requested. The
        // result itself is left to GameOver.
        Log.Debug("level Failed");
        PlayerCharAlive = false;
        ringfilled = true;
        gameManager?.FinishGame();
    }

    // ---- the end ----

    /// <summary>Hides the countdown and the coin counter when the game finishes.</summary>
    public void HideMissionDisplays()
    {
        // Hiding the text also keeps Gametimer from reporting a timeout, because that branch needs
        // it visible.
        MissionTimeText?.SceneObject.SetActive(false);
        inGameCoinsObj?.SetActive(false);
    }

    public void GameOver()
    {
        // Several causes can finish a mission within two seconds (a fifth kill after the fourth, a death while
        // the ring fills): each schedules a game over, but one mission pays and unlocks once.
        if (_resultBuilt)
        {
            Log.Debug("M_GameManager: the result is already built; a later game over changes nothing.");
            return;
        }
        // Set before the work below, so a call arriving while the result is being built is turned
        // away as well.
        _resultBuilt = true;
        dialogController?.SceneObject.SetActive(false);
        Log.Debug("level completed");
        // The hero leaves the picture for the result, whichever of the two is played.
        maleCharacter?.SetActive(false);
        femaleCharacter?.SetActive(false);
        // The mission can end in its last seconds with the beep still playing.
        soundmanager_in_game.mee?.Stop("Beep");
        int level = Level;
        // The player's own IsAlive decides between success and failure, and a missing player
        // counts as failure.
        if (_playerBehaviour != null && _playerBehaviour.IsAlive)
        {
            DoubleCoinsObject?.SetActive(true);
            rewards = LevelReward;
            if (LevelRewardText != null) LevelRewardText.Text = NumberText(rewards);
            if (GameOverText != null) GameOverText.Text = "Mission Completed";
            // Paid before the unlock check and regardless of its answer, so replaying an old level
            // still earns its reward. The counter shows the balance that Credit returns.
            int balance = Coins.Credit(rewards);
            if (InGameCoinsText != null) InGameCoinsText.Text = NumberText(balance);
            if (!LevelProgress.OnMissionCompleted(level)) Log.Debug("Played Old Level Can't Unlock next level.....!");
            MissionServices.RunActions(PageType.LC, level, LevelReward);
            MissionServices.SendHeatMap(HeatMapEvents.WinView, level);
        }
        else
        {
            // A failed mission earns nothing, so there is no reward to double.
            DoubleCoinsObject?.SetActive(false);
            rewards = 0;
            if (LevelRewardText != null) LevelRewardText.Text = "0";
            if (GameOverText != null) GameOverText.Text = "Mission Failed";
            MissionServices.RunActions(PageType.LF, level, LevelReward);
            MissionServices.SendHeatMap(HeatMapEvents.FailView, level);
        }
        // Beyond this class, clearing the flag stops MissileBattery from launching and hides the
        // minimap's target marker.
        PlayerCharAlive = false;
        distanceObject?.SetActive(false);
        CancelCall(nameof(Gametimer));
    }

    /// <summary>
    /// The answer comes through the callback. With no video player and no ad manager it is false
    /// and arrives before this call returns.
    /// </summary>
    public void DoubleCoins() => MissionServices.ShowRewardVideoWithCallback(OnDoubleCoinsVideo);

    void OnDoubleCoinsVideo(bool watched)
    {
        // An unwatched video changes nothing, so the offer stays open for another try.
        if (!watched || alreadyDoubleXRewarded) return;
        alreadyDoubleXRewarded = true;
        int reward = LevelReward;
        if (LevelRewardText != null) LevelRewardText.Text = NumberText(reward * 2);
        DoubleCoinsObject?.SetActive(false);
        // GameOver has already paid the reward once, so only one more share is credited. With a
        // reward of 500 the label shows 1000 while 500 is added here.
        int balance = Coins.Credit(reward);
        if (InGameCoinsText != null) InGameCoinsText.Text = NumberText(balance);
    }

    /// <summary>The full-game purchase's coins.</summary>
    public static void fullCoinsForFullGame()
    {
        EngineContext.Current?.Log.Debug("Coins adding..!1000000");
        // Credited whether or not a mission scene exists; only the counter below needs a manager.
        int balance = Coins.Credit(100000);
        var m = mee;
        if (m?.InGameCoinsText != null) m.InGameCoinsText.Text = NumberText(balance);
    }

    // ---- effects reached by other subsystems ----

    /// <summary>The money burst at a credited kill or a pickup.</summary>
    public void MoneyBurstAt(Vector3 position)
    {
        // One emitter serves all bursts, so a new burst moves it away from the previous place.
        var fx = moneyParticleSystem;
        if (fx == null) return;
        fx.Transform.Position = position;
        fx.Play();
    }

    /// <summary>Level 5 counts thrown grenades; the tenth finishes the mission.</summary>
    public void CountGrenade(GameManager? finisher)
    {
        if (Level != 5) return;
        grenedeCount++;
        // Over 9 means the tenth grenade. The caller's manager is preferred, and this object's own
        // is used when none is passed.
        if (grenedeCount > 9) (finisher ?? gameManager)?.FinishGame();
    }

    // ---- every frame ----

    protected override void OnFrame()
    {
        if (developerKeys)
        {
            var k = Input.Keyboard;
            if (k.WasPressed(Key.L)) gameManager?.FinishGame();
            if (k.WasPressed(Key.F)) LevelFailed();
        }
        // If either end is missing, the last measured distance is kept.
        if (target != null && _playerBehaviour != null)
            distance = Vector3.Distance(_playerBehaviour.Transform.Position, target.Position);
        // Rounded to whole metres, so 12.6 shows as 13m. The text stops changing once
        // PlayerCharAlive is false.
        if (PlayerCharAlive && distanceText != null) distanceText.Text = MetresText((int)MathF.Round(distance));
    }

    // Resuming locks the keyboard's cursor again; a briefing or ring still open needs it free. Checked after the
    // resume's own listeners have run.
    void OnGameResumed() => CallLater(nameof(RefreshCursor), 0f);

    public void RefreshCursor() => MissionCursor.Refresh(this);

    protected override void OnDestroyed()
    {
        // Without this the game manager would go on calling a destroyed object on resume.
        if (gameManager != null) gameManager.OnGameResumedEvent -= OnGameResumed;
        if (Engine != null) Published<M_GameManager>.Withdraw(Engine, this);
    }

    // ---- texts without a new string per frame ----

    static readonly string?[] Numbers = new string?[4096];
    static readonly string?[] Metres = new string?[4096];

    /// <summary>
    /// Values from 0 to 4095 are built once and then reused, so a repeated 200 returns the same
    /// string. Negative numbers and those from 4096 up get a new string per call. The invariant
    /// culture keeps the digits independent of the system's language.
    /// </summary>
    public static string NumberText(int n)
    {
        if (n < 0 || n >= Numbers.Length) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Same scheme with its own table, because the stored text includes the unit: 57 gives 57m. The
    /// distance is written each frame while the mission runs, which is where the reuse counts.
    /// </summary>
    static string MetresText(int n)
    {
        if (n < 0 || n >= Metres.Length) return n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";
        return Metres[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";
    }
}
