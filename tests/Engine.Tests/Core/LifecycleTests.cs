/*
 * Pins down when the engine calls a behaviour's hooks: on spawning, during a frame, when something
 * is switched on or off, and at destruction. A recording behaviour notes each call, and a headless
 * host steps frames of a chosen length, so a test can compare the recorded order or count with the
 * expected one. Other tests cover the fixed physics rate, delayed destruction, the shutdown of
 * systems and the engine's data folder.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Keeps one word per hook call, in call order; tests clear the list between phases to see only
    /// what came next. OnFrameDo runs inside OnFrame, after "frame" is noted, so a test can act in
    /// the middle of a frame.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public Action<Recorder>? OnFrameDo;
        void Rec(string s) => Calls.Add(s);
        protected override void OnCreated() => Rec("created");
        protected override void OnEnabled() => Rec("enabled");
        protected override void OnFirstFrame() => Rec("first");
        protected override void OnFrame() { Rec("frame"); OnFrameDo?.Invoke(this); }
        protected override void OnAfterFrame() => Rec("after");
        protected override void OnPhysicsStep() => Rec("physics");
        protected override void OnDisabled() => Rec("disabled");
        protected override void OnDestroyed() => Rec("destroyed");
        public int Count(string s) => Calls.Count(c => c == s);
    }

    /// <summary>
    /// The default frame time equals the fixed physics step of 0.02 s, so the order tests see one
    /// physics step per frame.
    /// </summary>
    static (GameEngine, HeadlessHost) New(float dt = 0.02f)
    {
        var e = new GameEngine();
        return (e, new HeadlessHost(e, dt));
    }

    [Fact]
    public void One_frame_runs_in_lifecycle_order_and_teardown_follows()
    {
        var (engine, host) = New();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        Assert.Empty(r.Calls); // a detached object does nothing yet
        engine.Spawn(o);
        Assert.Equal(new[] { "created", "enabled" }, r.Calls);
        host.Step();
        Assert.Equal(new[] { "created", "enabled", "first", "physics", "frame", "after" }, r.Calls);
        r.Calls.Clear();
        engine.Destroy(o);
        host.Step();
        Assert.Equal(new[] { "disabled", "destroyed" }, r.Calls);
        Assert.Equal(0, engine.LiveObjectCount);
    }

    [Fact]
    public void Inactive_objects_and_disabled_behaviours_get_no_steps()
    {
        var (engine, host) = New();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var r = child.AddComponent<Recorder>();
        // Switched off before the spawn, the parent keeps the child inactive in the hierarchy
        // although the child's own flag stays on.
        parent.SetActive(false);
        engine.Spawn(parent);
        host.Step(3);
        Assert.Empty(r.Calls); // never active: not even created

        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "created", "enabled", "first", "physics", "frame", "after" }, r.Calls);

        r.Calls.Clear();
        r.Enabled = false;
        host.Step(2);
        Assert.Equal(new[] { "disabled" }, r.Calls);
        Assert.True(child.ActiveInHierarchy);

        r.Calls.Clear();
        // Both switches come before the step, so the behaviour is enabled and disabled again
        // without getting a frame. Neither "created" nor "first" is repeated.
        r.Enabled = true;
        parent.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "enabled", "disabled" }, r.Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Objects_created_during_a_frame_start_in_the_next_one()
    {
        var (engine, host) = New();
        Recorder? spawned = null;
        var spawner = new SceneObject("spawner");
        var s = spawner.AddComponent<Recorder>();
        s.OnFrameDo = self =>
        {
            // Without this guard the spawner would add another object in every frame, and the
            // variable would point to the newest one.
            if (spawned != null) return;
            var o = new SceneObject("new");
            spawned = o.AddComponent<Recorder>();
            engine.Spawn(o);
        };
        engine.Spawn(spawner);
        host.Step();
        Assert.NotNull(spawned);
        Assert.Equal(new[] { "created", "enabled" }, spawned!.Calls);
        host.Step();
        Assert.Equal(new[] { "created", "enabled", "first", "physics", "frame", "after" }, spawned.Calls);
    }

    [Theory]
    [InlineData(1f / 60f, 120, 100)]  // 2 s of 60 fps frames: 100 steps of 0.02 s
    [InlineData(1f / 30f, 60, 100)]
    [InlineData(0.05f, 40, 100)]
    [InlineData(1f / 144f, 288, 100)]
    public void Physics_steps_keep_the_fixed_rate_whatever_the_frame_time(float dt, int frames, int expectedSteps)
    {
        var (engine, host) = New(dt);
        var r = new SceneObject("a").AddComponent<Recorder>();
        engine.Spawn(r.SceneObject);
        host.Step(frames);
        // One step of slack either way, because summed float frame times can land just short of a
        // multiple of 0.02 s or just past it.
        Assert.InRange(r.Count("physics"), expectedSteps - 1, expectedSteps + 1);
        Assert.Equal(frames, r.Count("frame"));
    }

    [Fact]
    public void Varying_frame_times_still_average_to_the_fixed_rate_and_time_scale_zero_stops_physics()
    {
        var (engine, host) = New();
        var r = new SceneObject("a").AddComponent<Recorder>();
        engine.Spawn(r.SceneObject);
        var rng = new Random(3);
        double total = 0;
        for (int i = 0; i < 300; i++)
        {
            // Frame times run from 0.005 to 0.055 s, so a single frame may cover anything from no
            // fixed step to three. The seed is fixed, which makes each run use the same sequence.
            host.FrameTime = 0.005f + (float)rng.NextDouble() * 0.05f;
            total += host.FrameTime;
            host.Step();
        }
        Assert.InRange(r.Count("physics"), (int)(total / 0.02) - 1, (int)(total / 0.02) + 1);

        int before = r.Count("physics"), frames = r.Count("frame");
        engine.Clock.Scale = 0f;
        host.Step(30);
        Assert.Equal(before, r.Count("physics"));
        Assert.Equal(frames + 30, r.Count("frame")); // the frame loop goes on
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_a_delayed_destroy_waits_game_time()
    {
        var (engine, host) = New(0.1f);
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var rc = child.AddComponent<Recorder>();
        engine.Spawn(parent);
        host.Step();
        engine.Destroy(parent, 1f);
        // Nine steps of 0.1 s make 0.9 s, still short of the 1 s delay.
        host.Step(9);
        Assert.False(child.IsDestroyed);
        engine.Clock.Scale = 0f;
        host.Step(50);
        Assert.False(child.IsDestroyed); // game time is frozen
        engine.Clock.Scale = 1f;
        // The 50 frozen steps added no game time, so these two bring it from 0.9 to 1.1 s, past
        // the delay even with rounding.
        host.Step(2);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The child goes down with its parent, and its teardown hook must run only once.
        Assert.Equal(1, rc.Count("destroyed"));
        Assert.Null(engine.FindByName("c"));
    }

    /// <summary>
    /// Logs its name when shut down and then runs an optional action with the engine, so a test can
    /// add a system in the middle of the shutdown.
    /// </summary>
    sealed class Closing(List<string> log, string name, int order = 0, Action<GameEngine>? onShutdown = null) : EngineSystem
    {
        public override int Order => order;
        public override void Shutdown()
        {
            log.Add(name);
            onShutdown?.Invoke(Engine!);
        }
    }

    [Fact]
    public void Disposing_shuts_down_every_system_once_including_one_a_shutdown_brings_up()
    {
        var log = new List<string>();
        var engine = new GameEngine();
        // The late one sorts first, before the system whose shutdown adds it.
        engine.AddSystem(new Closing(log, "saver", order: 5, onShutdown: e => e.AddSystem(new Closing(log, "store", order: -5))));
        engine.AddSystem(new Closing(log, "audio", order: 9));
        engine.Dispose();
        // Saver (5) goes before audio (9). Store (-5) sorts ahead of both and shifts them by one
        // place, so a plain walk by index would meet saver twice. Each name must appear once, with
        // the late one last.
        Assert.Equal(new[] { "saver", "audio", "store" }, log);
    }

    [Fact]
    public void An_engine_given_no_data_folder_has_its_own_and_removes_only_that_one()
    {
        var a = new GameEngine();
        var b = new GameEngine();
        Assert.NotEqual(a.DataFolder, b.DataFolder);
        Directory.CreateDirectory(a.DataFolder);
        File.WriteAllText(Path.Combine(a.DataFolder, "settings.json"), "{}");
        a.Dispose();
        Assert.False(Directory.Exists(a.DataFolder));

        using var set = new Korvane.TestSupport.TempFolder();
        File.WriteAllText(Path.Combine(set.Path, "settings.json"), "{}");
        // A folder assigned from outside belongs to the caller, so disposing the engine must leave
        // it and its file in place.
        b.DataFolder = set.Path;
        b.Dispose();
        Assert.True(File.Exists(Path.Combine(set.Path, "settings.json")));
    }
}
