/*
 * Builds the city scene in a headless engine for one level and lets a MissionPilot play it as the
 * host's input source. The constructor enters the engine context and writes preferences and static
 * selections before the scene loads, then looks up the hero and the manager after one frame. Call
 * StartMission first and PlayToResult after it; both step the host until the state they wait for
 * is reached.
 */
using Korvane.Content;
using Korvane.Content.Missions;
using Korvane.Engine;

namespace Korvane.Game.Tests.Missions;

/// <summary>The city scene at one level with a fresh store, played by the mission pilot at a fixed 30 frames a second.</summary>
public sealed class PilotRun : IDisposable
{
    public const float FrameTime = 1f / 30f;

    public GameEngine Engine { get; } = new();
    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; } = new();
    public MissionPilot Pilot { get; } = new();
    public M_GameManager Mission => M_GameManager.mee!;
    public PlayerBehaviour Hero { get; }
    public GameManager Manager { get; }
    readonly IDisposable _scope;

    public PilotRun(int level, int unlocked, int coins = 0, bool fight = true, bool move = true, bool dev = false, bool? keepAlive = null)
    {
        _scope = EngineContext.Use(Engine);
        Engine.Services.Set<IPreferenceStore>(Store);
        Engine.Services.Set(new LaunchSettings { Headless = true, DeveloperMode = dev });
        Store.SetInt(GameEnum.TotalUnlockedLevels, unlocked);
        Store.SetInt(GameEnum.InGameCoins, coins);
        // Level and gun are static, so each run sets them; a value left by an earlier run would
        // otherwise carry over.
        LevelSelection.SelectedLevelTemp = level;
        GunSelections.Gunindex = 0;
        Pilot.Fight = fight;
        Pilot.Move = move;
        Pilot.KeepHeroAlive = keepAlive ?? fight;
        Host = new HeadlessHost(Engine, FrameTime) { InputSource = Pilot };
        KorvaneContent.Register(Engine);
        Engine.LoadScene(KorvaneContent.KorvaneScene);
        Host.Step(1);
        // A missing player is reported with the engine's error log, since a bare null reference
        // would hide why the build failed.
        Hero = Engine.FindByName("Player")?.GetComponent<PlayerBehaviour>()
            ?? throw new InvalidOperationException("The city was not built: " + string.Join(" | ", Engine.Log.Texts(LogLevel.Error)));
        Manager = Engine.FindWithTag("GameManager")!.GetComponent<GameManager>()!;
    }

    public float Seconds => Engine.Clock.FrameCount * FrameTime;

    /// <summary>Steps until the pilot has pressed Continue.</summary>
    public void StartMission(float limit = 40f)
    {
        while (Pilot.State < MissionPilot.Phase.Playing)
        {
            if (Seconds > limit) throw new TimeoutException("the briefing never finished");
            Host.Step(1);
        }
        Host.Step(1);
    }

    /// <summary>Plays until the game manager has finished (the result is built), or the limit in game seconds.</summary>
    public bool PlayToResult(float limit)
    {
        // The limit counts from this call, so time spent on the briefing is not taken from it.
        float end = Seconds + limit;
        while (!Manager.IsGameFinished)
        {
            if (Seconds > end) return false;
            Host.Step(1);
        }
        return true;
    }

    public void Step(float seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        // The scope ends last, so the engine is torn down while it is still the current one.
        Engine.Dispose();
        _scope.Dispose();
    }
}
