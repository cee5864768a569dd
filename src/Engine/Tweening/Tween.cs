using System.Numerics;

namespace Korvane.Engine;

public enum LoopMode
{
    /// <summary>Plays once.</summary>
    Once,
    /// <summary>Jumps back to the start and plays again.</summary>
    Restart,
    /// <summary>Plays forward, then backward; one cycle is there and back.</summary>
    PingPong,
}

internal enum TweenKind { LocalPosition, WorldPosition, UiPosition, Scale, RotateTo, RotateBy, Opacity, Value, Path }

/// <summary>
/// One running tween. Tweens come from a pool: the object is handed out again once the tween ends, so keep its
/// <see cref="Id"/> (and ask <see cref="TweenSystem.IsRunning"/>) rather than the object itself. The setters return
/// the tween so they chain.
/// </summary>
public sealed class Tween
{
    internal TweenKind Kind;
    internal SceneObject? Owner;
    internal Component? Target;
    internal Vector3 Start, End, Mask;
    internal Quaternion StartRotation, EndRotation;
    internal Vector3 Axis;
    internal bool HasFrom, By;
    internal float Duration, Delay, Elapsed;
    internal int CreatedFrame;
    internal bool Begun, Finished;
    internal Action<float>? OnValue;
    internal Action? Completed;
    internal Vector3[] Path = new Vector3[8];
    internal float[] PathLengths = new float[8];
    internal int PathCount;
    internal bool Orient;
    internal float LookAhead;

    /// <summary>Unique for the life of the engine; a finished tween's id is never reused.</summary>
    public int Id { get; internal set; }
    public Ease Ease { get; private set; }
    public LoopMode Loop { get; private set; }
    /// <summary>Loop cycles to play; -1 for ever.</summary>
    public int Cycles { get; private set; } = 1;
    /// <summary>Runs on real time, ignoring the time scale (pause menus, UI).</summary>
    public bool Unscaled { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Seconds to wait before starting; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Loops the tween: cycles -1 for ever.</summary>
    public Tween SetLoop(LoopMode mode, int cycles = -1)
    {
        Loop = mode;
        Cycles = mode == LoopMode.Once ? 1 : cycles < 0 ? -1 : Math.Max(1, cycles);
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    /// <summary>Called once when the tween ends by itself (not when stopped).</summary>
    public Tween OnComplete(Action done) { Completed = done; return this; }

    /// <summary>Starts from this value instead of the current one (moves and scales).</summary>
    public Tween From(Vector3 from) { Start = from; HasFrom = true; return this; }

    /// <summary>Starts from this opacity or number instead of the current one.</summary>
    public Tween From(float from) { Start = new Vector3(from, 0, 0); HasFrom = true; return this; }

    internal void Reset()
    {
        Owner = null;
        Target = null;
        OnValue = null;
        Completed = null;
        Start = End = Axis = Vector3.Zero;
        Mask = Vector3.One;
        StartRotation = EndRotation = Quaternion.Identity;
        HasFrom = By = Begun = Finished = Orient = false;
        Duration = Delay = Elapsed = LookAhead = 0f;
        PathCount = 0;
        Ease = Ease.Linear;
        Loop = LoopMode.Once;
        Cycles = 1;
        Unscaled = false;
    }
}
