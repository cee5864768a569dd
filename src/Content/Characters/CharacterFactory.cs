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

/// <summary>Low-poly guns for characters to hold. Their origin is the pistol grip, +Z the barrel, +Y up.</summary>
public static class GunModels
{
    /// <summary>Child where the left hand holds the gun.</summary>
    public const string LeftHandGrip = "LeftHandIk";
    static Mesh? _rifle;
    static readonly Material Metal = new("Gun metal", new Color(0.12f, 0.12f, 0.13f));
    static readonly Material Wood = new("Gun stock", new Color(0.36f, 0.24f, 0.14f));

    public static SceneObject Rifle()
    {
        var o = new SceneObject("Rifle");
        _rifle ??= BuildRifle();
        o.AddComponent(new MeshRenderer(_rifle, Metal));
        var stock = new SceneObject("Stock", o);
        stock.AddComponent(new MeshRenderer(Mesh.Box, Wood));
        stock.Transform.LocalPosition = new Vector3(0, 0.035f, -0.17f);
        stock.Transform.LocalScale = new Vector3(0.04f, 0.07f, 0.2f);
        var left = new SceneObject(LeftHandGrip, o);
        left.Transform.LocalPosition = new Vector3(-0.03f, 0.0f, 0.2f);
        left.Transform.LocalRotation = Transform.FromEuler(0f, 0f, 90f);
        return o;
    }

    static Mesh BuildRifle()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0.045f, 0.07f, 0.34f), new Vector3(0, 0.05f, 0.09f));    // receiver
        b.AddBox(new Vector3(0.022f, 0.022f, 0.3f), new Vector3(0, 0.06f, 0.4f));    // barrel
        b.AddBox(new Vector3(0.035f, 0.09f, 0.035f), new Vector3(0, -0.01f, 0f));    // pistol grip
        b.AddBox(new Vector3(0.035f, 0.1f, 0.05f), new Vector3(0, -0.01f, 0.12f));   // magazine
        b.AddBox(new Vector3(0.02f, 0.03f, 0.1f), new Vector3(0, 0.1f, 0.08f));      // sight rail
        return b.Build("Rifle");
    }
}
