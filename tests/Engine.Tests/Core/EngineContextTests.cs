/*
 * Checks that static code finds the right engine when several exist in one process. Two small
 * behaviours look up their engine or its session state through a static entry point while a frame
 * runs, and the tests compare what they reached with the engine whose Frame was called.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Core;

public class EngineContextTests
{
    sealed class Probe : Behaviour
    {
        public GameEngine? Seen;
        protected override void OnFrame() => Seen = EngineContext.Current;
    }

    [Fact]
    public void Static_code_called_during_a_frame_reaches_the_engine_running_that_frame()
    {
        using var outer = new GameEngine();
        // With outer made current first, the probe would record outer if Frame did not switch the
        // context to its own engine.
        using var scope = EngineContext.Use(outer);
        using var other = new GameEngine();
        var o = new SceneObject("Probe");
        var probe = o.AddComponent(new Probe());
        other.Spawn(o);
        other.Frame(1f / 60f);
        other.Frame(1f / 60f);
        Assert.Same(other, probe.Seen);
        Assert.Same(outer, EngineContext.Current); // and the outer one is back after the frame
    }
}

public class GameSessionTests
{
    sealed class Counter { public int Value; }

    sealed class Bump : Behaviour
    {
        protected override void OnFrame() => GameSession.Of<Counter>().Value++;
    }

    [Fact]
    public void Class_level_state_belongs_to_the_engine_whose_frame_runs()
    {
        using var a = new GameEngine();
        using var b = new GameEngine();
        var oa = new SceneObject("A"); oa.AddComponent(new Bump()); a.Spawn(oa);
        var ob = new SceneObject("B"); ob.AddComponent(new Bump()); b.Spawn(ob);
        // Unequal frame counts, 3 and 1, tell the cases apart: one shared counter would read 4 for
        // both engines.
        for (int i = 0; i < 3; i++) a.Frame(1f / 60f);
        b.Frame(1f / 60f);
        // Each engine counted its own frames; neither saw the other's.
        Assert.Equal(3, a.Session.Get<Counter>().Value);
        Assert.Equal(1, b.Session.Get<Counter>().Value);
        a.Session.Clear();
        Assert.Equal(0, a.Session.Get<Counter>().Value);
    }
}
