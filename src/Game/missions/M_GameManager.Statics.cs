using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The mission manager's class-level state that other subsystems read and write.</summary>
public partial class M_GameManager : Behaviour
{
    /// <summary>The mission is running and the player may act.</summary>
    public static bool PlayerCharAlive
    {
        get => GameSession.Of<MissionState>().PlayerCharAlive;
        set => GameSession.Of<MissionState>().PlayerCharAlive = value;
    }

    /// <summary>Kills credited in this mission; reset when a mission starts.</summary>
    public static int enemiesCount
    {
        get => GameSession.Of<MissionState>().enemiesCount;
        set => GameSession.Of<MissionState>().enemiesCount = value;
    }

    /// <summary>The values behind the statics, one per engine.</summary>
    public sealed class MissionState
    {
        public bool PlayerCharAlive;
        public int enemiesCount;
    }

    /// <summary>A credited kill at a soldier's position: the money burst plays there.</summary>
    public static void PlayKillEffect(Vector3 position) => MoneyBurstAt(position);

    /// <summary>The distance indicator goes once a target is down.</summary>
    public static void HideDistanceIndicator() => HideDistanceObject();

    // Both live on the scene's instance; the mission manager's own file fills them in.
    static partial void MoneyBurstAt(Vector3 position);
    static partial void HideDistanceObject();
}
