using System.Collections;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A component with code. Lifecycle, in order: OnCreated (first activation of its object); OnEnabled;
/// OnFirstFrame (once, at the start of the first frame after it was enabled); OnFrame each frame;
/// OnAfterFrame after all frame steps; OnPhysicsStep at the fixed rate; contacts; visibility;
/// focus and pause; OnDisabled; OnDestroyed.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal int StepMask = -1;
    internal List<DelayedCall>? DelayedCalls;
    internal List<Routine>? Routines;

    // ---- conveniences that reach the engine ----

    GameEngine Eng => Engine ?? throw new InvalidOperationException($"{GetType().Name} is not in a running engine.");
    public Clock Time => Eng.Clock;
    public InputDevices Input => Eng.Input;
    public Logger Log => Eng.Log;
    public EngineRandom Random => Eng.Random;

    // ---- lifecycle, overridden by game code ----

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnPauseChanged(bool paused) { }
    /// <summary>Another collider entered a trigger volume this object (or its rigid body) owns, or this object entered one.</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerExited(Collider other) { }
    protected internal virtual void OnCollisionEntered(Collision collision) { }
    protected internal virtual void OnCollisionExited(Collision collision) { }

    protected internal override void OnObjectActivated()
    {
        if (Created) return;
        Created = true;
        Engine!.RegisterBehaviour(this);
        OnCreated();
    }

    protected internal override void OnEffective()
    {
        OnEnabled();
        if (!Started && !StartQueued && Engine != null)
        {
            StartQueued = true;
            Engine.QueueFirstFrame(this);
        }
    }

    protected internal override void OnIneffective()
    {
        // Routines belong to an active object; they end when it goes inactive or the behaviour is disabled.
        StopAllRoutines();
        OnDisabled();
    }

    protected internal override void OnDestroying()
    {
        if (Created) OnDestroyed();
        CancelAllCalls();
        StopAllRoutines();
    }

    // ---- delayed calls (scaled game time) ----

    /// <summary>Calls one of this behaviour's own parameterless operations, by name, after a delay in game seconds.</summary>
    public void CallLater(string operation, float delay) => Eng.Scheduler.Add(this, operation, null, delay, -1f);

    /// <summary>Calls an operation after a delay, then again every interval seconds.</summary>
    public void CallRepeating(string operation, float delay, float interval) =>
        Eng.Scheduler.Add(this, operation, null, delay, MathF.Max(interval, 1e-4f));

    public void CallLater(Action operation, float delay) => Eng.Scheduler.Add(this, null, operation, delay, -1f);

    public void CallRepeating(Action operation, float delay, float interval) =>
        Eng.Scheduler.Add(this, null, operation, delay, MathF.Max(interval, 1e-4f));

    public void CancelCall(string operation) => Scheduler.Cancel(this, operation, null);
    public void CancelCall(Action operation) => Scheduler.Cancel(this, null, operation);
    public void CancelAllCalls() => Scheduler.Cancel(this, null, null, all: true);
    public bool IsCallPending(string operation) => Scheduler.IsPending(this, operation, null);
    public bool IsCallPending() => Scheduler.IsPending(this, null, null, any: true);

    // ---- timed routines ----

    /// <summary>Starts a routine; it runs up to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Eng.Scheduler.StartRoutine(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    // ---- finding and spawning, for game code ----

    public SceneObject? FindWithTag(string tag) => Eng.FindWithTag(tag);
    public SceneObject? FindByName(string name) => Eng.FindByName(name);
    public T? FindComponent<T>() where T : class => Eng.FindComponent<T>();

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Eng.Instantiate(template, position, rotation, parent);

    public void Destroy(SceneObject obj, float delay = 0f) => Eng.Destroy(obj, delay);
    public void Destroy(Component component) => Eng.Destroy(component);
}
