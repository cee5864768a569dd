using System.Numerics;
using Korvane.Engine;
using B = Korvane.Content.Characters.HumanBones;

namespace Korvane.Content.Characters;

/// <summary>Builds the game's characters: one rig, dressed and animated per kind. Objects come back detached; spawn or parent them.</summary>
public static class CharacterFactory
{
    /// <summary>A dressed rig with an animation controller playing <paramref name="graph"/>; the left-hand reach is bound to the left arm.</summary>
    public static SceneObject Build(string name, CharacterBuild build, CharacterOutfit outfit, AnimationGraph graph)
    {
        var root = new SceneObject(name);
        var body = CharacterBody.Create(root, build, outfit);
        var anim = root.AddComponent(new AnimationController(graph));
        anim.LeftHand.Bind(body.Bone(B.UpperArmL), body.Bone(B.ForearmL), body.Bone(B.HandL));
        return root;
    }

    /// <summary>The hero: root motion on, a rifle in the right hand (set <paramref name="withGun"/> false for none).</summary>
    public static SceneObject Hero(CharacterBuild build = CharacterBuild.Male, CharacterOutfit? outfit = null, bool withGun = true)
    {
        var root = Build("Hero", build, outfit ?? CharacterOutfit.Hero(build), CharacterGraphs.Hero);
        var anim = root.GetComponent<AnimationController>()!;
        anim.ApplyRootMotion = true;
        if (withGun) Arm(root, GunModels.Rifle());
        else anim.SetInteger("WeaponMode", -1);
        return root;
    }

    /// <summary>An enemy soldier in uniform with a rifle; root motion on ("Forward" and "Strafe" move it).</summary>
    public static SceneObject Soldier(int seed = 0)
    {
        var outfit = CharacterOutfit.Soldier() with { Skin = CharacterOutfit.SkinTones[(seed & 0x7fffffff) % CharacterOutfit.SkinTones.Length] };
        var root = Build("Soldier", CharacterBuild.Male, outfit, CharacterGraphs.Soldier);
        root.GetComponent<AnimationController>()!.ApplyRootMotion = true;
        Arm(root, GunModels.Rifle());
        return root;
    }

    /// <summary>A townsperson walking in place ("Forward" 1; a waypoint walker carries it, so no root motion).</summary>
    public static SceneObject Pedestrian(int seed, CharacterBuild? build = null)
    {
        var b = build ?? ((seed & 1) == 0 ? CharacterBuild.Male : CharacterBuild.Female);
        var root = Build("Pedestrian", b, CharacterOutfit.Pedestrian(seed, b), CharacterGraphs.Townsfolk);
        var anim = root.GetComponent<AnimationController>()!;
        anim.SetFloat("Forward", 1f);
        anim.Speed = 0.92f + 0.16f * ((seed * 7919 & 0xff) / 255f); // not everyone in step
        return root;
    }

    /// <summary>Puts a gun in the right hand and aims the left-hand reach at its fore grip; with <paramref name="autoReach"/>
    /// a <see cref="GunHandReach"/> pins the hand while the arms hold the gun (game code that drives the reach itself passes false).</summary>
    public static void Arm(SceneObject character, SceneObject gun, bool autoReach = true)
    {
        var body = character.GetComponent<CharacterBody>()!;
        body.HoldInRightHand(gun);
        var anim = character.GetComponent<AnimationController>()!;
        anim.LeftHand.Target = gun.Transform.Find(GunModels.LeftHandGrip);
        anim.SetInteger("WeaponMode", 0);
        if (autoReach && character.GetComponent<GunHandReach>() == null) character.AddComponent(new GunHandReach());
    }
}
