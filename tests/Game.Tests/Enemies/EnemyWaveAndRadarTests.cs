/*
 * Checks that enemy waves follow one another, that radar markers mirror the world around the hero,
 * and that faulty scene data is reported without stopping a soldier. Each test describes its scene
 * in a callback given to EnemyWorld, then steps the engine so that spawning, registration and
 * marker placement can happen before it looks. The radar needs the hero's transform, so it is
 * added only when SceneLoaded fires and handed back to the test through a RadarScene.
 */
using System.Numerics;
using Korvane.Content.Enemies;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Enemies;

// Shares the hero's settings file and the mission statics with the other hero tests: run them one at a time.
public class EnemyWaveAndRadarTests
{
    /// <summary>
    /// The first wave uses two spawn points and the second three, so the number of living soldiers
    /// alone tells which wave is out.
    /// </summary>
    [Fact]
    public void Waves_follow_each_other_and_the_last_one_spawns_nothing_more()
    {
        EnemyGenerator gen = null!;
        using var w = new EnemyWorld((w, scene) =>
        {
            EnemyWorld.Wall(scene, new Vector3(0, 5, 5), new Vector3(60, 10, 1));
            var pts = EnemyWorld.Points(scene, new Vector3(-5, 0, 20), new Vector3(0, 0, 20), new Vector3(5, 0, 20));
            // The template holds a recipe, not a soldier: its function builds the ragdoll, so both
            // waves can share it.
            var template = new ObjectTemplate("Soldier", () => SoldierRagdoll.Build(3, false));
            var o = new SceneObject("Generator");
            gen = o.AddComponent(new EnemyGenerator
            {
                generationWaves = new[]
                {
                    new GenerationWave { enemyTemplate = template, spawnPoints = new[] { pts[0], pts[1] } },
                    new GenerationWave { enemyTemplate = template, spawnPoints = pts },
                },
            });
            scene.Add(o);
        });
        w.Step(2);
        var alive = new List<EnemyBehaviour>();
        // A dead soldier stays in the scene for a while, so counting components alone would
        // include bodies. The list is a snapshot and has to be collected again after each change.
        void Collect() { alive.Clear(); foreach (var e in w.Engine.FindComponents<EnemyBehaviour>()) if (e.IsAlive) alive.Add(e); }

        Collect();
        Assert.Equal(2, alive.Count);
        Assert.Equal(0, gen.CurrentWaveIndex);
        alive[0].EnemyDie();
        w.Step();
        Collect();
        // One of two is dead and one is left: the next wave must wait until the current one is
        // wiped out.
        Assert.Single(alive);
        alive[0].EnemyDie();
        w.Step(2);
        Collect();
        Assert.Equal(3, alive.Count);
        Assert.Equal(1, gen.CurrentWaveIndex);
        foreach (var e in alive) e.EnemyDie();
        w.Step(2);
        Collect();
        Assert.Empty(alive);
        // The index now equals the number of waves, one past the last valid entry. Asking for
        // another spawn in this state must do nothing rather than read beyond the array.
        Assert.Equal(2, gen.CurrentWaveIndex);
        Assert.Equal(0, gen.AliveEnemies);
        gen.SpawnEnemies();
        w.Step();
        Collect();
        Assert.Empty(alive);
    }

    sealed class RadarScene
    {
        /// <summary>
        /// Null until the scene has loaded; read it only after the world is built.
        /// </summary>
        public Radar Radar = null!;
        /// <summary>
        /// Kept in the order of the positions passed in, which is how the tests pick an object by
        /// index.
        /// </summary>
        public readonly List<RadarableObject> Objects = new();
    }

    static EnemyWorld WithRadar(RadarScene rs, params Vector3[] objects) => new((w, scene) =>
    {
        var hud = Ui.Canvas("TestHud");
        scene.Add(hud);
        foreach (var at in objects)
        {
            var o = new SceneObject("Tracked");
            o.Transform.Position = at;
            rs.Objects.Add(o.AddComponent(new RadarableObject { RadarableImageTemplate = EnemyContent.MarkerTemplate }));
            scene.Add(o);
        }
        // The hero is looked up by tag here, once loading is done, because the radar measures
        // directions and distances from him.
        scene.Engine.SceneLoaded += _ =>
        {
            var hero = scene.Engine.FindWithTag("Player")!;
            rs.Radar = EnemyContent.AddRadar(hud, hero.Transform);
        };
    });

    [Fact]
    public void Markers_sit_by_direction_and_distance_and_turn_with_the_hero()
    {
        var rs = new RadarScene();
        // Ahead at half range, at the rim distance to the right, twice the range behind.
        using var w = WithRadar(rs, new Vector3(0, 0, 25), new Vector3(50, 0, 0), new Vector3(0, 0, -100));
        w.Step(3);
        // A marker's centre stops half its own height short of the edge, so the whole image stays
        // on the radar: 85 - 6 = 79.
        float rim = rs.Radar._radarImageHalfHeight - rs.Objects[0].ImageHalfHeight;
        Assert.Equal(85f - 6f, rim, 3);
        var ahead = rs.Objects[0].MarkerPosition;
        var right = rs.Objects[1].MarkerPosition;
        var behind = rs.Objects[2].MarkerPosition;
        Assert.Equal(0f, ahead.X, 2);
        // With a range of 50 m, an object 25 m ahead sits at 25 / 50 * 79 = 39.5 above the centre.
        // The one 100 m behind would land at -158 and is held at -79.
        Assert.Equal(rim * 0.5f, ahead.Y, 2);
        Assert.Equal(rim, right.X, 2);
        Assert.Equal(0f, right.Y, 2);
        Assert.Equal(0f, behind.X, 2);
        Assert.Equal(-rim, behind.Y, 2);

        // The hero turns right by 90 degrees: what was ahead is now on his left.
        w.Player.Transform.Rotation = Transform.FromEuler(0, 90, 0);
        w.Step();
        ahead = rs.Objects[0].MarkerPosition;
        Assert.Equal(-rim * 0.5f, ahead.X, 2);
        Assert.Equal(0f, ahead.Y, 2);
        // The object behind him is now on his right and still held at the rim, so clamping follows
        // the turned direction.
        Assert.Equal(rim, rs.Objects[2].MarkerPosition.X, 2);
    }

    [Fact]
    public void Dead_soldiers_marker_goes_at_once_and_the_others_keep_moving()
    {
        var rs = new RadarScene();
        using var w = new EnemyWorld((w, scene) =>
        {
            EnemyWorld.Wall(scene, new Vector3(0, 5, 5), new Vector3(60, 10, 1));
            w.Soldier(scene, new Vector3(-5, 0, 20));
            w.Soldier(scene, new Vector3(5, 0, 20));
            scene.Engine.SceneLoaded += _ => rs.Radar = EnemyContent.AddRadar(scene.Engine.FindByName("HUD")!, scene.Engine.FindWithTag("Player")!.Transform);
        });
        w.Step(3);
        Assert.Equal(2, rs.Radar._radarableObjects.Count);
        var dead = w.Soldiers[0].GetComponent<EnemyRadarableObject>()!;
        var other = w.Soldiers[1].GetComponent<EnemyRadarableObject>()!;
        // Taken before the death, so that the test can still ask afterwards whether this very
        // marker was destroyed.
        var marker = dead._radarableImgObject!;
        w.Soldiers[0].EnemyDie();
        // The list shrinks inside EnemyDie, before any step; the marker object itself is checked
        // only after the next one.
        Assert.Single(rs.Radar._radarableObjects);
        Assert.Same(other, rs.Radar._radarableObjects[0]);
        w.Step();
        Assert.True(marker.IsDestroyed);
        var before = other.MarkerPosition;
        // From x = 5 to x = 15 he stays 25 m away at most, inside the range, so the marker is not
        // pinned to the rim and has to move.
        w.Soldiers[1].Transform.Position += new Vector3(10, 0, 0);
        w.Step();
        Assert.NotEqual(before, other.MarkerPosition);
    }

    [Fact]
    public void Scene_data_errors_are_logged_and_the_soldier_still_runs()
    {
        using var w = new EnemyWorld((w, scene) =>
        {
            var s = w.Soldier(scene, new Vector3(0, 0, 20), yaw: 180f);
            // Tag, shot delay and layer are spoiled while the scene is being set up, before the
            // first step, so that the soldiers' checks meet the bad values.
            s.SceneObject.Tag = "Soldier";
            s.WeaponSettings.TimeBeforeShot = 1f;
            // On the wrong layer its own capsule blocks its eyes; it only has to say so.
            var off = w.Soldier(scene, new Vector3(30, 0, 20), yaw: 180f);
            off.SceneObject.Layer = Layers.Default;
            off.SceneObject.Name = "Off layer";
            var radarless = new SceneObject("Tracked");
            radarless.AddComponent(new RadarableObject());
            scene.Add(radarless);
        });
        w.Step(3);
        var log = w.Engine.Log;
        Assert.True(log.Contains("EnemyBehaviour: WeaponSettings.timeBeforeShot has to be more or equal 0 and less than EnemyWeapon.shootFrequency", LogLevel.Error));
        Assert.True(log.Contains("EnemyBehaviour: the tag of 'Soldier' has to contain \"Enemy\".", LogLevel.Error));
        Assert.True(log.Contains("EnemyBehaviour: 'Off layer' has to be on the layer \"EnemyBase\".", LogLevel.Error));
        Assert.True(log.Contains("RadarableObject: has not found Radar in the Scene.", LogLevel.Error));
        Assert.True(log.Contains("root name is : Soldier", LogLevel.Debug));
        // The first soldier kept his proper layer, so the layer complaint must name only the one
        // that is off it.
        Assert.False(log.Contains("EnemyBehaviour: 'Soldier' has to be on the layer"));
        // The errors are reports only: with no wall between them, the soldier facing the hero from
        // 20 m still attacks.
        Assert.Equal(EnemyState.Attack, w.Soldiers[0].State);
    }
}
