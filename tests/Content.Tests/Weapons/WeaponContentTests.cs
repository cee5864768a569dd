/*
 * Checks that weapon content built in code is complete: the gun catalogue, the bullet and grenade
 * templates, and the decals for each surface. The tests build real objects from GunCatalog and
 * WeaponTemplates and inspect their components, so a missing reference shows up here and not in
 * play. The last test also generates a city, to tie the list of surfaces to the boxes that use
 * them.
 */
using Korvane.Content.City;
using Korvane.Content.Weapons;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Weapons;

public class WeaponContentTests
{
    [Fact]
    public void The_five_shop_guns_are_distinct_and_fully_wired()
    {
        // The order matters: each name is compared with the gun built at the same catalogue index.
        var names = new[] { "AK", "AUG", "M4A1", "VAL", "Mini Gun" };
        Assert.Equal(names.Length, GunCatalog.Count);
        var meshes = new HashSet<Mesh>();
        int scoped = 0;
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            var gun = GunCatalog.Build(i, WeaponTemplates.Bullet);
            Assert.Equal(names[i], gun.Name);
            var w = gun.GetComponent<PlayerWeapon>()!;
            Assert.Same(WeaponTemplates.Bullet, w.BulletTemplate);
            Assert.NotNull(w.BulletPosition);
            Assert.True(w.BulletPosition!.IsChildOf(gun.Transform));
            Assert.NotNull(w.FireParticleSystem);
            // The particles must hang under the muzzle point, which itself hangs under the gun, so
            // that both move with it.
            Assert.True(w.FireParticleSystem!.Transform.IsChildOf(w.BulletPosition));
            Assert.NotNull(w.FireSound?.Clip);
            Assert.NotNull(w.IdleSound?.Clip);
            Assert.NotNull(w.LeftHandIk);
            Assert.Equal(w.MagCapacity, w.BulletsInMag);
            Assert.True(w.BulletsAmount > 0 && w.ShootFrequency > 0f);
            Assert.True(w.MinDeviationAlongY <= w.MaxDeviationAlongY);
            Assert.NotNull(gun.GetComponent<WeaponPickUp>());
            Assert.False(gun.GetComponent<Collider>()!.Enabled); // on in the street only
            // Add returns false for a mesh already in the set, which is how a body shared by two
            // guns is caught.
            Assert.True(meshes.Add(gun.GetComponent<MeshRenderer>()!.Mesh!), $"{names[i]} shares its body with another gun");
            if (w.ScopeSettings.IsScopeAvailable)
            {
                scoped++;
                Assert.NotNull(w.ScopeSettings.CameraPosition);
                Assert.True(w.ScopeSettings.FieldOfView < 60f);
            }
        }
        Assert.True(scoped >= 2);
        // The Mini Gun is the one that sprays: the shortest interval and the biggest magazine.
        Assert.Equal(GunCatalog.MiniGun, Enumerable.Range(0, 5).MinBy(i => GunCatalog.Table[i].ShootFrequency));
        // MinBy and MaxBy return the index, not the value, so both can be compared with the
        // catalogue position of the Mini Gun.
        Assert.Equal(GunCatalog.MiniGun, Enumerable.Range(0, 5).MaxBy(i => GunCatalog.Table[i].MagCapacity));
    }

    [Fact]
    public void The_bullet_and_grenade_templates_carry_what_their_behaviours_need()
    {
        var b = WeaponTemplates.Bullet.Build();
        Assert.Equal("PlayerBullet", b.Tag);
        Assert.True(b.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(b.GetComponent<Collider>()!.IsTrigger);
        Assert.NotNull(b.GetComponent<PlayerBullet>()!._bulletDecals);
        Assert.NotNull(b.GetComponentInChildren<MeshRenderer>(true));

        var g = WeaponTemplates.Grenade.Build();
        var grenade = g.GetComponent<PlayerGrenade>()!;
        var log = new Logger();
        // Validate reports through the logger, so a fresh one is passed and its error count read.
        grenade.Validate(log);
        Assert.Equal(0, log.ErrorCount);
        Assert.NotNull(grenade._explosionParticle);
        Assert.NotNull(grenade._explosionSound);
        Assert.NotNull(g.GetComponent<RigidBody>());
        Assert.NotNull(g.GetComponent<SphereCollider>());
        Assert.NotNull(g.GetComponent<GrenadeExplosionDelay>()!._delayText);
        // Nothing of the blast plays before the fuse runs out.
        Assert.All(grenade._explosionParticle!.GetComponentsInChildren<ParticleEmitter>(true), e => Assert.False(e.PlayOnEnable));
    }

    [Fact]
    public void Every_surface_has_its_marks_and_the_district_is_made_of_them()
    {
        foreach (var m in Surfaces.All)
            Assert.Contains(WeaponTemplates.Decals.decalProperties, p => p.surfacePhysicMaterial == m && p.decalTemplates.Length > 0);
        var layout = CityGenerator.Generate(new CitySettings());
        // The set may hold null, because cones are allowed to have no surface.
        var used = new HashSet<PhysicsMaterial?>();
        foreach (var box in layout.StaticBoxes)
        {
            var m = DistrictWeapons.SurfaceOf(box, layout);
            if (box.Kind != StaticKind.Cone) Assert.True(m != null, $"{box.Name} has no surface");
            used.Add(m);
        }
        // The reverse check: a surface listed in Surfaces.All that no generated box uses fails
        // here.
        foreach (var m in Surfaces.All) Assert.Contains(m, used);
    }
}
