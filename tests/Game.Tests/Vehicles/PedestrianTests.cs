/*
 * Follows pedestrians through being carried by a walker, frightened, knocked down and restored.
 * Street sets up a hero world with one walker on a short route, a pool of pedestrians and the
 * traffic controller that pairs them, and Shoot fires a pooled bullet at one of them. The last
 * test needs no walker or pool: it builds a person with StandingRagDoll in a world of its own.
 * Many checks depend on elapsed time, so the waits and single steps before them add up and should
 * be changed with care.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Content.Traffic;
using Korvane.Content.Weapons;
using Korvane.TestSupport.Scenes;
using Korvane.Engine;
using Korvane.Game.Tests.Player;
using Xunit;

namespace Korvane.Game.Tests.Vehicles;

[Collection("SaveLoad")]
public class PedestrianTests
{
    /// <summary>The hero's lot with one walker going back and forth 12 m in front of him, a pool of pedestrians and the controller.</summary>
    sealed class Street : IDisposable
    {
        public readonly HeroWorld World;
        /// <summary>
        /// This field and the three after it are filled by the scene callback while HeroWorld is
        /// being constructed.
        /// </summary>
        public DummyWalker Walker = null!;
        public Cars_Char_PoolManager Pool = null!;
        public AI_TrafficController Controller = null!;
        public RagDollAndCharacter_qel[] People = null!;

        public Street(int pool = 1, float walkerSpeed = 1f)
        {
            World = new HeroWorld(extra: scene =>
            {
                PedestrianTemplates.ConfigurePhysics(scene.Engine);
                var g = new SceneObject("Sidewalk");
                // The route runs along X, 12 m from end to end, at Z = 12. Shoot fires along Z, so
                // a bullet crosses the walker's path at a right angle.
                var group = g.AddComponent(new WaypointGroup(new[] { new Vector3(-6, 0, 12), new Vector3(6, 0, 12) }, WaypointRouteKind.BackAndForth));
                var w = new SceneObject("Walker", g);
                var walker = w.AddComponent(new WaypointWalker { MoveSpeed = walkerSpeed });
                group.AddWalker(walker);
                walker.PlaceAt(6f);
                Walker = w.AddComponent(new DummyWalker());
                var path = g.AddComponent(new WalkerPath());
                var zone = new SceneObject("Zone").AddComponent(new Chowrasta());
                // The controller is given only the zone; the zone leads to the path, which sits on
                // the same object as the walker's group.
                zone.myAllCharacterPaths.Add(path);
                scene.Add(zone.SceneObject);
                scene.Add(g);
                People = new RagDollAndCharacter_qel[pool];
                for (int i = 0; i < pool; i++)
                {
                    // Numbered from 1, so the first person can be built again with Pedestrian(1)
                    // as a reference for its pose.
                    var p = PedestrianTemplates.Pedestrian(i + 1);
                    // Starts 50 m below the ground, out of the way until a walker takes it up.
                    p.Transform.Position = new Vector3(0, -50, 0);
                    scene.Add(p);
                    People[i] = p.GetComponent<RagDollAndCharacter_qel>()!;
                }
                var hub = new SceneObject("Traffic");
                // The pool is handed the array itself, so the people must be built before this
                // line.
                Pool = hub.AddComponent(new Cars_Char_PoolManager { allRealCharacters = People });
                Controller = hub.AddComponent(new AI_TrafficController { distanceToShowRealCars = 40, startZone = zone });
                scene.Add(hub);
            });
            World.Seconds(1.5f); // set-up second over, and a walker scan (every 35th frame) has run
        }

        /// <summary>Fires a hero bullet from 6 m in front of the pedestrian's chest, straight at it.</summary>
        public PlayerBullet Shoot(RagDollAndCharacter_qel p)
        {
            var target = p.Transform.Position + Vector3.UnitY * 1.1f;
            // The identity rotation faces +Z, so a start 6 m towards -Z sends the bullet straight
            // at the chest.
            var from = target - Vector3.UnitZ * 6f;
            var pool = World.Engine.Pool();
            var o = pool.Take(WeaponTemplates.Bullet, from, Quaternion.Identity);
            // The one-second delay outlasts the three frames stepped next, so the bullet is still
            // out of the pool when the caller reads WasHit.
            pool.Return(o, 1f);
            World.Step(3);
            return o.GetComponent<PlayerBullet>()!;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_walker_near_the_hero_carries_a_pool_pedestrian_that_walks_with_it()
    {
        using var s = new Street();
        var p = s.People[0];
        Assert.Same(p, s.Walker.myRealCharacter);
        Assert.True(p.SceneObject.ActiveSelf);
        // The link goes both ways: the walker refers to the pedestrian, and the pedestrian is its
        // child. That is why it covers about 1 m in the second below, at the walker's speed of 1.
        Assert.Same(s.Walker.Transform, p.Transform.Parent);
        Assert.True(s.Pool.isBecomeChild);
        var before = p.Transform.Position;
        s.World.Seconds(1f);
        Assert.InRange(Vector3.Distance(before, p.Transform.Position), 0.8f, 1.2f);
        Assert.Equal("AiCharDamagable", p.SceneObject.Tag);
        Assert.Empty(s.World.Engine.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_shot_pedestrian_is_frightened_then_falls_is_put_back_together_and_returns_to_the_pool()
    {
        using var s = new Street(walkerSpeed: 0.5f);
        var p = s.People[0];
        // The standing pose: the bones of the same person as built.
        var standing = PedestrianTemplates.Pedestrian(1).GetComponentsInChildren<Collider>(true).Select(c => c.Transform.LocalPosition).ToArray();
        var sounds = s.World.Rig.Sound.GetComponent<soundmanager_in_game>()!;

        Assert.True(s.Shoot(p).WasHit);
        Assert.False(p.IsRagdoll);
        Assert.Equal(PedestrianTemplates.PedestrianHp - WeaponTemplates.HeroBulletDamage, p._HP);
        Assert.InRange(p.rand, 1, 3);
        // The fright shows on the walker's traveler, since the pedestrian is moved by its parent.
        Assert.Equal(RagDollAndCharacter_qel.FearSpeed, s.Walker.traveler!.MoveSpeed); // runs in fright
        Assert.True(sounds.Watchout_Sound!.GetComponent<AudioSource>()!.IsPlaying);

        s.Shoot(p);
        s.Shoot(p); // the third hit takes the last of its health
        Assert.True(p.IsRagdoll);
        // Falling cuts both ends of the link and gives the walker its usual speed back. A body
        // still parented would be dragged along the route.
        Assert.Null(p.Transform.Parent);
        Assert.Null(s.Walker.myRealCharacter);
        Assert.Equal(s.Walker.walkSpeed, s.Walker.traveler.MoveSpeed);
        Assert.All(p.myrigs, r => Assert.False(r.IsKinematic));
        Assert.False(p.myCaps!.Enabled);
        Assert.True(p.myaudio!.IsPlaying);

        s.World.Seconds(2f);
        Assert.True(p.SceneObject.ActiveSelf, "lies on the ground for five seconds");
        // Together with the 2 s above this makes 5.2 s, just past the five seconds on the ground.
        s.World.Seconds(3.2f);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.True(p.IamFree);
        Assert.False(p.ragDollIsReady);
        // The arrays are paired by index, so myColliders must be in the order
        // GetComponentsInChildren gives for a newly built person. The capsule is left out of the
        // pose check.
        for (int i = 0; i < standing.Length; i++)
            if (p.myColliders[i] != p.myCaps) Assert.Equal(standing[i], p.myColliders[i].Transform.LocalPosition);
        Assert.All(p.myrigs, r => Assert.True(r.IsKinematic));
        Assert.True(p.myCaps.Enabled);

        // Free again: the walker picks it up on its next scan and it walks the street once more.
        s.World.Seconds(1f);
        // One second is 60 frames against a scan every 35, so at least one scan has run since the
        // pedestrian became free.
        Assert.Same(p, s.Walker.myRealCharacter);
        Assert.True(p.SceneObject.ActiveSelf);
        Assert.Equal(PedestrianTemplates.PedestrianHp, p._HP);
        // Hits during the ten seconds after the recovery are ignored.
        s.Shoot(p);
        Assert.Equal(PedestrianTemplates.PedestrianHp, p._HP);
    }

    [Fact]
    public void The_players_car_knocks_a_pedestrian_over_and_it_gets_up_again_but_the_hero_on_foot_does_not()
    {
        using var s = new Street(walkerSpeed: 0f);
        var p = s.People[0];
        // The hero walks into it: nothing.
        var hero = s.World.Player.Transform;
        // Turns on contact between the two layers, so that the check below cannot pass merely
        // because they ignore each other.
        s.World.Engine.GetSystem<PhysicsWorld>()!.SetLayerCollision(Layers.Player, Layers.EnemyDamagable, true);
        hero.Position = p.Transform.Position + new Vector3(0, 0, -0.2f);
        s.World.Step(5);
        Assert.False(p.IsRagdoll);

        // Clears the hero out of the car's way. He is now about 32 m from the route, still inside
        // the 40 m given to the controller.
        hero.Position = new Vector3(0, 0, -20);
        // Placed 8 m back along Z and facing +Z, so full throttle alone takes it into the
        // pedestrian, who stands still at a walker speed of 0.
        var car = PlaceholderPhysics.BuildTestCar(p.Transform.Position + new Vector3(0, 0.2f, -8f), Quaternion.Identity);
        car.Tag = "Player"; // the car the player drives
        car.GetComponent<TestCar>()!.Throttle = 1f;
        s.World.Engine.Spawn(car);
        for (int i = 0; i < 240 && !p.IsRagdoll; i++) s.World.Step();
        Assert.True(p.IsRagdoll);
        Assert.True(s.World.Rig.Sound.GetComponent<soundmanager_in_game>()!.char_Sound_die!.GetComponent<AudioSource>()!.IsPlaying);
        s.World.Seconds(5.2f);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.True(p.IamFree);
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 15f)]
    public void A_knocked_over_bystander_or_gangster_stands_again_at_its_place(bool gangster, float onGround)
    {
        SceneObject person = null!;
        using var world = new HeroWorld(start: new Vector3(0, 0, -30), extra: scene =>
        {
            PedestrianTemplates.ConfigurePhysics(scene.Engine);
            person = PedestrianTemplates.Standing(7, gangster);
            person.Transform.Position = new Vector3(3, 0, 5);
            person.Transform.Rotation = Transform.FromEuler(0, 90, 0);
            scene.Add(person);
        });
        var rd = person.GetComponent<StandingRagDoll>()!;
        world.Seconds(1.2f);
        // The crate is spawned only after the person reports ready, so the knock meets a finished
        // set-up.
        Assert.True(rd.ragDollIsReady);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(3, 3, 5);
        crate.AddComponent(new BoxCollider(new Vector3(0.6f, 0.6f, 0.6f)));
        crate.AddComponent(new RigidBody { Mass = 20f });
        world.Engine.Spawn(crate);
        // Falling 3 m under 9.81 m/s² takes about 0.78 s, or 47 frames, so 120 leave ample room.
        for (int i = 0; i < 120 && !rd.IsRagdoll; i++) world.Step();
        Assert.True(rd.IsRagdoll);
        Assert.True(rd.isTriggered && rd.allreayDie);
        // Brackets the time on the ground by half a second on either side: a bystander is checked
        // at about 4.5 s and 5.5 s, a gangster at 14.5 s and 15.5 s.
        world.Seconds(onGround - 0.5f);
        Assert.True(person.ActiveSelf);
        world.Seconds(1f);
        Assert.False(person.ActiveSelf);
        world.Seconds(RagDollCharacter.ReadyAfterRecovery);
        Assert.True(person.ActiveSelf);
        Assert.False(rd.IsRagdoll);
        // The fall may have moved the body, so both place and yaw are compared with the values set
        // before the scene started.
        Assert.InRange(Vector3.Distance(person.Transform.Position, new Vector3(3, 0, 5)), 0f, 0.01f);
        Assert.InRange(person.Transform.EulerAngles.Y, 89f, 91f);
    }
}
