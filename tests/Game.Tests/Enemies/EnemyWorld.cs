/*
 * Sets up a small scene for testing enemies: a HeroWorld whose lot the test fills with soldiers,
 * walls and waypoints through the build callback. The callback calls Soldier, Wall and Points with
 * the scene it receives, and each soldier made is also kept in Soldiers so the test can reach it
 * later. After construction the test moves time with Step or Seconds, and Dispose hands the
 * clean-up to the HeroWorld.
 */
using System.Numerics;
using Korvane.Content.Enemies;
using Korvane.Engine;
using Korvane.Game.Tests.Player;

namespace Korvane.Game.Tests.Enemies;

/// <summary>The hero's flat lot with soldiers, walls and waypoints added by the test.</summary>
public sealed class EnemyWorld : IDisposable
{
    public HeroWorld World { get; }
    public GameEngine Engine => World.Engine;
    public PlayerBehaviour Player => World.Player;
    public readonly List<EnemyBehaviour> Soldiers = new();

    /// <summary>
    /// World is assigned only when the HeroWorld constructor returns, so build should work from the
    /// scene it gets, not from World, Engine or Player. Soldiers is ready by then, because field
    /// initializers run before this body.
    /// </summary>
    public EnemyWorld(Action<EnemyWorld, Scene>? build = null, Vector3? heroStart = null, int level = 0)
    {
        World = new HeroWorld(extra: scene =>
        {
            EnemyContent.ConfigurePhysics(scene.Engine);
            build?.Invoke(this, scene);
        }, start: heroStart, settleFrames: 2, prepare: () => LevelSelection.SelectedLevelTemp = level);
    }

    public static SceneObject Wall(Scene scene, Vector3 center, Vector3 size)
    {
        var o = new SceneObject("Wall") { IsStatic = true, Tag = "Building" };
        o.Transform.Position = center;
        o.AddComponent(new BoxCollider(size));
        scene.Add(o);
        return o;
    }

    /// <summary>A soldier standing at <paramref name="at"/> facing <paramref name="yaw"/> degrees.</summary>
    public EnemyBehaviour Soldier(Scene scene, Vector3 at, float yaw = 0f, bool ragdolled = false, int seed = 1,
        AttackMotion motion = AttackMotion.None, Transform[]? waypoints = null)
    {
        // Pose, attack motion and waypoints are set before scene.Add, so the soldier enters the
        // scene fully configured.
        var s = SoldierRagdoll.Build(seed, ragdolled);
        s.Transform.Position = at;
        s.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        var e = s.GetComponent<EnemyBehaviour>()!;
        e.AI_Behaviour.AttackMotion = motion;
        // Null keeps the patrol settings that the ragdoll builder gave him.
        if (waypoints != null)
        {
            var points = new WaypointBase[waypoints.Length];
            for (int i = 0; i < points.Length; i++) points[i] = new WaypointBase { Destination = waypoints[i], WaitTime = 0.5f };
            e.PatrollingSettings.Waypoints = points;
        }
        scene.Add(s);
        Soldiers.Add(e);
        return e;
    }

    /// <summary>
    /// The transforms come back in the order of the given positions, which becomes the patrol order
    /// when they are passed to Soldier.
    /// </summary>
    public static Transform[] Points(Scene scene, params Vector3[] at)
    {
        var list = new Transform[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            var o = new SceneObject($"Waypoint {i}");
            o.Transform.Position = at[i];
            scene.Add(o);
            list[i] = o.Transform;
        }
        return list;
    }

    public void Step(int frames = 1) => World.Step(frames);
    public void Seconds(float s) => World.Seconds(s);

    public void Dispose()
    {
        World.Dispose();
    }
}
