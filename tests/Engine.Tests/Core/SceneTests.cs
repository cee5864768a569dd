/*
 * Exercises scene loading, object templates and the engine's lookups on two small scenes, Menu and
 * City, that WithScenes registers. Registering just stores a builder; the objects come into being
 * when a test loads the scene. The tests then step the host where a load or destruction needs a
 * frame, and use the Find methods to see which objects are live. Marker counts its OnCreated calls
 * and carries a value, which shows whether an object was rebuilt or shared.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Core;

public class SceneTests
{
    sealed class Marker : Behaviour
    {
        public int Value;
        public int CreatedCalls;
        protected override void OnCreated() => CreatedCalls++;
    }

    /// <summary>
    /// The order of registration sets the build index: Menu is 0 and City is 1. Tests rely on it
    /// when they load scene 0 or expect ("City", 1).
    /// </summary>
    static GameEngine WithScenes(out HeadlessHost host)
    {
        var e = new GameEngine();
        host = new HeadlessHost(e);
        e.Scenes.Register("Menu", s =>
        {
            var o = new SceneObject("MenuThing") { Tag = "Menu" };
            o.AddComponent<Marker>();
            s.Add(o);
        });
        e.Scenes.Register("City", s =>
        {
            for (int i = 0; i < 3; i++) s.Add(new SceneObject($"Block{i}") { Tag = "Building" });
            var p = new SceneObject("Player") { Tag = "Player" };
            // Passing a parent to the constructor attaches the object, so neither result is kept
            // and adding the player alone brings the arm and hand along.
            new SceneObject("Hand", new SceneObject("Arm", p));
            s.Add(p);
        });
        return e;
    }

    [Fact]
    public void Background_load_reports_progress_holds_activation_and_announces_the_scene()
    {
        var e = WithScenes(out var host);
        e.LoadScene("Menu");
        Assert.Equal("Menu", e.ActiveScene.Name);
        var arrived = new List<(string, int)>();
        // Subscribed after Menu has loaded, so the list is expected to hold City alone.
        e.SceneLoaded += s => arrived.Add((s.Name, s.BuildIndex));

        var op = e.LoadSceneInBackground("City")!;
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);
        host.Step();
        // A held load stops at 0.9; the last tenth stands for activation, and Progress reaches 1
        // together with IsDone.
        Assert.Equal(0.9f, op.Progress, 3);
        host.Step(10);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", e.ActiveScene.Name); // held
        Assert.NotNull(e.FindWithTag("Menu"));
        Assert.Null(e.FindWithTag("Player"));

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(("City", 1), (e.ActiveScene.Name, e.ActiveScene.BuildIndex));
        Assert.Equal(new[] { ("City", 1) }, arrived);
        Assert.Null(e.FindWithTag("Menu"));
        Assert.NotNull(e.FindWithTag("Player"));
    }

    [Fact]
    public void Survivors_stay_through_loads_and_others_are_destroyed()
    {
        var e = WithScenes(out var host);
        e.LoadScene(0);
        var keeper = e.Spawn(new SceneObject("Managers"));
        var m = keeper.AddComponent<Marker>();
        e.KeepAcrossScenes(keeper);
        // Fetched before the load, because a lookup afterwards would no longer find it and its
        // IsDestroyed could not be checked.
        var menuThing = e.FindByName("MenuThing")!;
        e.LoadScene("City");
        host.Step();
        Assert.False(keeper.IsDestroyed);
        // Still 1 after the load: the keeper was carried over, not destroyed and created again.
        Assert.Equal(1, m.CreatedCalls);
        Assert.True(menuThing.IsDestroyed);
        e.LoadScene("Menu");
        Assert.Same(keeper, e.FindByName("Managers"));
        Assert.Null(e.LoadScene("Nowhere"));
        Assert.True(e.Log.Contains("Nowhere", LogLevel.Error));
    }

    [Fact]
    public void Templates_build_independent_copies()
    {
        var e = WithScenes(out var host);
        // The delegate builds a fresh object tree when it is called, which is what keeps the
        // copies from sharing components or children.
        var t = new ObjectTemplate("Crate", () =>
        {
            var o = new SceneObject("Crate") { Tag = "Prop" };
            o.AddComponent<Marker>().Value = 5;
            new SceneObject("Lid", o).Transform.LocalPosition = new Vector3(0, 1, 0);
            return o;
        });
        e.Resources.Register("Props/Crate", t);
        var a = e.Instantiate(e.Resources.Load("Props/Crate")!, new Vector3(1, 0, 0), Quaternion.Identity);
        var b = e.InstantiateResource("Props/Crate", new Vector3(-1, 0, 0), Quaternion.Identity)!;
        a.GetComponent<Marker>()!.Value = 9;
        a.Transform.Find("Lid")!.LocalPosition = new Vector3(0, 3, 0);
        Assert.Equal(5, b.GetComponent<Marker>()!.Value);
        // Still at the height set by the template: b's position (-1, 0, 0) plus the lid's local
        // (0, 1, 0). Moving a's lid to 3 must not show here.
        Assert.Equal(new Vector3(-1, 1, 0), b.Transform.Find("Lid")!.Position);
        Assert.NotSame(a.Transform.Find("Lid"), b.Transform.Find("Lid"));
        // Just a and b are counted, so registering or loading the template puts no object into the
        // scene.
        Assert.Equal(2, e.FindAllWithTag("Prop").Count);
        Assert.Null(e.InstantiateResource("Props/Missing", Vector3.Zero, Quaternion.Identity));
        Assert.True(e.Log.Contains("Props/Missing", LogLevel.Error));
    }

    [Fact]
    public void Find_by_tag_name_and_component_sees_only_active_live_objects()
    {
        var e = WithScenes(out var host);
        e.LoadScene("City");
        Assert.Equal(3, e.FindAllWithTag("Building").Count);
        var hand = e.FindByName("Hand")!;
        Assert.Equal("Player", hand.Transform.Root.SceneObject.Name);
        var player = e.FindWithTag("Player")!;
        player.SetActive(false);
        Assert.Null(e.FindWithTag("Player"));
        // The hand's own switch is still on; it is hidden from the lookup because its root, two
        // levels up, is inactive.
        Assert.Null(e.FindByName("Hand"));
        player.SetActive(true);
        player.Tag = "Untagged";
        Assert.Null(e.FindWithTag("Player"));
        hand.AddComponent<Marker>();
        Assert.NotNull(e.FindComponent<Marker>());
        // The marker sits on a grandchild, so the search must go deeper than direct children.
        Assert.Same(hand.GetComponent<Marker>(), player.GetComponentInChildren<Marker>());
        Assert.Null(player.GetComponentInParent<Marker>());
        // The upward search starts at the object itself: the hand carries the marker, while the
        // arm and the player have none.
        Assert.NotNull(hand.GetComponentInParent<Marker>());
    }
}
