using Korvane.Engine;

namespace Korvane.Game.Enemies;

public enum EnemyState { Patrol = 0, Search = 1, Attack = 2 }

public enum AttackMotion { None = 0, Strafe = 1 }

public enum SearchSettings { None = 0, Search = 1 }

/// <summary>Names of the soldier's animation parameters.</summary>
[Serializable]
public sealed class EnemyAnimationParameters
{
    public string ForwardHash = "Forward";
    public string StrafeHash = "Strafe";
    public string DieHash = "Die";
}

[Serializable]
public sealed class EnemyVisionSettings
{
    /// <summary>The eye point; it is turned toward the player for each look.</summary>
    public Transform? VisionPosition;
    /// <summary>What the look ray can hit (the first layer only unless the scene says otherwise).</summary>
    public int VisionLayers = 1;
}

/// <summary>One stop of a patrol: where, and how long to stand there.</summary>
[Serializable]
public sealed class WaypointBase
{
    public Transform? Destination;
    public float WaitTime;
}

[Serializable]
public sealed class EnemyPatrollingSettings
{
    public WaypointBase[] Waypoints = Array.Empty<WaypointBase>();
}

[Serializable]
public sealed class EnemyWeaponSettings
{
    public EnemyWeapon? Weapon;
    /// <summary>The aim freezes this long before each shot after the first.</summary>
    public float TimeBeforeShot = 0.1f;
    /// <summary>Seconds from first seeing the player to the first round: a peek shorter than this draws no fire.</summary>
    public float ReactionTime;
    /// <summary>The cone of the first round, in degrees; it narrows to the rifle's own over <see cref="AimSettleTime"/>
    /// of steady aim, so a player in the open is soon hit and one who peeks from cover mostly is not.</summary>
    public float FirstShotSpread;
    public float AimSettleTime;

    /// <summary>The cone after <paramref name="aimedFor"/> seconds of sight; never below the rifle's own.</summary>
    public float SpreadAfter(float aimedFor, float settled)
    {
        if (FirstShotSpread <= settled) return settled;
        float t = AimSettleTime <= 0f ? 1f : Math.Clamp((aimedFor - ReactionTime) / AimSettleTime, 0f, 1f);
        return FirstShotSpread + (settled - FirstShotSpread) * t;
    }
}

[Serializable]
public sealed class EnemyDeathSettings
{
    public bool IsRagdolled;
    public float EnemyDieTime = 20f;
    /// <summary>Things that drop off the body at death (the gun).</summary>
    public Transform[] Items = Array.Empty<Transform>();
}

[Serializable]
public sealed class EnemyAIBehaviour
{
    public AttackMotion AttackMotion = AttackMotion.None;
    public SearchSettings SearchSettings = SearchSettings.Search;
}
