using System.Diagnostics;
using System.Numerics;
using Korvane.Content.City;
using Korvane.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Content.Tests.City;

/// <summary>The scene "Korvane" loaded through the engine the way the app loads it.</summary>
public class KorvaneSceneTests
{
    readonly ITestOutputHelper _out;
    public KorvaneSceneTests(ITestOutputHelper output) { _out = output; }

    static (GameEngine engine, HeadlessHost host, double buildMs) Load()
    {
        var engine = new GameEngine();
        // The mission reads and pays coins: the city needs a store.
        engine.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        var host = new HeadlessHost(engine);
        KorvaneContent.Register(engine);
        var sw = Stopwatch.StartNew();
        engine.LoadScene(KorvaneCityScene.SceneName);
        sw.Stop();
        host.Step(3);
        return (engine, host, sw.Elapsed.TotalMilliseconds);
    }

    [Fact]
    public void Loads_headless_with_every_tag_the_game_looks_for()
    {
        var (engine, _, buildMs) = Load();
        Assert.Equal("Korvane", engine.ActiveScene.Name);
        Assert.Empty(engine.Log.Texts(LogLevel.Error));
        foreach (var tag in new[] { "Road", "Building", "Trees", "poles", "cones" })
            Assert.True(engine.FindAllWithTag(tag).Count > 3, $"too few objects tagged {tag}");

        var map = engine.FindComponent<CityMap>();
        Assert.NotNull(map);
        var render = engine.GetSystem<RenderWorld>()!;
        Assert.NotNull(render.Sun);
        Assert.NotNull(render.MainCamera);
        // The hero's camera looks at the hero standing on the district's ground.
        var hero = engine.FindWithTag("Player")!;
        // Aims one unit above the hero's position. A positive Z means in front of the camera, and
        // X and Y must fall inside a 1280 by 720 screen.
        var seen = render.MainCamera!.WorldToScreenPoint(hero.Transform.Position + Vector3.UnitY);
        Assert.True(seen.Z > 0 && seen.X > 0 && seen.X < 1280 && seen.Y > 0 && seen.Y < 720);
        Assert.True(hero.GetComponent<Korvane.Engine.CapsuleMover>()!.IsGrounded);
        Assert.True(engine.ActiveScene.Render.Fog);
        Assert.True(engine.ActiveScene.Render.FogEnd > engine.ActiveScene.Render.FogStart);

        _out.WriteLine($"objects {engine.LiveObjectCount}, renderers {render.Renderers.Count}, boxes {map!.Layout.StaticBoxes.Count}, build {buildMs:F0} ms");
    }

    [Fact]
    public void Geometry_is_static_batched_and_shares_a_few_materials()
    {
        var (engine, _, _) = Load();
        // The district's own geometry: not the hero, the soldiers or what they carry.
        var renderers = engine.GetSystem<RenderWorld>()!.Renderers.Where(r => IsDistrict(RootOf(r.SceneObject))).ToList();
        Assert.All(renderers, r => Assert.True(r.IsStatic, $"{r.SceneObject.Name} is not static"));
        // A few batches a block (one block a chunk, small props in batches of their own that drop out far off).
        Assert.True(renderers.Count < 400, $"{renderers.Count} renderers: the city is not merged");
        Assert.True(renderers.Select(r => r.Material).Distinct().Count() <= 6);
        Assert.All(renderers, r => Assert.True(r.Mesh!.Vertices.Length <= 65535, $"{r.Mesh.Name} overflows 16-bit indices"));
        Assert.All(renderers, r => Assert.Equal(r.Mesh!.Vertices.Length, r.Mesh.Colors!.Length));
        long triangles = renderers.Sum(r => (long)r.Mesh!.TriangleCount);
        Assert.InRange(triangles, 50_000, 1_500_000);
        _out.WriteLine($"{renderers.Count} batches, {triangles} triangles, {renderers.Sum(r => (long)r.Mesh!.Vertices.Length)} vertices, largest batch {renderers.Max(r => r.Mesh!.Vertices.Length)} vertices");
        // Every building's shell is drawn: its collision box's top centre lies inside some batch's bounds.
        var map = engine.FindComponent<CityMap>()!;
        foreach (var b in map.Layout.Buildings)
        {
            var top = b.Footprint.CenterAt(b.BaseY + b.Height - 0.1f);
            Assert.Contains(renderers, r => r.Mesh!.LocalBounds.Contains(top));
        }
    }

    [Fact]
    public void Every_collision_box_has_its_static_object_with_tag_layer_and_pose()
    {
        var (engine, _, _) = Load();
        var map = engine.FindComponent<CityMap>()!;
        var boxes = map.Layout.StaticBoxes;
        // BoxObjects runs parallel to StaticBoxes: entry i is the object that carries box i. The
        // loop and the counts after it rely on that order.
        Assert.Equal(boxes.Count, map.BoxObjects.Count);
        for (int i = 0; i < boxes.Count; i++)
        {
            var o = map.BoxObjects[i];
            Assert.True(o.IsLive && o.IsStatic);
            Assert.Equal(boxes[i].Tag, o.Tag);
            Assert.Equal(boxes[i].Layer, o.Layer);
            // Several ground boxes may share one object, so its name is not compared with the
            // box's. Other boxes have an object of their own, which carries no renderer because
            // the drawing is done by the merged batches.
            if (boxes[i].Layer == Layers.Ground)
                // Feet that ray-cast the ground must find a renderer on the object they hit.
                Assert.NotNull(o.GetComponent<MeshRenderer>());
            else
            {
                Assert.Equal(boxes[i].Name, o.Name);
                Assert.Null(o.GetComponent<MeshRenderer>());
            }
            // Placed through its object, the box lands where the layout says.
            var (c, q) = map.LocalPose(i);
            // The local pose is relative to the carrying object, so it is taken through that
            // object's transform before being compared with the layout's world pose.
            Assert.True(Vector3.Distance(boxes[i].Center, o.Transform.TransformPoint(c)) < 1e-3f);
            Assert.True(Transform.Angle(boxes[i].Rotation, o.Transform.Rotation * q) < 0.05f);
        }
        // Only the ground shares objects.
        Assert.Equal(boxes.Count(b => b.Layer != Layers.Ground), map.BoxObjects.Where((o, i) => boxes[i].Layer != Layers.Ground).Distinct().Count());
        // A building with a tower owns two boxes, podium and tower, so 100 buildings of which 30
        // have towers must give 130.
        int buildingBoxes = boxes.Count(b => b.Tag == "Building" && b.Kind == StaticKind.Building);
        Assert.Equal(map.Layout.Buildings.Count + map.Layout.Buildings.Count(b => b.Tower != null), buildingBoxes);
    }

    [Fact]
    public void Building_the_scene_twice_gives_the_same_meshes()
    {
        // Samples each mesh by name, vertex count, bounds centre and middle vertex instead of
        // printing every vertex. Renderer order matters too. The middle index exists only if the
        // mesh has at least one vertex.
        static string Digest(GameEngine e) => string.Join("|", e.GetSystem<RenderWorld>()!.Renderers
            .Select(r => $"{r.SceneObject.Name}:{r.Mesh!.Vertices.Length}:{r.Mesh.LocalBounds.Center}:{r.Mesh.Vertices[r.Mesh.Vertices.Length / 2]}"));
        var (a, _, _) = Load();
        var (b, _, _) = Load();
        Assert.Equal(Digest(a), Digest(b));
    }

    [Fact]
    public void Frames_after_the_load_allocate_nothing_and_build_stays_sane()
    {
        Load(); // the first build in a process pays for compiling the builders
        var (engine, host, buildMs) = Load();
        // The house measure: the median per frame over the second half, so a one-off runtime allocation
        // (the JIT tiering a method up mid-run) does not count as the scene allocating.
        host.Stats = new FrameStats(240);
        // Runs as many frames as FrameStats was created for, so change both numbers together. The
        // stats are attached after Load, which keeps the load's own allocations out of the
        // measure.
        host.Step(240);
        long perFrame = host.Stats.SteadyAllocPerFrame;
        _out.WriteLine($"build {buildMs:F0} ms, {perFrame} bytes a frame (median), {host.Stats.AllocBytes.Max()} at most");
        Assert.Equal(0, perFrame);
        Assert.Empty(engine.Log.Texts(LogLevel.Error));
    }

    static bool IsDistrict(SceneObject root) =>
        root.Tag != "Player" && !root.Tag.Contains("Enemy") && root.GetComponent<AnimationController>() == null
        && root.GetComponent<RigidBody>() == null && root.GetComponent<WeaponPickUp>() == null
        && root.GetComponent<Korvane.Game.Vehicles.Helicopter>() == null
        // The invite signboard scrolls its picture and turns its buttons: a prop of its own, not merged.
        && root.GetComponentInChildren<Target_Point_ForShare>() == null;

    /// <summary>
    /// Climbs the parents to the top; an object without a parent is its own root.
    /// </summary>
    static SceneObject RootOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.SceneObject;
    }


    [Fact]
    public void The_baked_sun_map_puts_the_street_behind_the_tallest_building_in_its_shadow()
    {
        var (engine, _, _) = Load();
        var world = engine.GetSystem<RenderWorld>()!;
        var sun = Vector3.Normalize(world.Sun!.Transform.Forward);
        var sw = Stopwatch.StartNew();
        var bake = SunShadowBake.FromWorld(world, sun);
        sw.Stop();
        Assert.NotNull(bake);
        _out.WriteLine($"baked {bake!.TriangleCount} triangles at {bake.TexelMetres:F2} m a texel in {sw.ElapsedMilliseconds} ms");
        var map = engine.FindComponent<CityMap>()!;
        var tallest = map.Layout.Buildings.MaxBy(b => b.BaseY + b.Height)!;
        // The highest part: the tower over a podium, if it has one.
        var f = tallest.Tower ?? tallest.Footprint;
        float top = tallest.BaseY + tallest.Height - 1f;
        // Down the sun's ray from just inside the roof's middle to the ground: shade, on the street side of the walls.
        var roof = new Vector3(f.Center.X, top, f.Center.Y);
        var ground = roof + sun * (top / -sun.Y);
        Assert.False(tallest.Footprint.Contains(ground.X, ground.Z), "the shadow point should lie outside the building");
        Assert.True(bake.Visibility(ground with { Y = 0.02f }, Vector3.UnitY) < 0.2f, $"at {ground}: {bake.Visibility(ground, Vector3.UnitY)}");
        // Its roof, away from the machinery in the middle, is in the sun.
        var corner = new Vector3(f.MinX + 1.5f, tallest.BaseY + tallest.Height + 0.3f, f.MinZ + 1.5f);
        Assert.True(bake.Visibility(corner, Vector3.UnitY) > 0.8f, $"roof corner: {bake.Visibility(corner, Vector3.UnitY)}");
    }
}
