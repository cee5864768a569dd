/*
 * Builds a rifle as a small object tree: a metal body, a wooden stock child and an empty child
 * that marks where the left hand goes. Each call to Rifle makes new scene objects but reuses one
 * body mesh and the two materials.
 */
using System.Numerics;
using Korvane.Engine;
using B = Korvane.Content.Characters.HumanBones;

namespace Korvane.Content.Characters;

/// <summary>Low-poly guns for characters to hold. Their origin is the pistol grip, +Z the barrel, +Y up.</summary>
public static class GunModels
{
    /// <summary>Child where the left hand holds the gun.</summary>
    public const string LeftHandGrip = "LeftHandIk";
    /// <summary>
    /// Made by the first Rifle call and then shared, so editing this mesh would change each rifle
    /// already in use.
    /// </summary>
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
        // CharacterFactory.Arm finds this child by name and makes it the left hand's target, so it
        // must stay under the gun's root.
        var left = new SceneObject(LeftHandGrip, o);
        left.Transform.LocalPosition = new Vector3(-0.03f, 0.0f, 0.2f);
        left.Transform.LocalRotation = Transform.FromEuler(0f, 0f, 90f);
        return o;
    }

    static Mesh BuildRifle()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0.045f, 0.07f, 0.34f), new Vector3(0, 0.05f, 0.09f));    // receiver
        // Spans 0.25 to 0.55 along Z, while the receiver ends at 0.26, so the two overlap and show
        // no gap.
        b.AddBox(new Vector3(0.022f, 0.022f, 0.3f), new Vector3(0, 0.06f, 0.4f));    // barrel
        b.AddBox(new Vector3(0.035f, 0.09f, 0.035f), new Vector3(0, -0.01f, 0f));    // pistol grip
        b.AddBox(new Vector3(0.035f, 0.1f, 0.05f), new Vector3(0, -0.01f, 0.12f));   // magazine
        b.AddBox(new Vector3(0.02f, 0.03f, 0.1f), new Vector3(0, 0.1f, 0.08f));      // sight rail
        return b.Build("Rifle");
    }
}
