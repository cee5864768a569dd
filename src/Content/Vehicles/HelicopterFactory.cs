/*
 * Assembles scene objects from scaled boxes in code, without loading a model file. Build hangs the
 * hull parts and two rotor pivots under one root, then adds the sound and behaviour components,
 * which are handed references to the pieces made before them. BuildDropBox makes the crate
 * separately; VehicleContent registers it as a template and passes that template back into Build.
 * Neither method adds its result to a scene, so the caller places it.
 */
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Engine;

namespace Korvane.Content.Vehicles;

/// <summary>The missions' helicopter: a police-blue fuselage on skids with a two-blade main rotor and a tail
/// rotor, its rotor sound, and the supply box it can drop.</summary>
public static class HelicopterFactory
{
    static readonly Material Hull = new("Helicopter hull", new Color(0.16f, 0.22f, 0.36f));
    static readonly Material Dark = new("Helicopter dark", new Color(0.08f, 0.08f, 0.09f));
    static readonly Material Glass = new("Helicopter glass", new Color(0.3f, 0.42f, 0.52f));
    static readonly Material Stripe = new("Helicopter stripe", new Color(0.92f, 0.92f, 0.9f));
    static readonly Material Crate = new("Drop box", new Color(0.55f, 0.42f, 0.22f));

    /// <summary>
    /// The drop box template goes to the Helicopter component unchanged, null included. Callers
    /// such as VehicleContent.AddTo look that component up on the returned root to set its distance
    /// and speed, so it must stay there.
    /// </summary>
    public static SceneObject Build(ObjectTemplate? dropBox = null)
    {
        var heli = new SceneObject("Helicopter");
        // Positions are relative to the parent, which is the helicopter root unless a rotor pivot
        // is given.
        void Part(string name, Vector3 at, Vector3 size, Material mat, SceneObject? parent = null)
        {
            var o = new SceneObject(name, parent ?? heli);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = size;
            o.AddComponent(new MeshRenderer(Mesh.Box, mat));
        }
        Part("Cabin", new Vector3(0, 1.4f, 0.4f), new Vector3(2.2f, 1.9f, 4f), Hull);
        Part("Nose", new Vector3(0, 1.2f, 2.7f), new Vector3(1.8f, 1.3f, 1.1f), Glass);
        // The cabin is 2.2 wide, so its side lies at 1.1; a 0.02 thick stripe centred at 1.11
        // spans 1.10 to 1.12 and stays visible on the surface. Move both stripes if the cabin
        // width changes.
        Part("Stripe L", new Vector3(-1.11f, 1.1f, 0.4f), new Vector3(0.02f, 0.3f, 3.6f), Stripe);
        Part("Stripe R", new Vector3(1.11f, 1.1f, 0.4f), new Vector3(0.02f, 0.3f, 3.6f), Stripe);
        Part("Boom", new Vector3(0, 1.9f, -3.6f), new Vector3(0.45f, 0.5f, 4.6f), Hull);
        Part("Fin", new Vector3(0, 2.6f, -5.8f), new Vector3(0.12f, 1.5f, 0.8f), Hull);
        Part("Mast", new Vector3(0, 2.55f, 0.3f), new Vector3(0.3f, 0.5f, 0.3f), Dark);
        // Stepping by 2 gives only -1 and 1, mirroring the skid and its struts across the centre
        // line.
        for (int side = -1; side <= 1; side += 2)
        {
            Part("Skid", new Vector3(side * 1.1f, 0.08f, 0.3f), new Vector3(0.12f, 0.12f, 4.4f), Dark);
            Part("Strut F", new Vector3(side * 1.0f, 0.35f, 1.4f), new Vector3(0.08f, 0.55f, 0.08f), Dark);
            Part("Strut R", new Vector3(side * 1.0f, 0.35f, -0.8f), new Vector3(0.08f, 0.55f, 0.08f), Dark);
        }
        // An unscaled pivot carries both blades, so turning this one transform turns them together
        // without distorting their shape.
        var rotor = new SceneObject("Rotor", heli);
        rotor.Transform.LocalPosition = new Vector3(0, 2.85f, 0.3f);
        Part("Blade A", Vector3.Zero, new Vector3(0.35f, 0.05f, 11f), Dark, rotor);
        Part("Blade B", Vector3.Zero, new Vector3(11f, 0.05f, 0.35f), Dark, rotor);
        var tail = new SceneObject("TailRotor", heli);
        tail.Transform.LocalPosition = new Vector3(0.18f, 2.6f, -5.9f);
        // Its up axis is the helicopter's side: it spins about that.
        tail.Transform.LocalRotation = Transform.FromEuler(0, 0, 90f);
        Part("Tail blade", Vector3.Zero, new Vector3(0.12f, 0.04f, 1.6f), Dark, tail);
        tail.AddComponent(new Korvane.Game.Vehicles.Propeller_Plane { duration = 30f });

        // Kept in a variable because HelicopterGN below needs this same source.
        var motor = heli.AddComponent(new AudioSource
        {
            Clip = SoundBank.Get(SoundBank.RotorLoop), Loop = true, PlayOnEnable = true, SpatialBlend = 1f, Volume = 0.9f, MinDistance = 15f, MaxDistance = 400f,
        });
        heli.AddComponent(new Korvane.Game.Vehicles.Helicopter { _rotor = rotor.Transform, dropbox = dropBox });
        heli.AddComponent(new Korvane.Game.Vehicles.HelicopterGN { _motorSound = motor });
        return heli;
    }

    /// <summary>A supply crate that falls and lands where it is dropped.</summary>
    public static SceneObject BuildDropBox()
    {
        var box = new SceneObject("DropBox");
        box.AddComponent(new MeshRenderer(Mesh.Box, Crate));
        box.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
        box.AddComponent(new BoxCollider());
        box.AddComponent(new RigidBody { Mass = 60f });
        return box;
    }
}
