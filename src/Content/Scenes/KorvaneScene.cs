using System.Numerics;
using Korvane.Content.City;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>The city where missions are played: the district, its colliders, and the hero with camera and HUD.</summary>
public static class KorvaneScene
{
    public const string Name = "Korvane";

    public static void Build(Scene scene) => Build(scene, out _, out _);

    public static void Build(Scene scene, out CityMap map, out GameplayRigParts rig)
    {
        BuildStreets(scene, out map, out rig);
        var mission = Missions.KorvaneMissions.AddTo(scene, map, rig);
        // The missions place the soldiers; the district brings the navigation and the radar.
        Enemies.EnemyContent.AddTo(scene, map, rig, districtSoldiers: false);
        Weapons.DistrictWeapons.AddTo(scene, map, rig, mission);
        Traffic.TrafficNetwork.AddTo(scene, map.Layout);
        Club.ClubContent.AddTo(scene, map, rig);
        Missions.ShareSignboard.AddTo(scene, map, rig);
        // Store, reward and sharing messages in the city (over the HUD and its panels).
        ScreenKit.AddToast(rig.Panels);
    }

    /// <summary>The district with its colliders and the hero at his start, nothing else (benchmarks add what they measure).</summary>
    public static void BuildStreets(Scene scene, out CityMap map, out GameplayRigParts rig)
    {
        map = KorvaneCityScene.Build(scene, new CitySettings(), overviewCamera: false);
        AddColliders(scene, map);
        Vehicles.VehicleContent.AddTo(scene, map.Layout);
        var start = map.Layout.HeroStart;
        bool touch = scene.Engine.Services.Get<LaunchSettings>()?.Touch ?? false;
        var build = CharacterCutomize.IsFemale ? Characters.CharacterBuild.Female : Characters.CharacterBuild.Male;
        rig = GameplayRig.AddTo(scene, start.Position, start.Yaw, touch, build);
    }

    /// <summary>Turns the layout's collision boxes into box colliders on the objects they belong to.</summary>
    static void AddColliders(Scene scene, CityMap map)
    {
        var boxes = map.Layout.StaticBoxes;
        for (int i = 0; i < boxes.Count; i++)
        {
            var (center, rotation) = map.LocalPose(i);
            var size = boxes[i].Size;
            // Boxes are axis-aligned on their object or turned a quarter: a quarter turn swaps width and depth.
            float yaw = Transform.ToEuler(rotation).Y % 180f;
            if (MathF.Abs(yaw - 90f) < 1f) size = new Vector3(size.Z, size.Y, size.X);
            else if (yaw > 1f && yaw < 179f)
            {
                scene.Engine.Log.Warning($"KorvaneScene: box '{boxes[i].Name}' is turned {yaw:0}° on its object; its collider is axis-aligned.");
            }
            var collider = PropColliders.For(boxes[i].Kind, size, center);
            collider.SharedMaterial = Weapons.DistrictWeapons.SurfaceOf(boxes[i], map.Layout);
            map.BoxObjects[i].AddComponent(collider);
        }
    }
}
