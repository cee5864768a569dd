/*
 * The tests build small animation graphs in code, play them on a rig of scene objects and check
 * what the AnimationController did to states, bones, events and root motion. Most go through Rig,
 * which attaches the controller and a Listener to the root and spawns it in a new engine. Time
 * moves only when a test calls Step or StepSeconds on the HeadlessHost, by a frame length the test
 * chooses, so the expected angles and counts can be worked out by hand. Parameters set between
 * steps are acted on in the next step. Clips find bones by scene object name and Listener
 * operations by method name, so those strings must match.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Animation;

public class AnimationControllerTests
{
    /// <summary>Counts the operations clips call on it.</summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// A plain counter, so that receiving this event allocates nothing:
        /// Steady_animation_allocates_nothing fires it while measuring, and a growing list would
        /// spoil the result.
        /// </summary>
        public int Steps;
        public int Lands;
        /// <summary>
        /// Clips reach these methods through the name given to Event, such as "Step" or "Land".
        /// Renaming one means changing those strings too.
        /// </summary>
        public void Step() => Steps++;
        public void Land() => Lands++;
        public void Tick() => Calls.Add("tick");
        public void Done() => Calls.Add("done");
    }

    /// <summary>A rig root with a chain Hips/Arm/Hand so clips have bones to move.</summary>
    static (GameEngine engine, HeadlessHost host, SceneObject root, AnimationController ctl, Listener ears) Rig(AnimationGraph g, float frame = 1f / 60f)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, frame);
        var root = new SceneObject("Root");
        // At rest the hand is at (0.2, 0.8, 0): the hips at height 1, the arm 0.4 above them, then
        // two bones of 0.3 hanging down. The two bones give the arm a reach of 0.6, which the
        // reach tests depend on.
        var hips = new SceneObject("Hips", root);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        var arm = new SceneObject("Arm", hips);
        arm.Transform.LocalPosition = new Vector3(0.2f, 0.4f, 0);
        var fore = new SceneObject("Fore", arm);
        fore.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var hand = new SceneObject("Hand", fore);
        hand.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var ctl = root.AddComponent(new AnimationController(g));
        var ears = root.AddComponent<Listener>();
        // The controller and the listener are attached before the spawn, so both are present from
        // the first step.
        engine.Spawn(root);
        return (engine, host, root, ctl, ears);
    }

    /// <summary>
    /// The keys hold a zero rotation at both ends, so the clip leaves the pose alone and only its
    /// name and length matter to the tests.
    /// </summary>
    static AnimationClip Loop(string name, float len = 1f) =>
        new AnimationClip(name, len, loops: true).Key("Hips", 0, Vector3.Zero).Key("Hips", len, Vector3.Zero);

    static AnimationGraph Locomotion()
    {
        var g = new AnimationGraph("test").AddFloat("Forward").AddBool("IsCrouch").AddInt("WeaponMode").AddTrigger("Jump").AddTrigger("Die");
        var b = g.Base;
        var idle = b.AddState("Idle", Loop("idle"));
        var walk = b.AddState("Walk", Loop("walk"));
        var crouch = b.AddState("Crouch", Loop("crouch"));
        var armed = b.AddState("Armed", Loop("armed"));
        // Not looping and half a second long, so it can finish and hand over to Idle by exit time.
        var jump = b.AddState("Jump", new AnimationClip("jump", 0.5f, loops: false).Key("Hips", 0.5f, new Vector3(10, 0, 0)));
        var die = b.AddState("Die", new AnimationClip("die", 1f, loops: false).Key("Hips", 1f, new Vector3(-90, 0, 0)));
        // Keeps the any-state transitions from leaving Die. Since no transition of its own leads
        // out either, Die is final in this graph.
        die.AcceptsAnyStateTransitions = false;
        // Both directions test strictly against 0.5, so a value of exactly 0.5 fires neither and
        // the current state stays.
        idle.To(walk, 0.1f).When("Forward", ConditionTest.Greater, 0.5f);
        walk.To(idle, 0.1f).When("Forward", ConditionTest.Less, 0.5f);
        idle.To(crouch).WhenTrue("IsCrouch");
        crouch.To(idle).WhenFalse("IsCrouch");
        // Zero already means Armed here. Tests that need Idle therefore set WeaponMode to -1
        // before their first step.
        idle.To(armed).When("WeaponMode", ConditionTest.Equal, 0);
        armed.To(idle).When("WeaponMode", ConditionTest.Equal, -1);
        b.FromAnyState(jump, 0.05f).OnTrigger("Jump");
        // Exit time is a fraction of the clip and not seconds: 1 means the end of the 0.5 s jump,
        // so Idle follows after half a second.
        jump.To(idle, 0.1f).AfterExitTime(1f);
        b.FromAnyState(die, 0.1f).OnTrigger("Die");
        g.Base.DefaultState = idle;
        return g;
    }

    /// <summary>
    /// Each row holds a label shown on failure, one change to make to a controller resting in Idle,
    /// and the state expected a single step later. The rows that expect Idle check that a near miss
    /// does not move it.
    /// </summary>
    public static TheoryData<string, Action<AnimationController>, string> Changes => new()
    {
        { "float above threshold", c => c.SetFloat("Forward", 1f), "Walk" },
        { "float at threshold stays", c => c.SetFloat("Forward", 0.5f), "Idle" },
        { "bool", c => c.SetBool("IsCrouch", true), "Crouch" },
        { "int equal", c => c.SetInteger("WeaponMode", 0), "Armed" },
        { "int other value", c => c.SetInteger("WeaponMode", 3), "Idle" },
        { "trigger from any state", c => c.SetTrigger("Jump"), "Jump" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Parameters_move_between_states(string what, Action<AnimationController> set, string expected)
    {
        var (_, host, _, ctl, _) = Rig(Locomotion());
        ctl.SetInteger("WeaponMode", -1);
        // Three steps without any change show that the controller rests in Idle, so the later move
        // can only come from the row's setter.
        host.Step(3);
        Assert.Equal("Idle", ctl.CurrentStateName());
        set(ctl);
        host.Step();
        Assert.True(expected == ctl.CurrentStateName(), what);
    }

    [Fact]
    public void Back_and_forth_on_a_float_and_the_fade_ends()
    {
        var (_, host, _, ctl, _) = Rig(Locomotion());
        ctl.SetInteger("WeaponMode", -1);
        ctl.SetFloat("Forward", 1f);
        host.Step();
        // The target state becomes the current one as soon as the transition starts, while the
        // fade is still running.
        Assert.Equal("Walk", ctl.CurrentStateName());
        Assert.True(ctl.IsInTransition());
        // Ten steps are about 0.17 s, enough to end the fade.
        host.Step(10); // 0.1 s fade
        Assert.False(ctl.IsInTransition());
        ctl.SetFloat("Forward", 0f);
        host.Step();
        Assert.Equal("Idle", ctl.CurrentStateName());
    }

    [Fact]
    public void Triggers_are_consumed_once_and_wait_until_used()
    {
        var (_, host, _, ctl, _) = Rig(Locomotion());
        ctl.SetInteger("WeaponMode", -1);
        host.Step();
        ctl.SetTrigger("Jump");
        host.Step();
        Assert.Equal("Jump", ctl.CurrentStateName());
        // Taking the transition clears the trigger; otherwise the any-state transition could fire
        // again after the jump.
        Assert.False(ctl.IsTriggerSet("Jump"));
        host.StepSeconds(0.6f); // the jump clip ends and exits by time
        Assert.Equal("Idle", ctl.CurrentStateName());

        // Death cannot be left through any-state transitions, so a trigger set there waits.
        ctl.SetTrigger("Die");
        host.Step();
        Assert.Equal("Die", ctl.CurrentStateName());
        ctl.SetTrigger("Jump");
        // Half a second passes without the trigger being used or dropped; only ResetTrigger below
        // clears it.
        host.Step(30);
        Assert.Equal("Die", ctl.CurrentStateName());
        Assert.True(ctl.IsTriggerSet("Jump"));
        ctl.ResetTrigger("Jump");
        Assert.False(ctl.IsTriggerSet("Jump"));
    }

    [Fact]
    public void One_trigger_moves_every_layer_that_tests_it_and_upper_layers_cover_only_their_bones()
    {
        var g = new AnimationGraph("layers").AddTrigger("Wave");
        // No default state is named in this graph, and each layer starts in the state added to it
        // first: Stand here and Off in the arms layer.
        g.Base.AddState("Stand", new AnimationClip("stand", 1f, true).Key("Hips", 0, new Vector3(0, 30, 0)).Key("Arm", 0, new Vector3(-10, 0, 0)));
        // Keys only the hips, so the 90 degrees found on the arm later must come from the upper
        // layer.
        var legs = g.Base.AddState("Step", new AnimationClip("step", 1f, true).Key("Hips", 0, new Vector3(0, 60, 0)));
        g.Base.FromAnyState(legs, 0f).OnTrigger("Wave");
        // Full weight, limited to the Arm bone. The Wave clip keys the hips as well, to prove that
        // the mask keeps that key out.
        var arms = g.AddLayer("Arms", 1f, new[] { "Arm" });
        arms.AddState("Off", (Motion?)null);
        var wave = arms.AddState("Wave", new AnimationClip("wave", 1f, true).Key("Arm", 0, new Vector3(-90, 0, 0)).Key("Hips", 0, new Vector3(0, -45, 0)));
        arms.FromAnyState(wave, 0f).OnTrigger("Wave");
        var (_, host, root, ctl, _) = Rig(g);
        var arm = root.Transform.FindDeep("Arm")!;
        host.Step();
        Assert.Equal(10f, Transform.Angle(Quaternion.Identity, arm.LocalRotation), 1); // an empty upper state shows the base
        ctl.SetTrigger("Wave");
        host.Step();
        Assert.Equal("Step", ctl.CurrentStateName(0));
        Assert.Equal("Wave", ctl.CurrentStateName(1));
        // Both layers have moved on the one trigger before it is cleared. Clearing it after the
        // base layer's transition would have left the arms in Off.
        Assert.False(ctl.IsTriggerSet("Wave"));
        host.Step();
        Assert.Equal(90f, Transform.Angle(Quaternion.Identity, arm.LocalRotation), 1);
        var hips = root.Transform.FindDeep("Hips")!;
        Assert.Equal(60f, Transform.Angle(Quaternion.Identity, hips.LocalRotation), 1); // hips are not in the arms mask
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_change_nothing()
    {
        var (engine, host, _, ctl, _) = Rig(Locomotion());
        ctl.SetFloat("Nope", 1f);
        ctl.SetFloat("Nope", 2f);
        ctl.SetBool("Forward", true); // wrong kind
        host.Step();
        // Three bad calls give two warnings: one for the unknown name, although it was set twice,
        // and one for setting a float as a bool.
        Assert.Equal(2, engine.Log.WarningCount);
        Assert.Equal(0f, ctl.GetFloat("Forward"));
        // Counts the bytes allocated by this thread alone, so work on other threads cannot disturb
        // the exact zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) ctl.SetFloat("Nope", i); // a typo in per-frame code costs nothing after the first warning
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, engine.Log.WarningCount);
    }

    /// <summary>
    /// Builds a graph with a single state whose clip carries the given events. The "Again" trigger
    /// leads back into that same state, which needs CanRestartTarget because the state is already
    /// playing.
    /// </summary>
    static AnimationGraph Ticking(bool loops, float len, params (float t, string op)[] events)
    {
        var clip = new AnimationClip("tick", len, loops).Key("Hips", 0, Vector3.Zero);
        foreach (var (t, op) in events) clip.Event(t, op);
        var g = new AnimationGraph("ticks").AddTrigger("Again");
        var s = g.Base.AddState("Tick", clip);
        g.Base.FromAnyState(s, 0f).OnTrigger("Again").CanRestartTarget = true;
        return g;
    }

    [Theory]
    [InlineData(1f / 60f, 140)] // 2.33 s
    [InlineData(0.1f, 23)]
    [InlineData(0.7f, 4)] // 2.8 s, frames longer than half a pass
    [InlineData(2.3f, 1)] // one frame over more than two passes
    public void Looping_events_fire_once_per_pass(float frame, int frames)
    {
        var (engine, host, _, _, ears) = Rig(Ticking(true, 1f, (0f, "Step"), (0.5f, "Land"), (1f, "Tick")), frame);
        // The longest frame here is 2.3 s, so the clock's limit is raised well above it; a
        // shortened frame would spoil the expected counts.
        engine.Clock.MaxDelta = 10f;
        host.Step(frames);
        float t = frame * frames;
        // For 2.3 s this gives floor(2.3) + 1 = 3, for the events at 0, 1 and 2. The half-way
        // event gets floor(1.8) + 1 = 2, at 0.5 and 1.5. At 2.8 s the half-way count rises to 3.
        // The total times stay clear of whole and half seconds, so rounding cannot tip a floor.
        int passesFromZero = (int)MathF.Floor(t) + 1;     // events at 0 (and at the end, which is the start of the next pass)
        int passesFromHalf = (int)MathF.Floor(t - 0.5f) + 1;
        Assert.Equal(passesFromZero, ears.Steps);
        // Tick is the only operation in this graph that writes to Calls, so the length of the list
        // is its count.
        Assert.Equal(passesFromZero, ears.Calls.Count);
        Assert.Equal(passesFromHalf, ears.Lands);
    }

    [Fact]
    public void A_clip_that_does_not_loop_fires_its_end_event_once_per_play()
    {
        var (_, host, _, ctl, ears) = Rig(Ticking(false, 0.5f, (0.5f, "Done"), (0.25f, "Land")));
        // Two seconds are four times the clip's length, so an event that repeated while the last
        // pose is held would be counted more than once.
        host.StepSeconds(2f);
        Assert.Equal(new[] { "done" }, ears.Calls);
        Assert.Equal(1, ears.Lands);
        ctl.SetTrigger("Again"); // the state restarts: one more pass
        host.StepSeconds(2f);
        Assert.Equal(new[] { "done", "done" }, ears.Calls);
        Assert.Equal(2, ears.Lands);
    }

    [Fact]
    public void Events_of_a_state_fading_out_still_fire()
    {
        // Reload-like: exits at 80 % with a long fade, its end event must still be heard.
        var g = new AnimationGraph("reload");
        var idle = g.Base.AddState("Idle", Loop("idle"));
        // The end event is at 1 s, later than the exit at 0.8 s, so it can only fire while the
        // clip is fading out.
        var reload = g.Base.AddState("Reload", new AnimationClip("reload", 1f, false).Key("Arm", 1f, new Vector3(30, 0, 0)).Event(1f, "Done"));
        // Idle was added first, so Reload has to be named as the starting state.
        g.Base.DefaultState = reload;
        reload.To(idle, 0.5f).AfterExitTime(0.8f);
        var (_, host, _, ctl, ears) = Rig(g);
        // At 0.85 s Reload has been left but its end is not yet reached, so nothing may have been
        // heard.
        host.StepSeconds(0.85f);
        Assert.Equal("Idle", ctl.CurrentStateName());
        Assert.Empty(ears.Calls);
        // Now at about 1.15 s: past the event at 1 s and still inside the fade, which runs from
        // 0.8 to 1.3 s.
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "done" }, ears.Calls);
    }

    /// <summary>
    /// Writes down the order in which the engine's frame hook, clip events and after-frame hook
    /// run. Ctl must be set before the first step, because both hooks use it without a null check.
    /// </summary>
    sealed class Order : Behaviour
    {
        public readonly List<string> Seen = new();
        public AnimationController? Ctl;
        /// <summary>
        /// Sets the trigger in every frame. Only the first one is used, since no transition out of
        /// B tests it.
        /// </summary>
        protected override void OnFrame() { Seen.Add("frame"); Ctl!.SetTrigger("Go"); }
        protected override void OnAfterFrame() => Seen.Add("after:" + Ctl!.CurrentStateName());
        public void Hit() => Seen.Add("event");
    }

    [Fact]
    public void Animation_runs_between_frame_and_after_frame_steps()
    {
        var g = new AnimationGraph("order").AddTrigger("Go");
        var a = g.Base.AddState("A", Loop("a"));
        var b = g.Base.AddState("B", new AnimationClip("b", 1f, false).Key("Hips", 0, Vector3.Zero).Event(0f, "Hit"));
        a.To(b, 0f).OnTrigger("Go");
        var (_, host, root, ctl, _) = Rig(g);
        var order = root.AddComponent(new Order { Ctl = ctl });
        host.Step(); // the trigger set in the frame step is taken in the same frame
        // The after-frame hook already sees B, so the controller ran after OnFrame and before
        // OnAfterFrame. B's event at time 0 is not heard in the frame that enters B.
        Assert.Equal(new[] { "frame", "after:B" }, order.Seen);
        host.Step();
        // The event arrives in B's first full frame, again between the two hooks.
        Assert.Equal(new[] { "frame", "after:B", "frame", "event", "after:B" }, order.Seen);
    }

    [Fact]
    public void Clips_pose_bones_from_their_rest_pose_and_disabled_controllers_hold_still()
    {
        var g = new AnimationGraph("pose");
        // Position keys are offsets from the rest position: hips resting at 1 with a key of -0.5
        // end at 0.5, and half way through at 0.75.
        g.Base.AddState("Bend", new AnimationClip("bend", 1f, false).Key("Arm", 0f, Vector3.Zero).Key("Arm", 1f, new Vector3(-90, 0, 0))
            .KeyPosition("Hips", 0f, Vector3.Zero).KeyPosition("Hips", 1f, new Vector3(0, -0.5f, 0)));
        // Frames of a quarter second make two steps exactly half of the one-second clip.
        var (_, host, root, ctl, _) = Rig(g, 0.25f);
        var arm = root.Transform.FindDeep("Arm")!;
        var hips = root.Transform.FindDeep("Hips")!;
        host.Step(2); // half way
        Assert.Equal(45f, Transform.Angle(Quaternion.Identity, arm.LocalRotation), 1);
        Assert.Equal(0.75f, hips.LocalPosition.Y, 3);
        ctl.Enabled = false;
        // Four more steps would have finished the clip, so the unchanged angle and time show that
        // a disabled controller does not advance.
        host.Step(4);
        Assert.Equal(45f, Transform.Angle(Quaternion.Identity, arm.LocalRotation), 1);
        Assert.Equal(0.5f, ctl.NormalizedTime(), 3);
        ctl.Enabled = true;
        // The clip goes on from the half, is done after two of these steps and holds its last pose
        // for the rest.
        host.Step(4);
        Assert.Equal(90f, Transform.Angle(Quaternion.Identity, arm.LocalRotation), 1);

        // A forward swing of -90° about +X points the hanging forearm's end forwards (+Z).
        var hand = root.Transform.FindDeep("Hand")!;
        // The arm and forearm together are 0.6 long, so swung fully forwards the hand is about 0.6
        // ahead.
        Assert.True(hand.Position.Z > 0.5f);
        Assert.Equal(0.5f, hips.LocalPosition.Y, 3);

        // Another graph starts from the true rest pose, not from where the last one left the bones.
        var other = new AnimationGraph("other");
        other.Base.AddState("Lift", new AnimationClip("lift", 1f, true).Key("Arm", 0, new Vector3(-30, 0, 0)));
        // The graph is replaced while the rig is live. The new clip has no key for the hips, so
        // their return to height 1 must come from the controller restoring the rest pose.
        ctl.Graph = other;
        host.Step();
        Assert.Equal(30f, Transform.Angle(Quaternion.Identity, arm.LocalRotation), 1);
        Assert.Equal(1f, hips.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_clip_can_move_the_animated_object_itself()
    {
        // Props (a case lid, a helicopter taking off) animate their own transform by naming it.
        var e = new GameEngine();
        var host = new HeadlessHost(e, 0.1f);
        var lid = new SceneObject("Lid");
        lid.Transform.LocalPosition = new Vector3(2, 1, 0);
        var g = new AnimationGraph("lid");
        g.Base.AddState("Open", new AnimationClip("open", 1f, false).Key("Lid", 0, Vector3.Zero).Key("Lid", 1f, new Vector3(-100, 0, 0))
            .KeyPosition("Lid", 0, Vector3.Zero).KeyPosition("Lid", 1f, new Vector3(0, 3, 0)));
        lid.AddComponent(new AnimationController(g));
        e.Spawn(lid);
        // 1.5 s for a clip of one second, so the end pose is being held when it is checked.
        host.Step(15);
        Assert.Equal(100f, Transform.Angle(Quaternion.Identity, lid.Transform.LocalRotation), 1);
        // The rest position (2, 1, 0) plus the offset (0, 3, 0): the key is added to where the
        // object stood and does not replace it.
        Assert.Equal(new Vector3(2, 4, 0), lid.Transform.LocalPosition);
    }

    static AnimationGraph Walking()
    {
        var g = new AnimationGraph("walking").AddFloat("Forward").AddFloat("Strafe");
        var idle = Loop("idle");
        var walk = Loop("walk", 1.1f);
        // Root velocity is in units per second along the object's own axes, +Z being forward and
        // +X right. The keys do not move the hips, so all travel comes from this value.
        walk.RootVelocity = new Vector3(0, 0, 1.5f);
        var run = Loop("run", 0.7f);
        run.RootVelocity = new Vector3(0, 0, 4f);
        var right = Loop("right", 1f);
        right.RootVelocity = new Vector3(1.2f, 0, 0);
        var turn = new AnimationClip("turn", 1f, true) { RootTurnRate = 90f }.Key("Hips", 0, Vector3.Zero);
        g.AddBool("Turning");
        // The first parameter gives a clip's x and the second its y, so walking is at Forward 1,
        // running at Forward 2 and the side step at Strafe 1.
        var loco = g.Base.AddState("Move", new BlendMotion("move", "Strafe", "Forward").Add(idle, 0, 0).Add(walk, 0, 1).Add(run, 0, 2).Add(right, 1, 0));
        var t = g.Base.AddState("Turn", turn);
        loco.To(t, 0f).WhenTrue("Turning");
        return g;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1.5f)]
    [InlineData(2f, 0f, 0f, 4f)]
    [InlineData(1.5f, 0f, 0f, 2.75f)] // half way between walk and run
    [InlineData(0f, 1f, 1.2f, 0f)]
    public void Root_motion_follows_the_blended_clips(float forward, float strafe, float vx, float vz)
    {
        var (_, host, root, ctl, _) = Rig(Walking(), 0.02f);
        ctl.ApplyRootMotion = true;
        root.Transform.Rotation = Transform.FromEuler(0, 90, 0); // facing +X: local forward is world +X
        ctl.SetFloat("Forward", forward);
        ctl.SetFloat("Strafe", strafe);
        host.Step(100); // 2 s
        var p = root.Transform.Position;
        // Facing +X, local forward is world +X and local right is world -Z. Walking for 2 s at 1.5
        // gives X = 3; the side step at 1.2 gives Z = -2.4, hence the minus sign below.
        Assert.Equal(vz * 2f, p.X, 2);
        Assert.Equal(-vx * 2f, p.Z, 2);
        // Velocity is in world axes: the forward speed is found on X because of the turn, not on
        // Z.
        Assert.Equal(vz, ctl.Velocity.X, 3);
    }

    [Fact]
    public void Root_motion_goes_to_the_handler_when_one_is_set()
    {
        var (_, host, root, ctl, _) = Rig(Walking(), 0.02f);
        var moved = Vector3.Zero;
        float turned = 0f;
        ctl.ApplyRootMotion = true;
        // The handler receives each frame's movement and turn, and the test adds them up: 50
        // frames of 0.02 s at 1.5 per second make 1.5.
        ctl.RootMotionHandler = (dp, dq) => { moved += dp; turned += Transform.Angle(Quaternion.Identity, dq); };
        ctl.SetFloat("Forward", 1f);
        host.Step(50);
        Assert.Equal(1.5f, moved.Z, 2);
        Assert.Equal(Vector3.Zero, root.Transform.Position); // the handler moves the body, not the controller
        // The walk clip has no turn rate, so the turn total is still zero at this point. One
        // second at 90 degrees per second then brings it to 90.
        ctl.SetBool("Turning", true);
        host.Step(50);
        Assert.Equal(90f, turned, 0);

        ctl.ApplyRootMotion = false; // deltas are still reported
        host.Step();
        Assert.Equal(90f * 0.02f, Transform.Angle(Quaternion.Identity, ctl.DeltaRotation), 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, 1f, 1)]
    [InlineData(0f, 2f, 2)]
    [InlineData(1f, 0f, 3)]
    public void A_blend_point_on_a_clip_plays_that_clip_alone(float x, float y, int which)
    {
        // The same layout as in Walking: idle, walk, run and right, in that order.
        var pts = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 2), new Vector2(1, 0) };
        var w = new float[4];
        BlendMotion.Weights(pts, new Vector2(x, y), w);
        for (int i = 0; i < 4; i++) Assert.Equal(i == which ? 1f : 0f, w[i], 4);
        // Reuses the array, so the call must overwrite each weight from the first result. For the
        // run case w[2] held 1 before and has to be 0 afterwards.
        BlendMotion.Weights(pts, new Vector2(0.3f, 0.6f), w);
        Assert.Equal(1f, w.Sum(), 4);
        Assert.All(w, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(0f, w[2], 4); // the run clip is no neighbour of a slow point
    }

    [Fact]
    public void Left_hand_reaches_a_target_and_weight_zero_keeps_the_pose()
    {
        var g = new AnimationGraph("arm");
        g.Base.AddState("Hold", new AnimationClip("hold", 1f, true).Key("Arm", 0, new Vector3(-20, 0, 0)).Key("Fore", 0, new Vector3(-30, 0, 0)).Key("Hand", 0, Vector3.Zero));
        var (_, host, root, ctl, _) = Rig(g);
        var arm = root.Transform.FindDeep("Arm")!;
        var fore = root.Transform.FindDeep("Fore")!;
        var hand = root.Transform.FindDeep("Hand")!;
        ctl.LeftHand.Bind(arm, fore, hand);
        host.Step();
        // Taken after one step with no weight set, so this is the clip's own pose. The keys are
        // constant, so the last check can compare against it at a later time.
        var rest = hand.Position;
        // About 0.42 from the shoulder, within the 0.6 the two bones can span, so the hand can get
        // there exactly.
        var goal = arm.Position + new Vector3(0.1f, -0.2f, 0.35f);
        var goalRot = Transform.FromEuler(0, 40, 0);
        // The event is raised in each frame, so the target is set anew every time, before the arm
        // is solved.
        ctl.Reaching += c => { c.LeftHand.TargetPosition = goal; c.LeftHand.TargetRotation = goalRot; };
        ctl.LeftHand.SetWeight(1f);
        host.Step();
        Assert.True(Vector3.Distance(goal, hand.Position) < 1e-3f, $"hand at {hand.Position}, goal {goal}");
        Assert.True(Transform.Angle(goalRot, hand.Rotation) < 0.5f);
        Assert.Equal(0.3f, Vector3.Distance(arm.Position, fore.Position), 3); // bones keep their lengths
        Assert.Equal(0.3f, Vector3.Distance(fore.Position, hand.Position), 3);

        var far = arm.Position + new Vector3(0, 0, 5f); // out of reach: the arm points at it
        // Handlers run in the order they were added, so this one overrides the goal set by the
        // first.
        ctl.Reaching += c => c.LeftHand.TargetPosition = far;
        host.Step();
        // A dot product above 0.99 allows about 8 degrees between the arm's direction and the way
        // to the target.
        Assert.True(Vector3.Dot(Vector3.Normalize(hand.Position - arm.Position), Vector3.UnitZ) > 0.99f);

        // The handlers still set a far target in the next step; the weight alone must stop the
        // reach.
        ctl.LeftHand.SetWeight(0f);
        host.Step();
        Assert.True(Vector3.Distance(rest, hand.Position) < 1e-4f);
    }

    [Fact]
    public void Bones_turned_in_the_posed_hook_are_followed_by_the_reach()
    {
        var g = new AnimationGraph("aim");
        // The hips need their key here: the clip then sets their rotation again in every frame,
        // before the Posed handler multiplies its turn onto it.
        g.Base.AddState("Hold", new AnimationClip("hold", 1f, true).Key("Hips", 0, Vector3.Zero).Key("Arm", 0, new Vector3(-20, 0, 0)).Key("Fore", 0, new Vector3(-30, 0, 0)).Key("Hand", 0, Vector3.Zero));
        var (_, host, root, ctl, _) = Rig(g);
        var hips = root.Transform.FindDeep("Hips")!;
        var arm = root.Transform.FindDeep("Arm")!;
        var hand = root.Transform.FindDeep("Hand")!;
        ctl.LeftHand.Bind(arm, root.Transform.FindDeep("Fore"), hand);
        var order = new List<string>();
        Vector3 goal = default;
        ctl.Posed += c => { order.Add("posed"); hips.LocalRotation = hips.LocalRotation * Transform.FromEuler(0, 40, 0); };
        ctl.Reaching += c =>
        {
            order.Add("reach");
            // The hips turn in the earlier hook carries the shoulder along, so the goal must be
            // computed here. It lies about 0.43 from the shoulder, within reach.
            goal = arm.Position + new Vector3(0.05f, -0.3f, 0.3f); // where the shoulder is after the turn
            c.LeftHand.TargetPosition = goal;
            c.LeftHand.PositionWeight = 1f;
        };
        host.Step(3);
        // Both hooks run once per frame, with posing first. The other way round, the later turn
        // would carry the hand off its goal.
        Assert.Equal(new[] { "posed", "reach", "posed", "reach", "posed", "reach" }, order);
        Assert.Equal(40f, Transform.Angle(Quaternion.Identity, hips.LocalRotation), 1); // the turn does not pile up
        Assert.True(Vector3.Distance(goal, hand.Position) < 1e-3f);
    }

    [Fact]
    public void Steady_animation_allocates_nothing()
    {
        var g = Walking();
        var (engine, host, root, ctl, ears) = Rig(g);
        var clipWithSteps = new AnimationClip("steps", 0.5f, true).Key("Hips", 0f, Vector3.Zero).Key("Hips", 0.25f, new Vector3(5, 0, 0)).Event(0.1f, "Step");
        var g2 = new AnimationGraph("steps").AddFloat("Forward").AddTrigger("Again");
        // One clip sits at both blend points, and with no x parameter the blend depends on Forward
        // alone. The changing value below thus keeps the blending busy.
        var st = g2.Base.AddState("S", new BlendMotion("b", null, "Forward").Add(clipWithSteps, 0, 0).Add(clipWithSteps, 0, 1));
        g2.Base.FromAnyState(st, 0.2f).OnTrigger("Again").CanRestartTarget = true;
        ctl.Graph = g2;
        ctl.ApplyRootMotion = true;
        ctl.LeftHand.Bind(root.Transform.FindDeep("Arm"), root.Transform.FindDeep("Fore"), root.Transform.FindDeep("Hand"));
        ctl.LeftHand.SetWeight(1f);
        ctl.LeftHand.TargetPosition = new Vector3(0.3f, 1.1f, 0.3f);
        // Two seconds of warm-up, so that work done only once, such as taking up the new graph, is
        // over before the measuring begins.
        host.Step(120);
        int i = 0;
        int allocating = Korvane.TestSupport.Measure.AllocatingCalls(120, () =>
        {
            // Runs through 0 to 0.9 and starts again, so the blend changes in each frame. The
            // trigger below is set at i = 0, 30, 60 and 90, which brings restarts and their fades
            // into the measured frames.
            ctl.SetFloat("Forward", (i % 10) / 10f);
            if (i++ % 30 == 0) ctl.SetTrigger("Again");
            host.Step();
        });
        // Makes sure events really reached the listener during the run; otherwise the allocation
        // result would say nothing about them.
        Assert.True(ears.Steps >= 4);
        Assert.True(allocating <= 1, $"{allocating} of 120 frames allocated");
        Assert.Equal(0, engine.Log.WarningCount);
    }

    [Fact]
    public void Engines_starting_side_by_side_seal_a_shared_graph_into_one_table()
    {
        // The game builds its graphs once for the process; here eight threads at once take each of many of them up.
        const int threads = 8, bones = 300;
        // Each round needs a new graph, because one that is already sealed would leave the threads
        // nothing to compete for.
        for (int round = 0; round < 40; round++)
        {
            var clip = new AnimationClip("many", 1f, true);
            for (int b = 0; b < bones; b++) clip.Key("Bone" + b, 0f, Vector3.Zero);
            var graph = new AnimationGraph("shared");
            graph.Base.AddState("Stand", clip);
            // Holds each thread until all eight have arrived, so the calls to Seal start as close
            // together as possible.
            using var start = new Barrier(threads);
            var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
            // ToList creates the threads once. Without it, a second pass over the query would
            // build new threads instead of joining the started ones.
            var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
            {
                start.SignalAndWait();
                // An exception that escapes a thread would end the whole test process, so it is
                // collected here. Several threads may add at once, hence the concurrent bag.
                try { graph.Seal(); }
                catch (Exception e) { failures.Add(e); }
            })).ToList();
            // All threads are started before any is joined: the barrier waits for all eight, so
            // joining the first one early would hang.
            workers.ForEach(t => t.Start());
            workers.ForEach(t => t.Join());
            Assert.Empty(failures);
            Assert.True(graph.IsSealed);
            // Sorted, the slots must be exactly 0 to 299. A bone that got no slot, shared one or
            // was entered twice would leave a gap or a repeat.
            var slots = Enumerable.Range(0, bones).Select(b => graph.BoneIndex("Bone" + b)).OrderBy(i => i);
            Assert.Equal(Enumerable.Range(0, bones), slots);
        }
    }
}
