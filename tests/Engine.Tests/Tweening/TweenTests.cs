/*
 * Checks the tween system by stepping a headless engine in fixed 1/8 s frames and reading
 * transforms, UI properties and callbacks after a counted number of frames. The scene tests build
 * a Rig, start tweens through its Tweens, advance time with Host.Step and compare with values
 * worked out by hand, so a tween that starts or ends a frame off is caught. The ease tests need no
 * engine and call Eases.Evaluate directly. The last test measures allocation while tweens keep
 * starting and finishing.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Tweening;

public class TweenTests
{
    // 1/8 s frames add up exactly in binary floating point, so "after one second" means after 8 frames.
    sealed class Rig
    {
        public readonly GameEngine Engine = new();
        public readonly HeadlessHost Host;
        public readonly TweenSystem Tweens;
        public Rig()
        {
            Host = new HeadlessHost(Engine, 0.125f);
            Tweens = Engine.Tweens();
        }

        public SceneObject Spawn(string name = "Thing")
        {
            var o = new SceneObject(name);
            Engine.Spawn(o);
            return o;
        }
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the error of all three axes together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Each_kind_of_tween_ends_exactly_on_its_target_and_calls_back_once()
    {
        var r = new Rig();
        var mover = r.Spawn("Mover");
        mover.Transform.LocalPosition = new Vector3(1, 2, 3);
        var scaler = r.Spawn("Scaler");
        scaler.Transform.LocalScale = new Vector3(2, 2, 2);
        var pulser = r.Spawn("Pulser");
        pulser.Transform.LocalScale = new Vector3(2, 3, 1);
        var squash = r.Spawn("Squash");
        // Y starts at zero, so this tween has to grow one axis from nothing while X and Z stay at
        // 1.
        squash.Transform.LocalScale = new Vector3(1, 0, 1);
        var spinner = r.Spawn("Spinner");
        var turner = r.Spawn("Turner");
        var canvas = Ui.Canvas();
        r.Engine.Spawn(canvas);
        var text = Ui.Text(canvas, "Title", "Hi", Vector2.Zero, new Vector2(100, 40), 20, Color.White.WithAlpha(0f));
        var panel = Ui.Element(canvas, "Panel", new Vector2(0, 1000), new Vector2(100, 100));
        // With a UiGroup on the panel, its fade is read back from the group, while the text's fade
        // is read from the text itself.
        var group = panel.SceneObject.AddComponent(new UiGroup());

        int done = 0;
        var fromValue = new List<float>();
        r.Tweens.Move(mover, new Vector3(5, 0, 0), 1f).SetEase(Ease.CubicInOut).OnComplete(() => done++);
        r.Tweens.Scale(scaler, Vector3.One, 1f).SetEase(Ease.BounceOut).OnComplete(() => done++);
        // ScaleBy takes a factor per axis, not a target: (2, 3, 1) times (1.1, 1.1, 1) ends at
        // (2.2, 3.3, 1).
        r.Tweens.ScaleBy(pulser, new Vector3(1.1f, 1.1f, 1f), 1f).OnComplete(() => done++);
        r.Tweens.ScaleAxis(squash, 1, 1f, 1f).SetEase(Ease.BackOut).OnComplete(() => done++);
        // 450 degrees is a full turn plus 90, which is why the Euler angle is expected to read 90
        // at the end.
        r.Tweens.RotateBy(spinner, Vector3.UnitZ, 450f, 1f).OnComplete(() => done++);
        r.Tweens.Rotate(turner, new Vector3(0, 90, 0), 1f).SetEase(Ease.Spring).OnComplete(() => done++);
        r.Tweens.Fade(text.SceneObject, 1f, 1f).OnComplete(() => done++);
        r.Tweens.Fade(panel.SceneObject, 0.25f, 1f).OnComplete(() => done++);
        r.Tweens.Move(panel.SceneObject, new Vector2(0, 0), 1f).SetEase(Ease.Spring).OnComplete(() => done++);
        // A value tween may run without an owner object; each frame's value goes into the list
        // through the callback.
        r.Tweens.Value(null, 10f, 20f, 1f, fromValue.Add).OnComplete(() => done++);

        // Seven frames are 0.875 s, so no one-second tween may have completed yet. The eighth
        // frame must complete all ten.
        r.Host.Step(7);
        Assert.Equal(0, done);
        r.Host.Step(1);
        Assert.Equal(10, done);
        Near(new Vector3(5, 0, 0), mover.Transform.LocalPosition);
        Near(Vector3.One, scaler.Transform.LocalScale);
        Near(new Vector3(2.2f, 3.3f, 1f), pulser.Transform.LocalScale);
        Near(Vector3.One, squash.Transform.LocalScale);
        Assert.Equal(90f, spinner.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(90f, turner.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(1f, text.Opacity);
        Assert.Equal(0.25f, group.Opacity);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal(20f, fromValue[^1]);
        // No ease was set, so the value moves linearly: 10 + 10 / 8 = 11.25.
        Assert.Equal(11.25f, fromValue[0]); // one eighth of the way after the first frame
        // Frames past the end show that callbacks do not repeat and that finished tweens leave the
        // running count.
        r.Host.Step(4);
        Assert.Equal(10, done);
        Assert.Equal(0, r.Tweens.RunningCount);
    }

    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        // Reads the enum itself, so a newly added ease is tested without touching this list.
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Time outside 0 to 1 is clamped to the nearer end, and NaN counts as the start, so a bad
        // time cannot put NaN into a transform.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 3f));
        Assert.Equal(0f, Eases.Evaluate(ease, float.NaN));
        // Continuous at the ends: no jump in the first or last hundredth.
        Assert.InRange(Eases.Evaluate(ease, 0.01f), -0.05f, 0.05f);
        Assert.InRange(Eases.Evaluate(ease, 0.99f), 0.95f, 1.05f);
    }

    /// <summary>
    /// The expected values come from the usual curves. QuadInOut at 0.25 is 2 * 0.25² = 0.125, and
    /// CubicInOut there is 4 * 0.25³ = 0.0625. BounceOut first touches 1 at t = 1 / 2.75, where
    /// 7.5625 * t² = 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.QuadIn, 0.5f, 0.25f)]
    [InlineData(Ease.QuadOut, 0.5f, 0.75f)]
    [InlineData(Ease.QuadInOut, 0.25f, 0.125f)]
    [InlineData(Ease.CubicInOut, 0.5f, 0.5f)]
    [InlineData(Ease.CubicInOut, 0.25f, 0.0625f)]
    [InlineData(Ease.BounceOut, 1f / 2.75f, 1f)] // the first landing
    public void Eases_have_their_shape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.BackOut, true)]
    [InlineData(Ease.Spring, true)]
    [InlineData(Ease.BounceOut, false)]
    [InlineData(Ease.CubicInOut, false)]
    public void Overshooting_eases_pass_the_target_and_the_others_do_not(Ease ease, bool overshoots)
    {
        float max = 0f;
        // Samples 1001 points. The threshold of 1.01 keeps rounding just above 1 from counting as
        // an overshoot.
        for (int i = 0; i <= 1000; i++) max = MathF.Max(max, Eases.Evaluate(ease, i / 1000f));
        Assert.Equal(overshoots, max > 1.01f);
    }

    [Fact]
    public void A_delay_holds_the_start_value_and_reads_it_when_the_wait_ends()
    {
        var r = new Rig();
        var o = r.Spawn();
        // The delay lasts four frames, and the one-second move needs eight more after it.
        r.Tweens.Move(o, new Vector3(8, 0, 0), 1f).SetDelay(0.5f);
        r.Host.Step(1);
        o.Transform.LocalPosition = new Vector3(4, 0, 0); // moved by someone else during the wait
        r.Host.Step(3); // 0.5 s have passed: the tween just began
        Near(new Vector3(4, 0, 0), o.Transform.LocalPosition);
        r.Host.Step(4);
        // Halfway from 4 to 8. A start position captured when Move was called would give 4 here.
        Near(new Vector3(6, 0, 0), o.Transform.LocalPosition);
        r.Host.Step(4);
        Near(new Vector3(8, 0, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void Counted_loops_restart_or_swing_back_and_end_after_their_cycles()
    {
        var r = new Rig();
        var a = r.Spawn("Restart");
        var b = r.Spawn("PingPong");
        int doneA = 0, doneB = 0;
        // One pass takes four frames, so three restarts end on frame 12.
        r.Tweens.Move(a, new Vector3(1, 0, 0), 0.5f).SetLoop(LoopMode.Restart, 3).OnComplete(() => doneA++);
        // A PingPong cycle is the way there and back, eight frames, so two cycles end on frame 16
        // at the start position.
        r.Tweens.Move(b, new Vector3(1, 0, 0), 0.5f).SetLoop(LoopMode.PingPong, 2).OnComplete(() => doneB++);
        var seenA = new List<float>();
        var seenB = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            r.Host.Step();
            seenA.Add(a.Transform.LocalPosition.X);
            seenB.Add(b.Transform.LocalPosition.X);
        }
        // On frames 4 and 8 the restart has already wrapped, so 0 is seen instead of 1. Only the
        // last cycle stops on the target, and the value then holds.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1f, 1f, 1f, 1f }, seenA);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f }, seenB);
        Assert.Equal(1, doneA);
        Assert.Equal(1, doneB);
    }

    [Fact]
    public void An_endless_swing_keeps_its_phase_over_a_long_run_and_never_completes()
    {
        var r = new Rig();
        var icon = r.Spawn("LoadingIcon");
        bool done = false;
        // SetLoop without a count runs endlessly. 900 degrees leaves a half turn over, so the two
        // ends of the swing can be told apart by rotation alone.
        r.Tweens.RotateBy(icon, Vector3.UnitZ, 900f, 1f).SetLoop(LoopMode.PingPong).OnComplete(() => done = true);
        r.Host.Step(8 * 1001); // 1001 s: an odd number of legs, so it is at the far end
        // 900° is two and a half turns.
        Assert.InRange(Transform.Angle(icon.Transform.LocalRotation, Transform.FromEuler(0, 0, 180)), 0f, 0.1f);
        // One more second is the return leg, back to the unrotated start.
        r.Host.Step(8);
        Assert.InRange(Transform.Angle(icon.Transform.LocalRotation, Quaternion.Identity), 0f, 0.1f);
        Assert.False(done);
        Assert.Equal(1, r.Tweens.RunningCount);
    }

    [Fact]
    public void Time_scale_stops_game_time_tweens_but_not_unscaled_ones()
    {
        var r = new Rig();
        var world = r.Spawn("World");
        var menu = r.Spawn("Menu");
        r.Tweens.Move(world, new Vector3(1, 0, 0), 1f);
        r.Tweens.Move(menu, new Vector3(1, 0, 0), 1f).SetUnscaled();
        // At scale 0 game time stands still, yet the unscaled tween still covers 4 * 0.125 = 0.5
        // s.
        r.Engine.Clock.Scale = 0f;
        r.Host.Step(4);
        Assert.Equal(0f, world.Transform.LocalPosition.X);
        Assert.Equal(0.5f, menu.Transform.LocalPosition.X);
        r.Engine.Clock.Scale = 2f;
        r.Host.Step(2);
        // Two frames at double speed give 0.5 s of game time. The menu tween ignores the scale and
        // stands at six frames, 0.75 s.
        Assert.Equal(0.5f, world.Transform.LocalPosition.X);
        Assert.Equal(0.75f, menu.Transform.LocalPosition.X);
    }

    [Fact]
    public void Stopping_an_objects_tweens_leaves_it_where_it_is_and_skips_the_callbacks()
    {
        var r = new Rig();
        var o = r.Spawn();
        var other = r.Spawn("Other");
        bool done = false;
        var id = r.Tweens.Move(o, new Vector3(1, 0, 0), 1f).OnComplete(() => done = true).Id;
        r.Tweens.Scale(o, new Vector3(2, 2, 2), 1f).OnComplete(() => done = true);
        r.Tweens.Move(other, new Vector3(1, 0, 0), 1f);
        r.Host.Step(4);
        Assert.True(r.Tweens.IsRunning(id));
        // Stops both the move and the scale of this object at the halfway frame. The tween on the
        // other object must run on to its end.
        r.Tweens.StopAll(o);
        r.Host.Step(8);
        Assert.Equal(0.5f, o.Transform.LocalPosition.X);
        Assert.False(done);
        Assert.False(r.Tweens.IsRunning(id));
        Assert.Equal(1f, other.Transform.LocalPosition.X);

        // A destroyed object's tween stops too; a new tween never reuses an old id.
        var gone = r.Spawn("Gone");
        var goneId = r.Tweens.Move(gone, Vector3.One, 1f).Id;
        r.Engine.Destroy(gone);
        // The check comes after a frame, by which time the destroyed object's tween has to be
        // gone.
        r.Host.Step();
        Assert.False(r.Tweens.IsRunning(goneId));
        // Were ids reused, a caller holding an old one could query a tween it never started.
        Assert.NotEqual(goneId, r.Tweens.Move(o, Vector3.One, 1f).Id);
    }

    [Fact]
    public void A_path_move_passes_through_its_points_and_faces_along_the_path()
    {
        var r = new Rig();
        var heli = r.Spawn("Helicopter");
        // Three legs of 10 units over 3 s put the second point at 1 s, frame 8, and the last leg
        // between 2 s and 3 s.
        var path = new[] { new Vector3(0, 10, 0), new Vector3(10, 10, 0), new Vector3(20, 10, 0), new Vector3(20, 10, 10) };
        bool done = false;
        r.Tweens.MovePath(heli, path, 3f, orient: true, lookAhead: 0.02f).OnComplete(() => done = true);
        r.Host.Step(1);
        // Uniform travel along a straight first leg would be at 1.25 after one frame; the upper
        // bound of 1 requires a slower start.
        Assert.InRange(heli.Transform.Position.X, 0.1f, 1f);
        r.Host.Step(7); // one third of the length: the second point
        Near(path[1], heli.Transform.Position, 1e-3f);
        // A dot product above 0.95 allows about 18 degrees off the axis, which leaves room for
        // turning toward the next leg.
        Assert.True(Vector3.Dot(heli.Transform.Forward, Vector3.UnitX) > 0.95f);
        r.Host.Step(12); // 2.5 s: on the last leg, heading +Z
        Assert.True(Vector3.Dot(heli.Transform.Forward, Vector3.UnitZ) > 0.9f);
        r.Host.Step(4);
        Near(path[3], heli.Transform.Position);
        Assert.True(done);
    }

    [Fact]
    public void Running_loops_and_new_tweens_from_the_pool_allocate_nothing_per_frame()
    {
        var r = new Rig();
        var objs = new SceneObject[20];
        for (int i = 0; i < objs.Length; i++)
        {
            objs[i] = r.Spawn($"O{i}");
            r.Tweens.ScaleBy(objs[i], new Vector3(1.1f, 1.1f, 1), 0.2f).SetLoop(LoopMode.PingPong).SetEase(Ease.Spring);
        }
        var path = new[] { Vector3.Zero, Vector3.UnitX, Vector3.One };
        // The delegates and the path array are made once, outside Churn. A capturing lambda
        // written inside it would allocate on each call and spoil the measurement.
        Action done = () => { };
        float last = 0f;
        Action<float> onValue = v => last = v;
        void Churn()
        {
            // Short one-off tweens started and finished every few frames, as menus do.
            var t = r.Tweens.MovePath(objs[0], path, 0.25f, orient: true).OnComplete(done);
            r.Tweens.Value(objs[1], 0f, 1f, 0.25f, onValue);
            Assert.True(t.Id > 0);
        }
        // Warm-up before measuring, so that first-use costs are not counted. The 0.25 s tweens
        // last two frames, so three steps finish them before the next Churn starts more.
        for (int i = 0; i < 10; i++) { Churn(); r.Host.Step(3); }
        Assert.True(Korvane.TestSupport.Measure.AllocatingCalls(50, () => { Churn(); r.Host.Step(3); }) <= 1);
        // Shows that the value tweens really ran to their end during the measurement.
        Assert.Equal(1f, last);
    }
}
