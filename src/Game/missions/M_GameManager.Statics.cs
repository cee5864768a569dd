using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The mission manager's class-level state that other subsystems read and write.</summary>
public partial class M_GameManager : Behaviour
{
    /// <summary>The mission is running and the player may act.</summary>
    public static bool PlayerCharAlive;

    /// <summary>Kills credited in this mission; reset when a mission starts.</summary>
    public static int enemiesCount;

    /// <summary>A credited kill at a soldier's position: the money burst plays there.</summary>
    public static void PlayKillEffect(Vector3 position) => MoneyBurstAt(position);

    /// <summary>The distance indicator goes once a target is down.</summary>
    public static void HideDistanceIndicator() => HideDistanceObject();

    // Both live on the scene's instance; the mission manager's own file fills them in.
    static partial void MoneyBurstAt(Vector3 position);
    static partial void HideDistanceObject();
}
