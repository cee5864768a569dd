/*
 * Holds the settings the hero's code reads: animator parameter names, weapon slots, sounds,
 * aiming, crouch and movement values. They are mostly plain data; PlayerSounds also plays its
 * clips.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>Names of the hero's animation parameters.</summary>
[Serializable]
public sealed class AnimationParameters
{
    /// <summary>
    /// These strings must match the parameter names in the animator.
    /// </summary>
    public string verticalMovementFloat = "Forward";
    public string horizontalMovementFloat = "Strafe";
    public string runBool = "IsRun";
    public string weaponInt = "WeaponMode";
    public string changeWeaponTrigger = "ChangeWeapon";
    public string aimingBool = "IsAiming";
    public string reloadTrigger = "Reload";
    public string jumpBool = "IsJumping";
    public string groundedBool = "IsGrounded";
    public string crouchBool = "IsCrouch";
    public string standGrenadeTrigger = "StandGrenade";
    public string standThrowGrenadeTrigger = "ThrowGrenade";
    public string vehicleBool = "InVehicle";
    public string dieTrigger = "Died";
}

/// <summary>Weapon slots and the grenade set-up of the hero.</summary>
[Serializable]
public sealed class PlayerWeaponSettings
{
    /// <summary>
    /// Null marks a free slot. Set-up may replace the whole array, so read it from here again
    /// instead of keeping a reference.
    /// </summary>
    public PlayerWeapon?[] AllWeapons = Array.Empty<PlayerWeapon?>();
    public PlayerWeapon? CurrentWeapon;
    public int maxWeaponCount = 1;
    public SceneObject? BulletCountText;
    /// <summary>
    /// With no template, grenade input is ignored.
    /// </summary>
    public ObjectTemplate? GrenadeTemplate;
    /// <summary>
    /// Where the grenade appears; without it the hero's own position is used.
    /// </summary>
    public Transform? GrenadePosition;
    public Transform? GrenadeArmParent;
}

[Serializable]
public sealed class PlayerSounds
{
    /// <summary>
    /// One source plays all the clips, so a new sound replaces the one playing.
    /// </summary>
    public AudioSource? Source;
    public AudioClip? JumpSound, LandSound, ZoomInSound, ZoomOutSound, ChangeWeaponSound;

    public void PlaySound(AudioClip? clip, Logger log)
    {
        if (clip == null || Source == null)
        {
            // A missing clip or source is logged and the action that asked for the sound carries
            // on.
            log.Error("PlayerBehaviour: AudioClip is not settuped.");
            return;
        }
        Source.Clip = clip;
        Source.Play();
    }
}

[Serializable]
public sealed class PlayerIKSettings
{
    /// <summary>
    /// Aim target of the spine, and of shots when the input gives no point.
    /// </summary>
    public Transform? LookAt;
    public Transform? Spine;
    public Vector3 SpineRotation;
}

[Serializable]
public sealed class PlayerCrouchSettings
{
    public float CharacterHeightCrouching = 1.2f;
    /// <summary>
    /// Half of the height 1.2, so the lowered capsule still ends at local y 0.
    /// </summary>
    public Vector3 CharacterCenterCrouching = new(0, 0.6f, 0);
}

[Serializable]
public sealed class PlayerMovementSettings
{
    /// <summary>Kept for scene data; the ground test uses the default layers.</summary>
    public int GroundLayers = 1 << Layers.Default;
    public float AirSpeed = 5f;
    public float JumpSpeed = 8f;
    /// <summary>
    /// Seconds of upward push; together with JumpSpeed it sets the height of the jump.
    /// </summary>
    public float JumpTime = 0.25f;
}
