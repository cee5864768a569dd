/*
 * Runs work that behaviours put off, as delayed calls or as iterator routines. Add files a call
 * both in a heap and in its owner's list; Cancel and IsPending read just the owner's list, and
 * RunDueCalls discards cancelled entries when they surface. StartRoutine runs a body at once up to
 * its first yield, and Advance files it in one of three lists by what it waits for.
 * ResumeRoutines, ResumePhysics and ResumeEndOfFrame each take up one of those lists through
 * ResumeList, and as they share _swap they must not be nested. Exceptions from calls and routines
 * are logged, so one failure doesn't stop the rest.
 */
using System.Collections;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>A pending call of a behaviour's operation; pooled.</summary>
internal sealed class DelayedCall
{
    /// <summary>
    /// Null while the call rests in the pool.
    /// </summary>
    public Behaviour? Owner;
    public string? OperationName;
    public Action? Operation;
    public Action<Behaviour>? Invoker;
    public double Due;
    /// <summary>
    /// Zero also runs once, since RunDueCalls repeats only intervals above 0.
    /// </summary>
    public float Interval; // < 0: once
    /// <summary>
    /// Breaks ties in the heap: of two calls due at the same time, the one queued first runs first.
    /// </summary>
    public long Sequence;
    /// <summary>
    /// Set by Cancel in place of removing the entry from the heap; RunDueCalls recycles it once its
    /// due time comes.
    /// </summary>
    public bool Cancelled;
}

/// <summary>What a routine may wait for besides null (the next frame).</summary>
public abstract class Wait
{
    /// <summary>Resume after the after-frame steps of this frame.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    /// <summary>Resume after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new PhysicsStepWait();
    /// <summary>
    /// These types carry no data: Advance recognises the two shared instances by reference.
    /// </summary>
    sealed class EndOfFrameWait : Wait { }
    sealed class PhysicsStepWait : Wait { }
}

/// <summary>Waits game seconds (frozen while the time scale is 0). Reusable: the wait starts when yielded.</summary>
public sealed class WaitSeconds : Wait
{
    /// <summary>
    /// Read once, at the yield. Changing it later affects the next yield, not a wait already
    /// running.
    /// </summary>
    public float Seconds;
    public WaitSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitUnscaledSeconds : Wait
{
    public float Seconds;
    public WaitUnscaledSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Checked once a frame; resumes the frame the condition is first true.</summary>
public sealed class WaitUntil : Wait
{
    /// <summary>
    /// First checked in a ResumeRoutines pass after the yield, not at the yield itself. If it
    /// throws, the error is logged and the wait ends.
    /// </summary>
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>
/// The reverse of WaitUntil: resumes at the first check that gives false. A condition that throws
/// ends this wait too.
/// </summary>
public sealed class WaitWhile : Wait
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}

/// <summary>A running timed routine, owned by a behaviour; it dies with it.</summary>
public sealed class Routine
{
    internal enum Kind { NextFrame, EndOfFrame, PhysicsStep, GameTime, RealTime, Until, While, Other, Load }

    internal readonly IEnumerator Body;
    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;
    /// <summary>
    /// Decides which of the fields below Ready looks at; the others may hold values from an earlier
    /// wait.
    /// </summary>
    internal Kind WaitKind;
    internal double Due;
    internal Func<bool>? Condition;
    internal Routine? Other;
    internal SceneLoadOperation? Load;
    internal int ResumeFrame;

    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; Body = body; }

    /// <summary>
    /// Leaves the owner's list at once but stays filed in the scheduler until a resume pass or
    /// Sweep drops it. A second call does nothing.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.Routines?.Remove(this);
    }

    internal void Finish() => Stop();
}

/// <summary>Delayed calls (a min-heap on due game time) and routines of every behaviour of an engine.</summary>
public sealed class Scheduler
{
    readonly GameEngine _engine;
    readonly PriorityQueue<DelayedCall, (double, long)> _calls = new();
    readonly Stack<DelayedCall> _pool = new();
    long _sequence;
    readonly List<Routine> _routines = new();
    readonly List<Routine> _endOfFrame = new();
    readonly List<Routine> _physics = new();
    readonly List<Routine> _swap = new();

    /// <summary>
    /// Shared by all engines in the process, hence the lock. A null value records a name that was
    /// searched for and not found.
    /// </summary>
    static readonly Dictionary<(Type, string), Action<Behaviour>?> Invokers = new();
    static readonly object InvokersGate = new();

    internal Scheduler(GameEngine engine) { _engine = engine; }

    /// <summary>
    /// Counts calls not yet recycled, so cancelled ones still in the heap are included.
    /// </summary>
    public int PendingCallCount { get; private set; }
    public int RunningRoutineCount => _routines.Count + _endOfFrame.Count + _physics.Count;

    /// <summary>A cached caller of a parameterless operation by name, or null when the type has none.</summary>
    public static Action<Behaviour>? FindOperation(Type type, string name)
    {
        lock (InvokersGate)
        {
            if (Invokers.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? method = null;
            // Climbs the base types one at a time because reflection on a derived type doesn't
            // return private methods of its bases. The most derived match wins.
            for (var t = type; t != null && method == null; t = t.BaseType)
                method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            Action<Behaviour>? invoker = null;
            if (method != null)
            {
                var m = method;
                // Invoke wraps what the method throws in a TargetInvocationException, which
                // RunDueCalls unwraps for the log.
                invoker = b => m.Invoke(b, null);
            }
            Invokers[(type, name)] = invoker;
            return invoker;
        }
    }

    /// <summary>
    /// Takes either an operation name or a delegate. An unknown name is logged and nothing is
    /// queued.
    /// </summary>
    internal void Add(Behaviour owner, string? name, Action? op, float delay, float interval)
    {
        if (owner.IsDestroyed) return;
        Action<Behaviour>? invoker = null;
        if (name != null)
        {
            invoker = FindOperation(owner.GetType(), name);
            if (invoker == null)
            {
                _engine.Log.Error($"{owner.GetType().Name}: no operation '{name}' to call later.");
                return;
            }
        }
        var c = _pool.Count > 0 ? _pool.Pop() : new DelayedCall();
        c.Owner = owner;
        c.OperationName = name;
        c.Operation = op;
        c.Invoker = invoker;
        c.Interval = interval;
        c.Cancelled = false;
        // Negative delays count as 0. A call added with no delay while RunDueCalls is working is
        // due at once and runs in that same pass.
        c.Due = _engine.Clock.GameTime + MathF.Max(0f, delay);
        c.Sequence = ++_sequence;
        (owner.DelayedCalls ??= new List<DelayedCall>(2)).Add(c);
        _calls.Enqueue(c, (c.Due, c.Sequence));
        PendingCallCount++;
    }

    internal static void Cancel(Behaviour owner, string? name, Action? op, bool all = false)
    {
        var list = owner.DelayedCalls;
        if (list == null) return;
        // Runs backwards so that RemoveAt doesn't shift entries still to be checked.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            // Delegates compare by target and method, so a fresh delegate to the same method of
            // the same object matches.
            if (all || (name != null && c.OperationName == name) || (op != null && c.Operation == op))
            {
                c.Cancelled = true;
                list.RemoveAt(i);
            }
        }
    }

    internal static bool IsPending(Behaviour owner, string? name, Action? op, bool any = false)
    {
        var list = owner.DelayedCalls;
        if (list == null) return false;
        foreach (var c in list)
            if (any || (name != null && c.OperationName == name) || (op != null && c.Operation == op)) return true;
        return false;
    }

    /// <summary>Runs every call that is due by the current game time, in due order.</summary>
    internal void RunDueCalls()
    {
        // Read once, so the whole pass works against one time.
        double now = _engine.Clock.GameTime;
        while (_calls.TryPeek(out var c, out var key) && key.Item1 <= now)
        {
            _calls.Dequeue();
            if (c.Cancelled || c.Owner == null || c.Owner.IsDestroyed)
            {
                Recycle(c);
                continue;
            }
            var owner = c.Owner;
            bool repeat = c.Interval > 0f;
            // Removed before it runs, so inside its own operation a single call is no longer
            // pending and can be queued again. A repeating call stays listed.
            if (!repeat) owner.DelayedCalls?.Remove(c);
            try
            {
                if (c.Invoker != null) c.Invoker(owner);
                else c.Operation?.Invoke();
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                _engine.Log.Error($"{owner.GetType().Name}: {c.OperationName ?? "delayed call"} failed: {inner}");
            }
            // Checked after the run, since the operation may have cancelled itself or destroyed
            // its owner. The lower bound below limits catching up: with interval 0.5, planned at
            // 2.0 and now 10, the next times are 9.5, 10 and 10.5, so it runs three times in this
            // pass instead of seventeen.
            if (repeat && !c.Cancelled && !owner.IsDestroyed)
            {
                // Keep the rhythm: the next due time counts from the planned one, not from now.
                c.Due = Math.Max(c.Due + c.Interval, now - c.Interval);
                // A new number puts it behind calls already queued for the same time.
                c.Sequence = ++_sequence;
                _calls.Enqueue(c, (c.Due, c.Sequence));
            }
            else
            {
                if (repeat) owner.DelayedCalls?.Remove(c);
                Recycle(c);
            }
        }
    }

    void Recycle(DelayedCall c)
    {
        PendingCallCount--;
        // References are cleared so that a pooled entry doesn't keep a behaviour or a closure
        // alive.
        c.Owner = null;
        c.Operation = null;
        c.Invoker = null;
        c.OperationName = null;
        _pool.Push(c);
    }

    // ---- routines ----

    internal Routine StartRoutine(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            _engine.Log.Error($"{owner.GetType().Name}: a routine can't start on an inactive object.");
            // The caller gets a routine that is already stopped, not null, and another routine
            // waiting on it goes on at its next check.
            r.Stop();
            return r;
        }
        (owner.Routines ??= new List<Routine>(2)).Add(r);
        // The first stretch runs inside this call; a body that never yields has finished by the
        // time the routine is returned.
        Advance(r);
        return r;
    }

    /// <summary>Runs the routine to its next wait and files it under that wait.</summary>
    void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"{r.Owner.GetType().Name}: routine failed: {ex}");
            more = false;
        }
        // The body may have stopped its own routine during MoveNext; it is then not filed,
        // whatever it yielded.
        if (!more || !r.IsRunning) { r.Finish(); return; }

        var clock = _engine.Clock;
        // Keeps a plain yield from resuming in the same frame: one made in frame 10 is ready from
        // frame 11.
        r.ResumeFrame = clock.FrameCount + 1;
        switch (r.Body.Current)
        {
            case null: r.WaitKind = Routine.Kind.NextFrame; _routines.Add(r); break;
            case WaitSeconds ws: r.WaitKind = Routine.Kind.GameTime; r.Due = clock.GameTime + ws.Seconds; _routines.Add(r); break;
            case WaitUnscaledSeconds wu: r.WaitKind = Routine.Kind.RealTime; r.Due = clock.UnscaledTimeD + wu.Seconds; _routines.Add(r); break;
            case WaitUntil wu: r.WaitKind = Routine.Kind.Until; r.Condition = wu.Condition; _routines.Add(r); break;
            case WaitWhile ww: r.WaitKind = Routine.Kind.While; r.Condition = ww.Condition; _routines.Add(r); break;
            case Routine other: r.WaitKind = Routine.Kind.Other; r.Other = other; _routines.Add(r); break;
            case SceneLoadOperation op: r.WaitKind = Routine.Kind.Load; r.Load = op; _routines.Add(r); break;
            case Wait w when w == Wait.EndOfFrame: r.WaitKind = Routine.Kind.EndOfFrame; _endOfFrame.Add(r); break;
            case Wait w when w == Wait.PhysicsStep: r.WaitKind = Routine.Kind.PhysicsStep; _physics.Add(r); break;
            // StartRoutine runs the child to its first wait before the parent is filed. Even if
            // the child is done by then, the parent goes on only in a later resume pass.
            case IEnumerator nested:
                // A yielded iterator runs as a child routine; the parent waits for it.
                var child = StartRoutine(r.Owner, nested);
                r.WaitKind = Routine.Kind.Other; r.Other = child; _routines.Add(r);
                break;
            // Any other yielded value, such as a number, waits one frame like null.
            default: r.WaitKind = Routine.Kind.NextFrame; _routines.Add(r); break;
        }
    }

    bool Ready(Routine r)
    {
        var clock = _engine.Clock;
        switch (r.WaitKind)
        {
            case Routine.Kind.NextFrame: return clock.FrameCount >= r.ResumeFrame;
            // The small tolerance keeps floating-point rounding from delaying a wait by a whole
            // frame.
            case Routine.Kind.GameTime: return clock.GameTime >= r.Due - 1e-9;
            case Routine.Kind.RealTime: return clock.UnscaledTimeD >= r.Due - 1e-9;
            case Routine.Kind.Until: return SafeCheck(r, true);
            case Routine.Kind.While: return !SafeCheck(r, false);
            case Routine.Kind.Other: return r.Other == null || !r.Other.IsRunning;
            case Routine.Kind.Load: return r.Load == null || r.Load.IsDone;
            default: return true;
        }
    }

    /// <summary>
    /// The value for onError is chosen to end the wait: WaitUntil passes true, WaitWhile passes
    /// false and has the result negated.
    /// </summary>
    bool SafeCheck(Routine r, bool onError)
    {
        try { return r.Condition!(); }
        catch (Exception ex)
        {
            _engine.Log.Error($"{r.Owner.GetType().Name}: routine condition failed: {ex.Message}");
            return onError;
        }
    }

    internal void ResumeRoutines() => ResumeList(_routines, checkReady: true);
    /// <summary>
    /// No check is needed here or for physics: the call itself is the event these routines wait
    /// for.
    /// </summary>
    internal void ResumeEndOfFrame() => ResumeList(_endOfFrame, checkReady: false);
    internal void ResumePhysics() => ResumeList(_physics, checkReady: false);

    void ResumeList(List<Routine> list, bool checkReady)
    {
        if (list.Count == 0) return;
        _swap.Clear();
        // Working from a copy lets routines file themselves again in the emptied list without
        // being resumed twice. One that yields EndOfFrame again waits for the next pass.
        _swap.AddRange(list);
        list.Clear();
        for (int i = 0; i < _swap.Count; i++)
        {
            var r = _swap[i];
            if (!r.IsRunning) continue;
            // Refiled in the same order, with its wait data untouched.
            if (checkReady && !Ready(r)) { list.Add(r); continue; }
            Advance(r);
        }
        _swap.Clear();
    }

    /// <summary>Drops finished routines that are still filed (stopped from outside).</summary>
    internal void Sweep()
    {
        // Resume passes drop stopped routines as well; this clears them from lists whose pass
        // hasn't come and brings RunningRoutineCount up to date.
        _routines.RemoveAll(static r => !r.IsRunning);
        _endOfFrame.RemoveAll(static r => !r.IsRunning);
        _physics.RemoveAll(static r => !r.IsRunning);
    }
}
