/*
 * Defines the shared skeleton: bone names, the parent of each bone and its rest offset for a male
 * or female build. A rig can be laid out by walking All, asking ParentOf where each bone attaches
 * and Offset how far it lies from that parent. A new bone therefore needs its constant, a place in
 * All and a case in both methods. Animation graphs use the Arms list to limit a layer to the arm
 * bones.
 */
using System.Numerics;

namespace Korvane.Content.Characters;

/// <summary>Bone names of the humanoid rig every character of the game shares.</summary>
public static class HumanBones
{
    /// <summary>
    /// These must stay constants, since the switches in BodyProportions use them as case labels.
    /// </summary>
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string ForearmL = "Forearm.L";
    public const string HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R";
    public const string ForearmR = "Forearm.R";
    public const string HandR = "Hand.R";
    public const string ThighL = "Thigh.L";
    public const string ShinL = "Shin.L";
    public const string FootL = "Foot.L";
    public const string ThighR = "Thigh.R";
    public const string ShinR = "Shin.R";
    public const string FootR = "Foot.R";
    /// <summary>Not animated: where a held gun sits in the right hand (its +Z is the barrel).</summary>
    public const string GripR = "Grip.R";

    /// <summary>
    /// Parents come before their children, so a rig built in this order finds each parent already
    /// made. Grip.R is left out because clips do not move it.
    /// </summary>
    public static readonly string[] All =
    {
        Hips, Spine, Chest, Neck, Head, UpperArmL, ForearmL, HandL, UpperArmR, ForearmR, HandR,
        ThighL, ShinL, FootL, ThighR, ShinR, FootR,
    };

    /// <summary>The bones an upper-body layer drives (arms, and the chest for twists).</summary>
    public static readonly string[] Arms = { UpperArmL, ForearmL, HandL, UpperArmR, ForearmR, HandR };
}

public enum CharacterBuild { Male, Female }

/// <summary>Sizes of a build, metres. Limbs hang along -Y from their joint; the character faces +Z with its feet at 0.</summary>
public sealed class BodyProportions
{
    /// <summary>
    /// Offset reads HipsHeight, SpineLength and NeckLength from this row; ChestLength and
    /// HeadHeight do not move any joint.
    /// </summary>
    public float HipsHeight, SpineLength, ChestLength, NeckLength, HeadHeight;
    public float ShoulderHalfWidth, UpperArmLength, ForearmLength, HandLength;
    public float HipHalfWidth, ThighLength, ShinLength, AnkleHeight;
    public float ChestHalfWidth, WaistHalfWidth, PelvisHalfWidth, TorsoHalfDepth;
    public float LimbThickness;

    /// <summary>
    /// The leg must add up for the feet to stand at 0: HipsHeight less the 0.05 drop to the thigh,
    /// ThighLength and ShinLength has to leave AnkleHeight. Here 0.98 - 0.05 - 0.43 - 0.43 = 0.07.
    /// Change one of these and another must follow.
    /// </summary>
    public static readonly BodyProportions Male = new()
    {
        HipsHeight = 0.98f, SpineLength = 0.11f, ChestLength = 0.2f, NeckLength = 0.24f, HeadHeight = 0.23f,
        ShoulderHalfWidth = 0.19f, UpperArmLength = 0.29f, ForearmLength = 0.26f, HandLength = 0.17f,
        HipHalfWidth = 0.095f, ThighLength = 0.43f, ShinLength = 0.43f, AnkleHeight = 0.07f,
        ChestHalfWidth = 0.2f, WaistHalfWidth = 0.15f, PelvisHalfWidth = 0.16f, TorsoHalfDepth = 0.105f,
        LimbThickness = 1f,
    };

    /// <summary>
    /// The same sum holds: 0.93 - 0.05 - 0.41 - 0.405 = 0.065, the ankle height.
    /// </summary>
    public static readonly BodyProportions Female = new()
    {
        HipsHeight = 0.93f, SpineLength = 0.1f, ChestLength = 0.19f, NeckLength = 0.22f, HeadHeight = 0.215f,
        ShoulderHalfWidth = 0.165f, UpperArmLength = 0.27f, ForearmLength = 0.24f, HandLength = 0.155f,
        HipHalfWidth = 0.1f, ThighLength = 0.41f, ShinLength = 0.405f, AnkleHeight = 0.065f,
        ChestHalfWidth = 0.165f, WaistHalfWidth = 0.12f, PelvisHalfWidth = 0.175f, TorsoHalfDepth = 0.095f,
        LimbThickness = 0.85f,
    };

    /// <summary>
    /// Returns the shared instance, not a copy. Its fields are writable, so treat it as read-only:
    /// a change would reach later readers of that build.
    /// </summary>
    public static BodyProportions Of(CharacterBuild build) => build == CharacterBuild.Female ? Female : Male;

    /// <summary>Rest position of each bone relative to its parent.</summary>
    public Vector3 Offset(string bone) => bone switch
    {
        HumanBones.Hips => new Vector3(0, HipsHeight, 0),
        HumanBones.Spine => new Vector3(0, 0.1f, 0),
        HumanBones.Chest => new Vector3(0, SpineLength + 0.05f, 0),
        HumanBones.Neck => new Vector3(0, NeckLength, 0),
        HumanBones.Head => new Vector3(0, 0.075f, 0.005f),
        HumanBones.UpperArmL => new Vector3(-ShoulderHalfWidth, NeckLength - 0.035f, 0),
        HumanBones.UpperArmR => new Vector3(ShoulderHalfWidth, NeckLength - 0.035f, 0),
        HumanBones.ForearmL or HumanBones.ForearmR => new Vector3(0, -UpperArmLength, 0),
        HumanBones.HandL or HumanBones.HandR => new Vector3(0, -ForearmLength, 0),
        HumanBones.ThighL => new Vector3(-HipHalfWidth, -0.05f, 0),
        HumanBones.ThighR => new Vector3(HipHalfWidth, -0.05f, 0),
        HumanBones.ShinL or HumanBones.ShinR => new Vector3(0, -ThighLength, 0),
        HumanBones.FootL or HumanBones.FootR => new Vector3(0, -ShinLength, 0),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// Null means either the root, Hips, or a name without a case, such as Grip.R, for which Offset
    /// likewise falls back to zero. Following the results from Hand.L gives Forearm.L, UpperArm.L,
    /// Chest, Spine, Hips and then null.
    /// </summary>
    public static string? ParentOf(string bone) => bone switch
    {
        HumanBones.Hips => null,
        HumanBones.Spine or HumanBones.ThighL or HumanBones.ThighR => HumanBones.Hips,
        HumanBones.Chest => HumanBones.Spine,
        HumanBones.Neck or HumanBones.UpperArmL or HumanBones.UpperArmR => HumanBones.Chest,
        HumanBones.Head => HumanBones.Neck,
        HumanBones.ForearmL => HumanBones.UpperArmL,
        HumanBones.ForearmR => HumanBones.UpperArmR,
        HumanBones.HandL => HumanBones.ForearmL,
        HumanBones.HandR => HumanBones.ForearmR,
        HumanBones.ShinL => HumanBones.ThighL,
        HumanBones.ShinR => HumanBones.ThighR,
        HumanBones.FootL => HumanBones.ShinL,
        HumanBones.FootR => HumanBones.ShinR,
        _ => null,
    };
}
