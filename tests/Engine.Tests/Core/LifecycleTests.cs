using System.Collections;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public string Label = "";
        void Rec(string s) => Calls.Add(Label + s);
        protected override void OnCreated() => Rec("created");
        protected override void OnEnabled() => Rec("enabled");
        protected override void OnFirstFrame() => Rec("first");
        protected override void OnFrame() => Rec("frame");
        protected override void OnAfterFrame() => Rec("after");
        protected override void OnPhysicsStep() => Rec("physics");
        protected override void OnDisabled() => Rec("disabled");
        protected override void OnDestroyed() => Rec("destroyed");
    }

    [Fact]
    public void Order_of_one_frame_and_teardown()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 0.02f);
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        Assert.Empty(r.Calls); // detached objects do nothing
        engine.Spawn(o);
        Assert.Equal(new[] { "created", "enabled" }, r.Calls);
        host.Step();
        Assert.Equal(new[] { "created", "enabled", "first", "physics", "frame", "after" }, r.Calls);
        r.Calls.Clear();
        engine.Destroy(o);
        host.Step();
        Assert.Equal(new[] { "disabled", "destroyed" }, r.Calls);
    }
}
