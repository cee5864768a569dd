/*
 * Tests the two kinds of deferred work a Behaviour can start: calls by operation name, and
 * routines written as iterators. New returns an engine, a host with 0.1 s frames and a spawned
 * Caller; each test schedules something on the Caller, steps the host and reads the Fired and
 * Ticks counters or the Trace list. Delays run on game time, so a clock scale of 0 freezes them,
 * and pending work ends with its owner.
 */
using System.Collections;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Core;

public class SchedulerTests
{
    sealed class Caller : Behaviour
    {
        public int Fired, Ticks;
        public readonly List<string> Trace = new();
        public void Fire() => Fired++;
        void Tick() => Ticks++; // private operations can be called by name too
        public IEnumerator WaitThenMark(float seconds, string mark)
        {
            Trace.Add("start");
            yield return new WaitSeconds(seconds);
            Trace.Add(mark);
        }
        public IEnumerator FrameByFrame()
        {
            for (int i = 0; i < 3; i++)
            {
                Trace.Add("f" + Time.FrameCount);
                yield return null;
            }
        }
        public IEnumerator EndOfFrameMark()
        {
            yield return Wait.EndOfFrame;
            Trace.Add("eof");
        }
        /// <summary>
        /// Writes only when a test has put "armed" last in the trace, so the other tests' lists
        /// stay free of it. Having added "after", it does not match again.
        /// </summary>
        protected override void OnAfterFrame() { if (Trace.Count > 0 && Trace[^1] == "armed") Trace.Add("after"); }
    }

    static (GameEngine e, HeadlessHost h, Caller c) New(float dt = 0.1f)
    {
        var e = new GameEngine();
        var h = new HeadlessHost(e, dt);
        var o = new SceneObject("caller");
        var c = o.AddComponent<Caller>();
        e.Spawn(o);
        // Gets the caller's first frame out of the way, so the tests start with a behaviour that
        // is already running.
        h.Step();
        return (e, h, c);
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay_and_freezes_at_time_scale_zero()
    {
        var (e, h, c) = New();
        c.CallLater("Fire", 0.5f);
        Assert.True(c.IsCallPending("Fire"));
        // Four frames make 0.4 s of the 0.5 s delay. The hundred frozen frames add nothing, and
        // one more frame after the thaw completes it.
        h.Step(4);
        Assert.Equal(0, c.Fired);
        e.Clock.Scale = 0f;
        h.Step(100);
        Assert.Equal(0, c.Fired);
        e.Clock.Scale = 1f;
        h.Step(1);
        Assert.Equal(1, c.Fired);
        h.Step(20);
        Assert.Equal(1, c.Fired);
        Assert.False(c.IsCallPending("Fire"));
    }

    [Fact]
    public void Repeating_calls_keep_their_rhythm_and_cancel_by_operation_only()
    {
        var (e, h, c) = New();
        c.CallRepeating("Tick", 0.2f, 0.3f);
        // Falls between two frames, so it fires in the first frame at or past 0.45 s, the one at
        // 0.5 s.
        c.CallLater("Fire", 0.45f);
        h.Step(12); // 1.2 s: ticks at 0.2, 0.5, 0.8, 1.1
        Assert.Equal(4, c.Ticks);
        Assert.Equal(1, c.Fired);
        c.CancelCall("Tick");
        Assert.False(c.IsCallPending("Tick"));
        h.Step(20);
        Assert.Equal(4, c.Ticks);

        c.CallLater("Fire", 0.2f);
        c.CallRepeating("Tick", 0.1f, 0.1f);
        c.CancelCall("Tick");
        h.Step(5);
        Assert.Equal(2, c.Fired); // cancelling one operation leaves the other
        Assert.Equal(4, c.Ticks);
    }

    [Fact]
    public void Unknown_operation_logs_an_error_and_destroyed_owner_never_fires()
    {
        var (e, h, c) = New();
        c.CallLater("NoSuchThing", 0.1f);
        // Logged by CallLater itself, before a step is taken, so a misspelt name shows at the
        // place of the call.
        Assert.True(e.Log.Contains("Caller:", LogLevel.Error));
        c.CallLater("Fire", 0.1f);
        e.Destroy(c.SceneObject);
        h.Step(5);
        Assert.Equal(0, c.Fired);
    }

    [Fact]
    public void Waiting_routine_freezes_at_time_scale_zero_and_stops_with_its_owner()
    {
        var (e, h, c) = New();
        c.StartRoutine(c.WaitThenMark(0.5f, "done"));
        Assert.Equal(new[] { "start" }, c.Trace); // ran to its first wait at once
        h.Step(3);
        e.Clock.Scale = 0f;
        h.Step(50);
        Assert.Equal(new[] { "start" }, c.Trace);
        e.Clock.Scale = 1f;
        // Three frames before the freeze and two after it add up to the 0.5 s wait.
        h.Step(2);
        Assert.Equal(new[] { "start", "done" }, c.Trace);

        var r = c.StartRoutine(c.WaitThenMark(0.2f, "never"));
        c.StopRoutine(r);
        var r2 = c.StartRoutine(c.WaitThenMark(0.2f, "never2"));
        c.SceneObject.SetActive(false); // routines end with the object's activity
        // Switching the object back on does not resume the routine; it has to be started again.
        c.SceneObject.SetActive(true);
        h.Step(10);
        // Compares whole entries, so "never2" would not count as "never" and needs its own check.
        Assert.DoesNotContain("never", c.Trace);
        Assert.DoesNotContain("never2", c.Trace);
        Assert.False(r2.IsRunning);
    }

    [Fact]
    public void Next_frame_end_of_frame_and_until_waits()
    {
        var (e, h, c) = New();
        int f0 = e.Clock.FrameCount;
        c.StartRoutine(c.FrameByFrame());
        h.Step(3);
        // StartRoutine runs the first pass at once, still in frame f0, and the next two steps add
        // the others. The third step just lets the loop run out.
        Assert.Equal(new[] { $"f{f0}", $"f{f0 + 1}", $"f{f0 + 2}" }, c.Trace);

        c.Trace.Clear();
        c.Trace.Add("armed");
        c.StartRoutine(c.EndOfFrameMark());
        h.Step();
        Assert.Equal(new[] { "armed", "after", "eof" }, c.Trace); // end of frame comes after the after-frame steps

        bool flag = false;
        int resumed = 0;
        // A local iterator can share flag and resumed with the test. It stores the frame in which
        // it wakes, which shows that the condition is noticed in the very next step.
        IEnumerator Until() { yield return new WaitUntil(() => flag); resumed = e.Clock.FrameCount; }
        c.StartRoutine(Until());
        h.Step(5);
        Assert.Equal(0, resumed);
        flag = true;
        h.Step();
        Assert.Equal(e.Clock.FrameCount, resumed);
    }

    [Fact]
    public void Stop_all_routines_of_a_behaviour()
    {
        var (e, h, c) = New();
        c.StartRoutine(c.WaitThenMark(0.3f, "a"));
        c.StartRoutine(c.WaitThenMark(0.3f, "b"));
        c.StopAllRoutines();
        h.Step(10);
        // Both routines had already run to their first wait when they were stopped, hence two
        // "start" entries and no mark.
        Assert.Equal(new[] { "start", "start" }, c.Trace);
        Assert.Equal(0, e.Scheduler.RunningRoutineCount);
    }
}
