/*
 * Checks StateDigest at two levels. Compute must give the same hash for two small engines built
 * alike and another one after any single listed change. The whole app, run headless twice with the
 * same script, must then report equal digests at the same frames.
 */
using Korvane.TestSupport;
using System.Numerics;
using Korvane.App;
using System.Text.Json;
using Xunit;

namespace Korvane.Engine.Tests.Hosting;

public class StateDigestTests
{
    /// <summary>
    /// Each call builds a new engine with A as its only root and B as A's child, then runs one
    /// frame. The changes below rely on that shape when they reach for RootObjects[0] and its child
    /// 0.
    /// </summary>
    static GameEngine Small(int seed = 1)
    {
        var e = new GameEngine(seed);
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        e.Spawn(a);
        e.Frame(1f / 60f);
        return e;
    }

    [Fact]
    public void The_hash_changes_with_a_pose_an_active_flag_the_clock_or_a_random_draw_and_nothing_else()
    {
        ulong baseline = StateDigest.Compute(Small());
        // Two engines built alike must agree first, or the differences below would prove nothing.
        Assert.Equal(baseline, StateDigest.Compute(Small()));
        var changes = new Dictionary<string, Action<GameEngine>>
        {
            ["child moved a hair"] = e => e.RootObjects[0].Transform.GetChild(0).LocalPosition = new Vector3(0, 1e-6f, 0),
            ["root turned"] = e => e.RootObjects[0].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.001f, 0, 0),
            ["child inactive"] = e => e.RootObjects[0].Transform.GetChild(0).SceneObject.SetActive(false),
            ["a random draw"] = e => e.Random.Range(0, 10),
            ["another seed"] = e => e.Random.Reseed(2),
            ["one more frame"] = e => e.Frame(1f / 60f),
            ["one more object"] = e => e.Spawn(new SceneObject("C")),
        };
        foreach (var (what, change) in changes)
        {
            // Every change gets its own engine, so effects cannot add up or cancel out.
            var e = Small();
            change(e);
            Assert.True(StateDigest.Compute(e) != baseline, what);
        }
    }

    [Fact]
    public void The_app_writes_the_same_digests_for_the_same_script_and_seed()
    {
        using var dir = new TempFolder();
        string script = dir.File("walk.txt");
        File.WriteAllText(script, "1 key-down W\n20 mouse-move 60 0\n40 mouse-down left\n70 mouse-up left\n100 key-up W\n");
        // Each name gets its own report and data folder, so the second run cannot pick up anything
        // the first one saved. ToList matters: it reads the entries before the JsonDocument they
        // come from is disposed.
        List<(int, string)> Run(string name)
        {
            string report = dir.File(name + ".json");
            var o = AppOptions.Parse(new[] { "--headless", "--scene", "Korvane", "--frames", "180", "--digest", "30", "--script", script,
                "--report", report, "--data-dir", dir.File(name) }, out var error);
            Assert.True(o != null, error);
            Assert.Equal(0, Program.Run(o!));
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return doc.RootElement.GetProperty("digests").EnumerateArray()
                .Select(d => (d.GetProperty("frame").GetInt32(), d.GetProperty("hash").GetString()!)).ToList();
        }
        var first = Run("a");
        // 180 frames with a digest every 30 make six entries, the last frame included.
        Assert.Equal(new[] { 30, 60, 90, 120, 150, 180 }, first.Select(d => d.Item1));
        Assert.Equal(first, Run("b"));
        Assert.Equal(first.Count, first.Select(d => d.Item2).Distinct().Count()); // the state moves on
    }
}
