/*
 * Checks that EngineContext.Current follows the engine whose frame is running. The outer engine is
 * made current first, so the probe can see the other one only if Frame switches the context itself
 * and restores it afterwards.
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
