/*
 * Checks decals in a headless engine that advances in fixed 0.05 s frames: how they lie on a
 * surface, fade, get reused, count against a limit and follow a parent. Rig sets the pool size and
 * limit before anything is placed. The tests then call Place, or spawn objects carrying their own
 * Decal, and step the host to age them. Expected values depend on Dt and on the times in Hole, so
 * changing either means reworking the step counts.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Effects;

public class DecalTests
{
    const float Dt = 0.05f;

    static (GameEngine engine, HeadlessHost host, DecalSystem decals) Rig(int pool, int max = 200)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, Dt);
        var decals = engine.GetOrAddSystem<DecalSystem>();
        decals.PoolSize = pool;
        decals.MaxDecals = max;
        return (engine, host, decals);
    }

    /// <summary>
    /// A decal in this style lasts 1 s at full strength plus 0.5 s of fading, so it is gone after
    /// 1.5 s, or 30 frames of Dt.
    /// </summary>
    static readonly DecalStyle Hole = new() { Lifetime = 1f, FadeTime = 0.5f, Color = new Color(0, 0, 0, 0.8f), RandomRoll = false };

    [Fact]
    public void A_decal_lies_on_the_surface_facing_out_and_fades_at_the_end_of_its_life()
    {
        var (_, host, decals) = Rig(4);
        var d = decals.Place(new Vector3(2, 1, 0), new Vector3(-1, 0, 0), Hole)!;
        var t = d.Transform;
        Assert.Equal(new Vector3(2 - decals.SurfaceOffset, 1, 0), t.Position);
        var r = d.GetComponent<MeshRenderer>()!;
        // The quad's normal (its -Z) points off the wall, back towards the shooter.
        var faceNormal = t.TransformDirection(-Vector3.UnitZ);
        Assert.Equal(-1f, faceNormal.X, 4);
        Assert.Equal(0.8f, r.Material!.Color.A, 3);

        host.Step(25); // 1.25 s: half-way through the fade
        Assert.Equal(0.4f, r.Material.Color.A, 2);
        Assert.True(d.SceneObject.ActiveSelf);
        // 31 frames make 1.55 s, just past the 1.5 s end, so the pooled decal is switched off
        // rather than merely transparent.
        host.Step(6);
        Assert.False(d.SceneObject.ActiveSelf);
        Assert.Equal(0, decals.LiveCount);
    }

    [Fact]
    public void A_full_pool_moves_its_oldest_decal()
    {
        var (_, host, decals) = Rig(3);
        var placed = new List<Decal>();
        // A frame after each placement gives the three decals different ages, which makes
        // placed[0] the oldest.
        for (int i = 0; i < 3; i++) { placed.Add(decals.Place(new Vector3(i, 0, 0), Vector3.UnitY, Hole)!); host.Step(); }
        var fourth = decals.Place(new Vector3(9, 0, 0), Vector3.UnitY, Hole)!;
        Assert.Same(placed[0], fourth);
        Assert.Equal(9f, fourth.Transform.Position.X, 4);
        Assert.Equal(0f, fourth.Age);
        Assert.Equal(3, decals.LiveCount);
        // No frame passes between the fourth and fifth placements, so a moved decal must count as
        // the newest at once; otherwise placed[0] would be taken again.
        var fifth = decals.Place(new Vector3(8, 0, 0), Vector3.UnitY, Hole)!;
        Assert.Same(placed[1], fifth);
    }

    [Fact]
    public void The_limit_counts_template_decals_too_and_expires_the_oldest()
    {
        // The pool of 8 is larger than the limit of 3, so it is the limit that removes the first
        // object.
        var (engine, host, decals) = Rig(8, max: 3);
        var made = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject("blood");
            o.AddComponent(new MeshRenderer(Mesh.Quad, new Material("Blood", Color.Red)));
            o.AddComponent(new Decal { Lifetime = 10f });
            engine.Spawn(o);
            made.Add(o);
            host.Step();
        }
        Assert.True(made[0].IsDestroyed);
        Assert.False(made[1].IsDestroyed);
        Assert.Equal(3, decals.LiveCount);
        // A template decal fades its own copy of the material.
        Assert.NotSame(made[1].GetComponent<MeshRenderer>()!.Material, made[2].GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void A_decal_rides_on_its_parent_and_is_rebuilt_when_the_parent_is_destroyed()
    {
        var (engine, host, decals) = Rig(1);
        var door = new SceneObject("door");
        door.Transform.LocalScale = new Vector3(2, 2, 2);
        engine.Spawn(door);
        var d = decals.Place(Vector3.Zero, Vector3.UnitZ, Hole, door.Transform)!;
        Assert.Same(door.Transform, d.Transform.Parent);
        Assert.Equal(Hole.Size.X, d.Transform.LossyScale.X, 4); // world size kept under a scaled parent
        door.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(5f, d.Transform.Position.Y, 4);

        engine.Destroy(door);
        host.Step();
        Assert.Equal(0, decals.LiveCount);
        // The pool holds one decal and that one went with the door, so Place has to build a new
        // one instead of handing back a destroyed object.
        var again = decals.Place(Vector3.One, Vector3.UnitY, Hole)!;
        Assert.NotSame(d, again);
        Assert.False(again.SceneObject.IsDestroyed);
        // A zero normal gives no direction to face, and Place answers with null.
        Assert.Null(decals.Place(Vector3.One, Vector3.Zero, Hole));
    }
}
