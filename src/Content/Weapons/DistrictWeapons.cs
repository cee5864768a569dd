using System.Numerics;
using Korvane.Content.City;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Content.Weapons;

/// <summary>The city's side of the weapons: surfaces of its colliders, the mission manager's impact puffs and a few
/// guns lying in the park to be picked up.</summary>
public static class DistrictWeapons
{
    /// <summary>What a collision box of the district is made of, for the marks bullets leave on it.</summary>
    public static PhysicsMaterial? SurfaceOf(StaticBox box, CityLayout layout)
    {
        switch (box.Kind)
        {
            case StaticKind.Sidewalk:
                foreach (var b in layout.Blocks)
                    if (b.Kind == BlockKind.Park && box.Name == $"Block {b.Index} sidewalk") return Surfaces.Grass;
                return Surfaces.Concrete;
            case StaticKind.Building:
                // Towers are the glass-banded part of a building.
                return box.Name.EndsWith(" tower", StringComparison.Ordinal) ? Surfaces.Glass : Surfaces.Concrete;
            case StaticKind.Road: case StaticKind.Kerb: case StaticKind.Ground: case StaticKind.QuayWall: case StaticKind.Fountain:
                return Surfaces.Concrete;
            case StaticKind.Pole: case StaticKind.Bollard: case StaticKind.TrashCan: case StaticKind.Boundary:
                return Surfaces.Metal;
            case StaticKind.Tree: case StaticKind.Bench: case StaticKind.Pier: case StaticKind.Boat:
                return Surfaces.Wood;
            default:
                return null; // cones: plastic leaves no mark
        }
    }

    public static void AddTo(Scene scene, CityMap map, GameplayRigParts rig, M_GameManager mission)
    {
        mission.miscPArticle = WeaponTemplates.MiscImpact;
        mission.concrete = WeaponTemplates.ConcreteImpact;
        mission.smokePuff = WeaponTemplates.SmokeImpact;

        // Straight ahead of where the hero starts, into the park.
        var start = map.Layout.HeroStart.Position;
        var hand = rig.Player.weaponSettings.AllWeapons;
        Transform? parent = null;
        foreach (var w in hand) if (w != null) { parent = w.Transform.Parent; break; }
        parent ??= rig.Hero.GetComponent<Characters.CharacterBody>()!.Grip;
        int[] guns = { GunCatalog.AUG, GunCatalog.VAL, GunCatalog.MiniGun };
        for (int i = 0; i < guns.Length; i++)
        {
            var at = new Vector3(start.X + (i - 1) * 0.4f, start.Y + 0.9f, start.Z + 5f + i * 3.5f);
            scene.Add(PickUp(guns[i], at, 60f * i + 30f, parent));
        }

        // A few loose crates and barrels off to the side, for shots and blasts to push about.
        var wood = new Material("Crate", new Color(0.72f, 0.52f, 0.3f));
        var steel = new Material("Barrel", new Color(0.75f, 0.2f, 0.15f));
        for (int i = 0; i < 6; i++)
        {
            bool barrel = i >= 4;
            var o = new SceneObject(barrel ? $"Barrel {i - 3}" : $"Crate {i + 1}");
            o.Transform.Position = new Vector3(start.X + 4f + (i % 2) * 0.9f, start.Y + 0.4f + (i / 2 % 2) * 0.8f, start.Z + 9f + i / 4 * 2.5f);
            if (barrel)
            {
                o.Transform.Position += new Vector3(0, 0.1f, 0);
                o.Transform.LocalScale = new Vector3(0.6f, 0.45f, 0.6f);
                o.AddComponent(new MeshRenderer(Mesh.Cylinder, steel));
                o.AddComponent(new BoxCollider(new Vector3(1f, 2f, 1f)) { SharedMaterial = Surfaces.Metal });
            }
            else
            {
                o.Transform.LocalScale = new Vector3(0.8f);
                o.AddComponent(new MeshRenderer(Mesh.Box, wood));
                o.AddComponent(new BoxCollider(Vector3.One) { SharedMaterial = Surfaces.Wood });
            }
            o.AddComponent(new RigidBody { Mass = barrel ? 25f : 15f });
            scene.Add(o);
        }
    }

    /// <summary>A gun of the table lying in the world (twice its size, as dropped guns are), to be walked into.</summary>
    public static SceneObject PickUp(int gunIndex, Vector3 at, float yaw, Transform? hand)
    {
        var gun = GunCatalog.Build(gunIndex, WeaponTemplates.Bullet);
        gun.Name = "PickUp " + gun.Name;
        gun.Transform.Position = at;
        gun.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        gun.Transform.LocalScale = new Vector3(2f);
        gun.GetComponent<Collider>()!.Enabled = true;
        gun.GetComponent<WeaponPickUp>()!.parentBone = hand;
        return gun;
    }
}
