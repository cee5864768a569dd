using System.Numerics;
using Korvane.Content.Characters;
using Korvane.Content.Enemies;
using Korvane.Content.Weapons;
using Korvane.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Game.Tests.Enemies;

public class FightTests(ITestOutputHelper output)
{
    /// <summary>Three soldiers on an arc 20 m ahead; with cover, a wall 4 m wide and 2.5 m high just ahead of the hero.</summary>
    static FightRange ThreeSoldiers(bool cover, int seed, int gun = GunCatalog.AK) => new(gun, (f, scene) =>
    {
        for (int i = 0; i < 3; i++)
        {
            float a = (i - 1) * 25f * MathF.PI / 180f;
            f.Soldier(scene, new Vector3(MathF.Sin(a) * 20f, 0, MathF.Cos(a) * 20f), 180f + (i - 1) * 25f, seed: i,
                      motion: i == 1 ? AttackMotion.None : AttackMotion.Strafe);
        }
        if (cover) FightRange.Wall(scene, new Vector3(0, 1.25f, 1.5f), new Vector3(4f, 2.5f, 0.5f));
    }, seed: seed);

    static void Draw(FightRange f, int gun)
    {
        if (!f.Player.IsUnarmedMode) return;
        f.Keys.Set(Key.Digit1 + gun, true); f.Step(); f.Keys.Set(Key.Digit1 + gun, false);
        f.Step(80);
    }

    static Vector3 Chest(EnemyBehaviour s) => s.Transform.Position + new Vector3(0, 1.25f, 0);

    static bool Sees(FightRange f, Vector3 heroAt, EnemyBehaviour s)
    {
        var eye = heroAt + new Vector3(0, 1.6f, 0);
        var d = Chest(s) - eye;
        return !f.Engine.Physics().RayCast(eye, Vector3.Normalize(d), out _, d.Length(), 1 << Layers.Default, TriggerQuery.Ignore);
    }

    // A player's hands: a third of a second to take in a new target, then 120 degrees a second at most.
    const float Reaction = 0.35f, TurnPerFrame = 2f;
    const float Dt = 1f / 60f;

    /// <summary>
    /// Plays the fight as a player would, for at most a minute, and says who is left. In the open he stands and
    /// shoots the nearest soldier. From cover (behind the wall 1.2 m from an edge) he aims through the wall at
    /// the soldier he means to take, steps out 1.4 m past the edge's line, shoots, and steps back when that one is down, after a second and
    /// a half out, or when a peek has cost him 20 hp; behind the wall he reloads and waits a second and a half.
    /// </summary>
    (bool heroAlive, int soldiersLeft, float hp) Play(FightRange f, bool cover)
    {
        var hero = f.Player.Transform;
        float phase = 0f, hpAtPeek = f.Health.HP, react = 0f;
        bool peeking = false;
        EnemyBehaviour? target = null;
        int frames = 0;
        const float hideX = 1.2f, peekX = 2.6f;
        int side = 1;
        for (; frames < 3600 && f.Player.IsAlive && f.Soldiers.Exists(s => s.IsAlive); frames++)
        {
            var at = hero.Position;
            bool fire = false;
            if (!cover || peeking)
            {
                if (target == null || !target.IsAlive)
                {
                    EnemyBehaviour? next = null;
                    foreach (var s in f.Soldiers)
                        if (s.IsAlive && Sees(f, at, s) && (next == null || Vector3.Distance(at, s.Transform.Position) < Vector3.Distance(at, next.Transform.Position)))
                            next = s;
                    if (next != target) { target = next; react = Reaction; }
                }
                react -= Dt;
                if (target != null && react <= 0f)
                {
                    f.AimAt(Chest(target), TurnPerFrame);
                    fire = f.OnEnemy;
                }
            }
            if (cover)
            {
                phase += Dt;
                var gun = f.Player.CurrentWeaponBehaviour;
                if (peeking)
                {
                    f.Keys.Set(Key.D, side > 0 && at.X < peekX);
                    f.Keys.Set(Key.A, side < 0 && at.X > -peekX);
                    if ((target != null && !target.IsAlive) || phase > 1.5f || hpAtPeek - f.Health.HP > 20f)
                    {
                        peeking = false;
                        phase = 0f;
                        target = null;
                    }
                }
                else
                {
                    // The right edge while it shows anyone, then the left one.
                    bool right = f.Soldiers.Exists(s => s.IsAlive && Sees(f, new Vector3(peekX, at.Y, at.Z), s));
                    side = right ? 1 : -1;
                    float hide = side * hideX;
                    f.Keys.Set(Key.D, at.X < hide - 0.05f);
                    f.Keys.Set(Key.A, at.X > hide + 0.05f);
                    f.Keys.Set(Key.R, gun != null && gun.BulletsInMag < 12 && !f.Player.IsReloading);
                    // The next one to take: the outermost of those seen from the peek, aimed at through the wall.
                    EnemyBehaviour? next = null;
                    var peekAt = new Vector3(side * peekX, at.Y, at.Z);
                    foreach (var s in f.Soldiers)
                        if (s.IsAlive && Sees(f, peekAt, s) && (next == null || side * s.Transform.Position.X > side * next.Transform.Position.X)) next = s;
                    if (next != null) f.AimAt(Chest(next), TurnPerFrame);
                    if (phase > 1.5f && MathF.Abs(at.X - hide) < 0.15f && !f.Player.IsReloading)
                    {
                        peeking = true;
                        phase = 0f;
                        hpAtPeek = f.Health.HP;
                        target = next;
                        react = 0f;
                    }
                }
            }
            f.Mouse.SetButton(MouseButton.Left, fire);
            f.Step();
        }
        f.Keys.ReleaseAll();
        f.Mouse.SetButton(MouseButton.Left, false);
        int left = f.Soldiers.Count(s => s.IsAlive);
        output.WriteLine($"cover {cover}: hero alive {f.Player.IsAlive} hp {f.Health.HP:0} soldiers left {left} after {frames / 60f:0.0} s");
        return (f.Player.IsAlive, left, f.Health.HP);
    }

    [Theory]
    [InlineData(true, 12345)]
    [InlineData(true, 7)]
    [InlineData(true, 2024)]
    [InlineData(false, 12345)]
    [InlineData(false, 7)]
    [InlineData(false, 2024)]
    public void Three_soldiers_at_20_m_lose_to_a_hero_in_cover_and_beat_him_in_the_open(bool cover, int seed)
    {
        using var f = ThreeSoldiers(cover, seed);
        f.Player.Transform.Position = new Vector3(cover ? 1.2f : 0f, 0, 0);
        Draw(f, GunCatalog.AK);
        f.Wake();
        var r = Play(f, cover);
        if (cover)
        {
            Assert.True(r.heroAlive, $"the hero fell behind cover with {r.soldiersLeft} soldiers left");
            Assert.Equal(0, r.soldiersLeft);
        }
        else
        {
            Assert.False(r.heroAlive, $"the hero won in the open with {r.hp:0} hp left");
            Assert.True(r.soldiersLeft > 0);
        }
    }

    /// <summary>Rounds that hit before a soldier 20 m away falls, fired at his body or his head with real bullets.</summary>
    [Theory]
    [InlineData(GunCatalog.AK, false, 3)]
    [InlineData(GunCatalog.AK, true, 1)]
    [InlineData(GunCatalog.AUG, false, 4)]
    [InlineData(GunCatalog.AUG, true, 1)]
    [InlineData(GunCatalog.M4A1, false, 4)]
    [InlineData(GunCatalog.M4A1, true, 1)]
    [InlineData(GunCatalog.VAL, false, 3)]
    [InlineData(GunCatalog.VAL, true, 1)]
    [InlineData(GunCatalog.MiniGun, false, 9)]
    [InlineData(GunCatalog.MiniGun, true, 3)]
    public void A_soldier_falls_to_the_guns_number_of_hits(int gun, bool head, int hits)
    {
        using var f = new FightRange(gun, (f, scene) => f.Soldier(scene, new Vector3(0, 0, 20), 180f));
        Draw(f, gun);
        var s = f.Soldiers[0];
        f.Wake();
        var body = s.GetComponent<CharacterBody>()!;
        // The body shot goes to the hips: the arms that hold the rifle cover much of the chest.
        var zone = head ? body.Head : body.Bone(HumanBones.Hips);
        var zoneOffset = head ? new Vector3(0, 0.1f, 0) : new Vector3(0, 0.02f, 0);
        int landed = 0, fired = 0;
        float hp = s.HP;
        f.Player.OnGunFireEvent += () => fired++;
        for (int i = 0; i < 900 && s.IsAlive; i++)
        {
            f.Health._hp = 100f; // this is about the soldier's health, not the hero's
            f.AimAt(zone.TransformPoint(zoneOffset), 2f);
            // Only with the crosshair on him and the view settled on the zone after the kick, as a careful player fires.
            var to = Vector3.Normalize(zone.TransformPoint(zoneOffset) - f.Camera.cameraTransform!.Position);
            // Half a second first for him to raise his rifle: his arms swing across the body as he does.
            f.Mouse.SetButton(MouseButton.Left, i > 30 && f.OnEnemy && Vector3.Dot(to, f.Camera.cameraTransform.Forward) > 0.99995f);
            f.Step();
            if (s.HP != hp) { landed++; hp = s.HP; }
        }
        Assert.False(s.IsAlive, $"still standing with {s.HP} hp after {landed} hits of {fired} rounds");
        Assert.Equal(hits, landed);
        // The table says the same.
        float damage = GunCatalog.Table[gun].Damage * (head ? SoldierRagdoll.HeadMultiplier : SoldierRagdoll.TorsoMultiplier);
        Assert.Equal(hits, (int)MathF.Ceiling(SoldierRagdoll.Health / damage));
    }
}
