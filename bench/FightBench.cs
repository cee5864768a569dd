/*
 * Plays a scripted gunfight through the engine's keyboard and mouse input and reports frame cost
 * together with the outcome. Run registers a scene that CoverPlayer builds, loads it, and lets a
 * window host or a headless host step the engine with that same player as its input source. Build
 * has to run before BeforeFrame, which uses the rig, engine and soldiers it stored. BeforeFrame
 * works as a state machine: draw the gun, wake the soldiers, alternate between hiding and peeking,
 * then hand over to LastSoldier.
 */
using System.Numerics;
using Korvane.Content;
using Korvane.Content.Enemies;
using Korvane.Content.Gameplay;
using Korvane.Desktop;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Three soldiers 20 m away on an arc, the hero with the AK behind a wall 4 m wide: a scripted player steps out past
/// the wall's edge, shoots the soldier he aimed at through the wall, steps back, and so on; then a fourth soldier
/// stands 25 m away in the open and is aimed at. Headless by default (frame cost, the outcome); `fight --window DIR`
/// plays it in the window and writes DIR/fight-cover.png (firing from the edge) and DIR/fight-25m.png (the
/// crosshair over the soldier 25 m away).
/// </summary>
[Benchmark("fight", "three soldiers fought from cover by a scripted player, then one at 25 m; --window DIR for pictures; median_ms: one frame")]
public sealed class FightBench : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        // The window run needs both the switch and a directory; "--window" alone falls back to
        // headless.
        string? dir = args.Length > 1 && args[0] == "--window" ? args[1] : null;
        var engine = new GameEngine();
        engine.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        KorvaneContent.Register(engine);
        var player = new CoverPlayer(dir);
        engine.Scenes.Register("FightLot", scene => player.Build(scene));
        GunSelections.Gunindex = 0;
        engine.LoadScene("FightLot");
        // 7,200 frames is more than either run can take: 4,200 steps headless, 1,500 frames in the
        // window.
        var stats = new FrameStats(60 * 120);
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
            // About 14 s of fight and 3 s at the last soldier fit in 25 s of frames.
            var host = new DesktopHost(engine, new DesktopOptions { MaxFrames = 60 * 25, VSync = false, FixedFrameTime = 1f / 60f }) { InputSource = player, Stats = stats };
            host.Run();
        }
        else
        {
            var host = new HeadlessHost(engine) { InputSource = player, Stats = stats };
            // The step limit, 70 s at 60 steps a second, ends the run even if neither side wins.
            for (int i = 0; i < 60 * 70 && !player.Done; i++) host.Step();
        }
        double median = FrameStats.Median(stats.SimMs);
        Console.WriteLine($"cover fight: hero {(player.HeroAlive ? "alive" : "down")} with {player.HeroHp:0} hp, {player.SoldiersLeft} of 3 soldiers left after {player.FightSeconds:0.0} s");
        Console.WriteLine($"frame: median {median:0.000} ms, steady alloc {stats.SteadyAllocPerFrame} B/frame");
        var r = new BenchResult { MedianMs = median, AllocBytesPerFrame = stats.SteadyAllocPerFrame }
            .Add("hero_hp", Math.Round(player.HeroHp)).Add("soldiers_left", player.SoldiersLeft).Add("fight_seconds", Math.Round(player.FightSeconds, 1));
        if (dir != null) r.Add("screenshots", string.Join(",", player.Taken));
        // Disposed last, because SoldiersLeft reads the live soldiers and FightSeconds may read
        // the engine's clock.
        engine.Dispose();
        return r;
    }

    /// <summary>A player's hands on the mouse and keys: a third of a second to take in a target, 120 degrees a second of turn.</summary>
    sealed class CoverPlayer(string? dir) : IFrameInputSource, IScreenshotRequests
    {
        /// <summary>
        /// The wall covers x from -2 to 2, so 1.2 is behind it and 2.6 is 0.6 m past its edge.
        /// TurnPerFrame is in degrees, and Dt assumes 60 frames a second, as do the timers built on
        /// it.
        /// </summary>
        const float Reaction = 0.35f, TurnPerFrame = 2f, Dt = 1f / 60f, HideX = 1.2f, PeekX = 2.6f;
        readonly List<EnemyBehaviour> _soldiers = new();
        EnemyBehaviour? _last;
        GameplayRigParts _rig = null!;
        GameEngine _engine = null!;
        EnemyBehaviour? _target;
        /// <summary>
        /// _phase is the seconds spent in the current hide or peek, _hpAtPeek the health when the
        /// peek began, and _react the seconds left before he may aim at a newly seen target.
        /// </summary>
        float _phase, _hpAtPeek = 100f, _react;
        bool _peeking;
        /// <summary>
        /// _side is 1 for the wall's right edge (positive x) and -1 for the left. _firedFrames
        /// counts unbroken frames of fire. _lastFrames stays -1 during the three-soldier fight and
        /// counts LastSoldier's frames from 0 after it, so its sign selects the stage.
        /// </summary>
        int _side = 1, _firedFrames, _lastFrames = -1;
        /// <summary>
        /// Game time in seconds; -1 means not reached yet.
        /// </summary>
        double _fightStart = -1, _fightEnd = -1;

        public Queue<string> PendingScreenshots { get; } = new();
        public List<string> Taken { get; } = new();
        public bool Done { get; private set; }
        float Hp => _rig.Player.GetComponent<PlayerHP>()!.HP;
        /// <summary>Health when the three-soldier fight ended (the last soldier's part comes after it).</summary>
        public float HeroHp { get; private set; }
        public bool HeroAlive { get; private set; }
        public int SoldiersLeft => _soldiers.Count(s => s.IsAlive);
        /// <summary>
        /// Runs on with the clock until the fight ends, then stays fixed: a start at 1.5 s and an
        /// end at 15.5 s give 14.
        /// </summary>
        public double FightSeconds => (_fightEnd < 0 ? _engine.Clock.GameTime : _fightEnd) - Math.Max(0, _fightStart);

        public void Build(Scene scene)
        {
            _engine = scene.Engine;
            EnemyContent.ConfigurePhysics(_engine);
            var grass = new Material("Lot grass", new Color(0.36f, 0.55f, 0.3f));
            var stone = new Material("Wall", new Color(0.72f, 0.7f, 0.66f));
            var ground = new SceneObject("Ground") { IsStatic = true, Tag = "Road" };
            // The slab is 1 m thick, so a centre at -0.5 puts its top at y = 0, where the
            // characters stand.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider(new Vector3(300, 1, 300)));
            // The scale sits on a child that holds just the mesh; the parent keeps its own scale
            // and gives the size in the collider.
            var groundLook = new SceneObject("Look", ground) { IsStatic = true };
            groundLook.Transform.LocalScale = new Vector3(300, 1, 300);
            groundLook.AddComponent(new MeshRenderer(Mesh.Box, grass));
            scene.Add(ground);
            var wall = new SceneObject("Wall") { IsStatic = true, Tag = "Building" };
            // The wall stands on the ground and reaches y = 2.5, above the 1.6 m eye height used
            // in Sees, so it blocks the view from behind it.
            wall.Transform.Position = new Vector3(0, 1.25f, 1.5f);
            wall.AddComponent(new BoxCollider(new Vector3(4f, 2.5f, 0.5f)));
            var wallLook = new SceneObject("Look", wall) { IsStatic = true };
            wallLook.Transform.LocalScale = new Vector3(4f, 2.5f, 0.5f);
            wallLook.AddComponent(new MeshRenderer(Mesh.Box, stone));
            scene.Add(wall);
            var sun = new SceneObject("Sun");
            sun.Transform.Rotation = Transform.FromEuler(50f, -30f, 0f);
            sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1f });
            scene.Add(sun);
            for (int i = 0; i < 4; i++)
            {
                // Bearings of -25, 0 and 25 degrees for the first three, in radians. For i = 2 the
                // position is about (8.45, 0, 18.13), 20 m from the origin. The fourth soldier has
                // a fixed place and does not use the angle.
                float a = (i - 1) * 25f * MathF.PI / 180f;
                var at = i < 3 ? new Vector3(MathF.Sin(a) * 20f, 0, MathF.Cos(a) * 20f) : new Vector3(3.5f, 0, 26.5f);
                var s = SoldierRagdoll.Build(i, ragdolled: i % 2 == 0);
                s.Transform.Position = at;
                // The opposite of the bearing, so the soldier faces the origin: i = 2 stands at 25
                // degrees and is turned to 205.
                s.Transform.Rotation = Transform.FromEuler(0, i < 3 ? 180f + (i - 1) * 25f : 180f, 0);
                var e = s.GetComponent<EnemyBehaviour>()!;
                e.AI_Behaviour.AttackMotion = i == 1 || i == 3 ? AttackMotion.None : AttackMotion.Strafe;
                e.AI_Behaviour.SearchSettings = SearchSettings.None;
                s.SetActive(false); // asleep until the hero has his gun out
                scene.Add(s);
                // The fourth soldier is kept out of the list, so the fight can end, and
                // SoldiersLeft can reach 0, without him.
                if (i < 3) _soldiers.Add(e); else _last = e;
            }
            _rig = GameplayRig.AddTo(scene, new Vector3(HideX, 0, 0), 0f, touch: false);
        }

        static Vector3 Chest(EnemyBehaviour s) => s.Transform.Position + new Vector3(0, 1.25f, 0);

        /// <summary>
        /// Tells whether the line from an eye 1.6 m above heroAt to the soldier's chest is free of
        /// Default-layer colliders. The ray stops at the chest, so nothing behind him counts.
        /// heroAt need not be where the hero is: the hiding code asks what he would see from the
        /// wall's edge.
        /// </summary>
        bool Sees(Vector3 heroAt, EnemyBehaviour s)
        {
            var eye = heroAt + new Vector3(0, 1.6f, 0);
            var d = Chest(s) - eye;
            return !_engine.Physics().RayCast(eye, Vector3.Normalize(d), out _, d.Length(), 1 << Layers.Default, TriggerQuery.Ignore);
        }

        /// <summary>
        /// Turns the camera towards the point by at most 2 degrees per axis per call, so a large
        /// turn takes many frames. The division by 0.2 converts degrees to mouse movement: an error
        /// of 30 is cut to 2 and sent as 10, an error of 1 is sent as 5.
        /// </summary>
        void AimAt(Vector3 point)
        {
            var err = _rig.Camera.TurnTo(point);
            _engine.Input.Mouse.AddDelta(new Vector2(Math.Clamp(err.X, -TurnPerFrame, TurnPerFrame) / 0.2f,
                                                     Math.Clamp(err.Y, -TurnPerFrame, TurnPerFrame) / 0.2f));
        }

        /// <summary>
        /// Queues a picture once per name and does nothing without a directory. The check is
        /// against Taken, not the queue, so a path stays refused after it has left the queue.
        /// </summary>
        void Shot(string name)
        {
            if (dir == null) return;
            var path = Path.Combine(dir, name);
            if (Taken.Contains(path)) return;
            Taken.Add(path);
            PendingScreenshots.Enqueue(path);
        }

        public void BeforeFrame(GameEngine engine, int frame)
        {
            var keys = engine.Input.Keyboard;
            var mouse = engine.Input.Mouse;
            var hero = _rig.Player;
            // The AK starts put away: its number draws it.
            if (frame == 10) keys.Set(Key.Digit1, true);
            if (frame == 11) keys.Set(Key.Digit1, false);
            // Leaves time for the gun to be drawn; the soldiers wake at frame 90, 1.5 s in.
            if (frame < 90) return;
            if (frame == 90)
            {
                foreach (var s in _soldiers) s.SceneObject.SetActive(true);
                _fightStart = engine.Clock.GameTime;
            }
            if (_lastFrames >= 0) { LastSoldier(frame); return; }
            if (!hero.IsAlive || !_soldiers.Exists(s => s.IsAlive))
            {
                // LastSoldier sets no key but D and leaves the mouse buttons alone, so a held
                // trigger or reload key must be let go here.
                keys.ReleaseAll();
                mouse.SetButton(MouseButton.Left, false);
                _fightEnd = engine.Clock.GameTime;
                HeroHp = Hp;
                HeroAlive = hero.IsAlive;
                _lastFrames = 0;
                // A dead hero cannot go on to the last soldier, so the headless loop stops here.
                if (!hero.IsAlive) Done = true;
                return;
            }
            var at = hero.Transform.Position;
            bool fire = false;
            _phase += Dt;
            if (_peeking)
            {
                // Looks for a target while he has none or the old one is dead, and takes the
                // nearest living soldier in view. The reaction delay starts again when the choice
                // changes, about 21 frames at 60 a second.
                if (_target == null || !_target.IsAlive)
                {
                    EnemyBehaviour? next = null;
                    foreach (var s in _soldiers)
                        if (s.IsAlive && Sees(at, s) && (next == null || Vector3.Distance(at, s.Transform.Position) < Vector3.Distance(at, next.Transform.Position))) next = s;
                    if (next != _target) { _target = next; _react = Reaction; }
                }
                _react -= Dt;
                if (_target != null && _react <= 0f)
                {
                    AimAt(Chest(_target));
                    // The trigger follows the tag the input controller reports as hit, not the
                    // angle left to turn, so he holds fire until that tag is an enemy's.
                    fire = _rig.Input.GetComponent<InputController>()!.HitObjectTag.Contains("Enemy", StringComparison.Ordinal);
                }
                // Both keys are set on each peeking frame, so the one for the other side is
                // released, and the one in use is let go once he is 2.6 m out.
                keys.Set(Key.D, _side > 0 && at.X < PeekX);
                keys.Set(Key.A, _side < 0 && at.X > -PeekX);
                // A peek also ends after 1.5 s or on losing more than 20 health since it began:
                // from 90, a drop to 69 sends him back and a drop to 70 does not.
                if ((_target != null && !_target.IsAlive) || _phase > 1.5f || _hpAtPeek - Hp > 20f)
                {
                    _peeking = false;
                    _phase = 0f;
                    _target = null;
                }
            }
            else
            {
                var gun = hero.CurrentWeaponBehaviour;
                // The right edge is preferred whenever a living soldier can be seen from it;
                // otherwise he goes left. This is asked again on each hiding frame, so he may
                // cross behind the wall as soldiers move or fall.
                bool right = _soldiers.Exists(s => s.IsAlive && Sees(new Vector3(PeekX, at.Y, at.Z), s));
                _side = right ? 1 : -1;
                float hide = _side * HideX;
                // The 0.05 m margin on both sides stops him from swinging between the two keys: on
                // the right he presses D below 1.15, A above 1.25, and nothing between.
                keys.Set(Key.D, at.X < hide - 0.05f);
                keys.Set(Key.A, at.X > hide + 0.05f);
                keys.Set(Key.R, gun != null && gun.BulletsInMag < 12 && !hero.IsReloading);
                EnemyBehaviour? next = null;
                var peekAt = new Vector3(_side * PeekX, at.Y, at.Z);
                // Multiplying by _side makes one comparison serve both edges: it picks the visible
                // soldier farthest out on the chosen side, so x = -8.45 counts as 8.45 on the
                // left.
                foreach (var s in _soldiers)
                    if (s.IsAlive && Sees(peekAt, s) && (next == null || _side * s.Transform.Position.X > _side * next.Transform.Position.X)) next = s;
                if (next != null) AimAt(Chest(next));
                // The 0.15 m tolerance is wider than the 0.05 m walking margin, so a hero who has
                // stopped at his hiding place qualifies.
                if (_phase > 1.5f && MathF.Abs(at.X - hide) < 0.15f && !hero.IsReloading)
                {
                    _peeking = true;
                    _phase = 0f;
                    _hpAtPeek = Hp;
                    _target = next;
                    // No reaction delay, since he has been turning towards this soldier while
                    // hidden. If next is null, the peek starts without a target and the first
                    // soldier seen gets the full delay.
                    _react = 0f;
                }
            }
            // fire starts false on each frame, so the button is released while hiding and whenever
            // the crosshair leaves an enemy.
            mouse.SetButton(MouseButton.Left, fire);
            // A few rounds into the first burst from the edge: muzzle flash, tracers, the soldier at the far end.
            _firedFrames = fire ? _firedFrames + 1 : 0;
            if (_firedFrames == 6) Shot("fight-cover.png");
        }

        void LastSoldier(int frame)
        {
            var keys = _engine.Input.Keyboard;
            var at = _rig.Player.Transform.Position;
            // Must come before the increment: the counter is 0 just on the first call, which wakes
            // him once.
            if (_lastFrames == 0) _last!.SceneObject.SetActive(true);
            _lastFrames++;
            // Walks right to x = 3.5, the soldier's own x, where the wall, ending at x = 2, is out
            // of the line.
            keys.Set(Key.D, at.X < 3.5f);
            AimAt(Chest(_last!));
            var input = _rig.Input.GetComponent<InputController>()!;
            // Waits over 40 frames so that the walk and the turn can settle before the picture.
            if (input.HitObjectTag.Contains("Enemy", StringComparison.Ordinal) && _lastFrames > 40) Shot("fight-25m.png");
            // Ends the headless run after about 2.5 s here, whether or not the crosshair found
            // him.
            if (_lastFrames > 150) Done = true;
        }
    }
}
