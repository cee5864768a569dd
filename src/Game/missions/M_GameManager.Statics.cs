using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The mission manager's class-level state that other subsystems read and write.</summary>
public partial class M_GameManager : Behaviour
{
    /// <summary>The scene's mission manager while it exists.</summary>
    public static M_GameManager? mee { get => Published<M_GameManager>.Value; set => Published<M_GameManager>.Value = value; }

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
}
