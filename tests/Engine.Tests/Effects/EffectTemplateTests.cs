/*
 * Spawns the registered effect templates by resource path and checks how they behave over time in
 * a headless engine running at 30 frames a second. World registers the templates before a test
 * loads one. One-off effects must end by themselves, fire and smoke must run until stopped, the
 * muzzle flash must wait for Play, and the bullet hole must destroy its object. Waiting times are
 * mostly read from the spawned components, so retuning a template need not break its test.
 */
using System.Numerics;
using Korvane.Content.Effects;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Effects;

public class EffectTemplateTests
{
    static (GameEngine engine, HeadlessHost host) World()
    {
        var engine = new GameEngine();
        KorvaneEffects.Register(engine.Resources);
        return (engine, new HeadlessHost(engine, 1f / 30f));
    }

    [Theory]
    [InlineData(KorvaneEffects.Blood)]
    [InlineData(KorvaneEffects.Dust)]
    [InlineData(KorvaneEffects.Sparks)]
    [InlineData(KorvaneEffects.SmokePuff)]
    [InlineData(KorvaneEffects.Explosion)]
    [InlineData(KorvaneEffects.MoneyBurst)]
    public void One_off_effects_play_when_spawned_and_end_within_their_duration(string path)
    {
        var (engine, host) = World();
        var o = engine.InstantiateResource(path, new Vector3(0, 1, 0), Transform.LookRotation(Vector3.UnitY))!;
        var root = o.GetComponent<ParticleEmitter>()!;
        // Four frames, about 0.13 s, give the effect time to have live particles and billboards
        // before they are counted.
        host.Step(4);
        Assert.True(engine.GetSystem<EffectsSystem>()!.ParticleCount > 0);
        Assert.True(engine.GetSystem<RenderWorld>()!.Billboards.Count > 0);
        float total = root.TotalDurationWithChildren;
        Assert.InRange(total, 0.1f, 5f);
        // The total covers the child emitters as well, so after this wait neither the root nor a
        // child may have particles left.
        host.StepSeconds(total + 0.1f);
        Assert.False(root.IsPlaying());
        Assert.Equal(0, engine.GetSystem<EffectsSystem>()!.ParticleCount);
    }

    [Theory]
    [InlineData(KorvaneEffects.Fire)]
    [InlineData(KorvaneEffects.Smoke)]
    public void Fire_and_smoke_keep_going_until_stopped(string path)
    {
        var (engine, host) = World();
        var root = engine.InstantiateResource(path, Vector3.Zero, Quaternion.Identity)!.GetComponent<ParticleEmitter>()!;
        host.StepSeconds(10f);
        Assert.True(root.IsEmitting);
        Assert.True(root.ParticleCount > 3);
        root.Stop();
        // Stop ends emission but leaves living particles to finish, so these 4 s must outlast the
        // longest particle life in both templates.
        host.StepSeconds(4f);
        Assert.False(root.IsPlaying());
    }

    [Fact]
    public void The_muzzle_flash_waits_for_play_and_rides_with_the_gun()
    {
        var (engine, host) = World();
        var gun = engine.CreateObject("gun");
        var flash = engine.Instantiate(engine.Resources.Load(KorvaneEffects.MuzzleFlash)!, Vector3.Zero, Quaternion.Identity, gun.Transform);
        var e = flash.GetComponent<ParticleEmitter>()!;
        host.Step(3);
        Assert.False(e.IsPlaying());
        e.Play();
        host.Step();
        Assert.True(e.ParticleCount > 0);
        // Particles emitted before this jump must come along too: one left behind near x = 0 would
        // fall outside the range of 49 to 51.
        gun.Transform.Position = new Vector3(50, 0, 0);
        host.Step();
        var billboards = engine.GetSystem<RenderWorld>()!.Billboards;
        Assert.NotEmpty(billboards);
        Assert.All(billboards, b => Assert.InRange(b.Position.X, 49f, 51f));
        host.Step(6);
        Assert.False(e.IsPlaying());
    }

    [Fact]
    public void Decal_templates_face_their_forward_and_clear_themselves_away()
    {
        var (engine, host) = World();
        // The rotation's forward is the direction out of the wall at z = 5, so the quad must end
        // up at a slightly smaller z.
        var o = engine.InstantiateResource(KorvaneEffects.BulletHole, new Vector3(0, 1, 5), Transform.LookRotation(-Vector3.UnitZ))!;
        var quad = o.GetComponentInChildren<MeshRenderer>()!;
        // The face points back along the shot (-Z here), just off the wall.
        var faceNormal = quad.Transform.TransformDirection(-Vector3.UnitZ);
        Assert.Equal(-1f, faceNormal.Z, 4);
        Assert.True(quad.Transform.Position.Z < 5f);
        var d = o.GetComponent<Decal>()!;
        host.StepSeconds(d.Lifetime + d.FadeTime + 0.1f);
        // Unlike a pooled decal, which is only deactivated, a spawned template must destroy its
        // whole object.
        Assert.True(o.IsDestroyed);
    }
}
