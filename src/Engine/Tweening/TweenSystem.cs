using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Runs tweens: timed changes of a scene object's position, scale, rotation or opacity, or of a number.
/// Tweens advance once per frame after the frame steps and routines (before the after-frame steps), on game time
/// unless made unscaled. A tween first moves in the frame after the one it was started in (started between
/// frames, in the next frame). Tweens of a destroyed object stop silently. Tween objects are pooled: no allocation per frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> _active = new(64);
    readonly Stack<Tween> _pool = new();
    int _nextId = 1;

    public override int Order => 500;

    public int RunningCount => _active.Count;

    // ---- starting tweens ----

    /// <summary>Moves to a local position; for a UI element, its anchored position (x, y).</summary>
    public Tween Move(SceneObject obj, Vector3 to, float seconds)
    {
        var rect = obj.GetComponent<UiRect>();
        var t = Take(rect != null ? TweenKind.UiPosition : TweenKind.LocalPosition, obj, seconds);
        t.Target = rect;
        t.End = to;
        return t;
    }

    public Tween Move(SceneObject obj, Vector2 to, float seconds) => Move(obj, new Vector3(to, 0), seconds);

    public Tween MoveWorld(SceneObject obj, Vector3 to, float seconds)
    {
        var t = Take(TweenKind.WorldPosition, obj, seconds);
        t.End = to;
        return t;
    }

    /// <summary>Scales to a local scale.</summary>
    public Tween Scale(SceneObject obj, Vector3 to, float seconds)
    {
        var t = Take(TweenKind.Scale, obj, seconds);
        t.End = to;
        return t;
    }

    /// <summary>Scales one axis (0 = x, 1 = y, 2 = z) to a value, leaving the others free.</summary>
    public Tween ScaleAxis(SceneObject obj, int axis, float to, float seconds)
    {
        var t = Take(TweenKind.Scale, obj, seconds);
        t.Mask = new Vector3(axis == 0 ? 1 : 0, axis == 1 ? 1 : 0, axis == 2 ? 1 : 0);
        t.End = t.Mask * to;
        return t;
    }

    /// <summary>Scales to the current local scale times a factor per axis (read when the tween starts).</summary>
    public Tween ScaleBy(SceneObject obj, Vector3 factor, float seconds)
    {
        var t = Take(TweenKind.Scale, obj, seconds);
        t.Axis = factor; // the end is fixed once the start is known
        t.By = true;
        return t;
    }

    /// <summary>Turns to local Euler angles (degrees) by the shortest way.</summary>
    public Tween Rotate(SceneObject obj, Vector3 eulerDegrees, float seconds)
    {
        var t = Take(TweenKind.RotateTo, obj, seconds);
        t.EndRotation = Transform.FromEuler(eulerDegrees);
        return t;
    }

    /// <summary>Turns about a local axis by an angle in degrees, which may be more than a full turn.</summary>
    public Tween RotateBy(SceneObject obj, Vector3 axis, float degrees, float seconds)
    {
        var t = Take(TweenKind.RotateBy, obj, seconds);
        t.Axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitZ;
        t.End = new Vector3(degrees, 0, 0);
        return t;
    }

    /// <summary>Fades the object's UI group, or else its UI graphic, to an opacity.</summary>
    public Tween Fade(SceneObject obj, float to, float seconds)
    {
        Component? target = obj.GetComponent<UiGroup>();
        target ??= obj.GetComponent<UiGraphic>();
        var t = Take(TweenKind.Opacity, obj, seconds);
        t.Target = target;
        t.End = new Vector3(to, 0, 0);
        if (target == null) Engine.Log.Warning($"TweenSystem: '{obj.Name}' has no UI group or graphic to fade.");
        return t;
    }

    public Tween Fade(UiGraphic graphic, float to, float seconds) => FadeComponent(graphic, to, seconds);
    public Tween Fade(UiGroup group, float to, float seconds) => FadeComponent(group, to, seconds);

    Tween FadeComponent(Component c, float to, float seconds)
    {
        var t = Take(TweenKind.Opacity, c.SceneObject, seconds);
        t.Target = c;
        t.End = new Vector3(to, 0, 0);
        return t;
    }

    /// <summary>Runs a number from one value to another, handing each new value to a callback (cache the callback to avoid allocating).</summary>
    public Tween Value(SceneObject? owner, float from, float to, float seconds, Action<float> onValue)
    {
        var t = Take(TweenKind.Value, owner, seconds);
        t.Start = new Vector3(from, 0, 0);
        t.HasFrom = true;
        t.End = new Vector3(to, 0, 0);
        t.OnValue = onValue;
        return t;
    }

    /// <summary>
    /// Moves along a smooth curve through the points (world positions, or local ones when <paramref name="local"/>),
    /// at an even speed along the curve before easing. With <paramref name="orient"/> the object turns to look at
    /// the point <paramref name="lookAhead"/> of the path's length further on (0..1; near 0 it follows the tangent).
    /// </summary>
    public Tween MovePath(SceneObject obj, ReadOnlySpan<Vector3> points, float seconds, bool orient = false, float lookAhead = 0.05f, bool local = false)
    {
        var t = Take(TweenKind.Path, obj, seconds);
        if (points.Length == 0)
        {
            Engine.Log.Warning($"TweenSystem: path move of '{obj.Name}' has no points.");
            t.Duration = 0f;
            t.PathCount = 0;
            return t;
        }
        if (t.Path.Length < points.Length)
        {
            t.Path = new Vector3[points.Length];
            t.PathLengths = new float[points.Length];
        }
        points.CopyTo(t.Path);
        t.PathCount = points.Length;
        t.Orient = orient;
        t.LookAhead = Math.Clamp(lookAhead, 0f, 1f);
        t.Mask = local ? Vector3.One : Vector3.Zero; // 1 = local positions
        t.PathLengths[0] = 0f;
        for (int i = 1; i < points.Length; i++) t.PathLengths[i] = t.PathLengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        return t;
    }

    // ---- stopping and asking ----

    /// <summary>Stops every tween of the object where it is; no completion callbacks run.</summary>
    public void StopAll(SceneObject obj)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Owner == obj) _active[i].Finished = true;
    }

    public void Stop(int id)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Id == id) _active[i].Finished = true;
    }

    public bool IsRunning(int id)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Id == id && !_active[i].Finished) return true;
        return false;
    }

    public bool IsTweening(SceneObject obj)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Owner == obj && !_active[i].Finished) return true;
        return false;
    }

    Tween Take(TweenKind kind, SceneObject? owner, float seconds)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Reset();
        t.Id = _nextId++;
        t.Kind = kind;
        t.Owner = owner;
        t.Duration = MathF.Max(0f, seconds);
        t.CreatedFrame = Engine.InFrame ? Engine.Clock.FrameCount : -1;
        _active.Add(t);
        return t;
    }

    // ---- running ----

    public override void BeforeAfterFrame()
    {
        var clock = Engine.Clock;
        int n = _active.Count; // tweens started by a completion callback wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t.Finished) continue;
            if (t.Owner != null && t.Owner.IsDestroyed) { t.Finished = true; continue; }
            float dt = t.CreatedFrame == clock.FrameCount ? 0f : t.Unscaled ? clock.UnscaledDelta : clock.FrameDelta;
            try { Advance(t, dt); }
            catch (Exception ex)
            {
                t.Finished = true;
                Engine.Log.Error($"TweenSystem: {ex}");
            }
        }
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Finished)
            {
                t.Reset();
                _pool.Push(t);
            }
            else _active[w++] = t;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    void Advance(Tween t, float dt)
    {
        if (t.Delay > 0f)
        {
            t.Delay -= dt;
            if (t.Delay > 0f) return;
            dt = -t.Delay; // the rest of this frame counts
            t.Delay = 0f;
        }
        if (!t.Begun)
        {
            t.Begun = true;
            Begin(t);
        }
        t.Elapsed += dt;
        float d = t.Duration;
        int legsPerCycle = t.Loop == LoopMode.PingPong ? 2 : 1;
        if (d <= 0f)
        {
            Finish(t, legsPerCycle);
            return;
        }
        int leg = (int)MathF.Floor(t.Elapsed / d);
        if (t.Cycles >= 0 && leg >= t.Cycles * legsPerCycle)
        {
            Finish(t, legsPerCycle);
            return;
        }
        if (t.Cycles < 0 && leg >= 2 * legsPerCycle)
        {
            // Keep the clock small for endless loops without changing the phase.
            int drop = leg / legsPerCycle * legsPerCycle - legsPerCycle;
            t.Elapsed -= drop * d;
            leg -= drop;
        }
        float f = (t.Elapsed - leg * d) / d;
        if (t.Loop == LoopMode.PingPong && (leg & 1) == 1) f = 1f - f;
        Apply(t, Eases.Evaluate(t.Ease, f));
    }

    void Finish(Tween t, int legsPerCycle)
    {
        // A ping-pong ends back where it began.
        Apply(t, legsPerCycle == 2 ? 0f : 1f);
        t.Finished = true;
        t.Completed?.Invoke();
    }

    static void Begin(Tween t)
    {
        var tr = t.Owner?.Transform;
        switch (t.Kind)
        {
            case TweenKind.LocalPosition: if (!t.HasFrom) t.Start = tr!.LocalPosition; break;
            case TweenKind.WorldPosition: if (!t.HasFrom) t.Start = tr!.Position; break;
            case TweenKind.UiPosition:
                if (!t.HasFrom) t.Start = new Vector3(((UiRect)t.Target!).AnchoredPosition, 0);
                break;
            case TweenKind.Scale:
                if (!t.HasFrom) t.Start = tr!.LocalScale;
                if (t.By) t.End = t.Start * t.Axis;
                break;
            case TweenKind.RotateTo:
            case TweenKind.RotateBy:
                t.StartRotation = tr!.LocalRotation;
                break;
            case TweenKind.Opacity:
                if (!t.HasFrom)
                    t.Start = new Vector3(t.Target switch { UiGroup g => g.Opacity, UiGraphic gr => gr.Opacity, _ => 0f }, 0, 0);
                break;
        }
    }

    static void Apply(Tween t, float e)
    {
        var tr = t.Owner?.Transform;
        switch (t.Kind)
        {
            case TweenKind.LocalPosition: tr!.LocalPosition = Vector3.Lerp(t.Start, t.End, e); break;
            case TweenKind.WorldPosition: tr!.Position = Vector3.Lerp(t.Start, t.End, e); break;
            case TweenKind.UiPosition:
            {
                var p = Vector3.Lerp(t.Start, t.End, e);
                ((UiRect)t.Target!).AnchoredPosition = new Vector2(p.X, p.Y);
                break;
            }
            case TweenKind.Scale:
            {
                var v = Vector3.Lerp(t.Start, t.End, e);
                var m = t.Mask;
                tr!.LocalScale = v * m + tr.LocalScale * (Vector3.One - m);
                break;
            }
            case TweenKind.RotateTo:
                tr!.LocalRotation = Quaternion.Slerp(t.StartRotation, t.EndRotation, e);
                break;
            case TweenKind.RotateBy:
                tr!.LocalRotation = t.StartRotation * Quaternion.CreateFromAxisAngle(t.Axis, t.End.X * e * MathF.PI / 180f);
                break;
            case TweenKind.Opacity:
            {
                float a = t.Start.X + (t.End.X - t.Start.X) * e;
                if (t.Target is UiGroup g) g.Opacity = a;
                else if (t.Target is UiGraphic gr) gr.Opacity = a;
                break;
            }
            case TweenKind.Value:
                t.OnValue?.Invoke(t.Start.X + (t.End.X - t.Start.X) * e);
                break;
            case TweenKind.Path:
                ApplyPath(t, e);
                break;
        }
    }

    static void ApplyPath(Tween t, float e)
    {
        if (t.PathCount == 0) return;
        var tr = t.Owner!.Transform;
        bool local = t.Mask.X > 0f;
        var p = PathPoint(t, e);
        if (local) tr.LocalPosition = p; else tr.Position = p;
        if (!t.Orient) return;
        float ahead = MathF.Max(t.LookAhead, 1e-3f);
        Vector3 dir = e + ahead <= 1f ? PathPoint(t, e + ahead) - p : p - PathPoint(t, MathF.Max(0f, e - ahead));
        if (dir.LengthSquared() < 1e-10f) return;
        var rot = Transform.LookRotation(dir);
        if (local) tr.LocalRotation = rot; else tr.Rotation = rot;
    }

    /// <summary>A point on the Catmull-Rom curve through the path points at a fraction of the path's length.</summary>
    static Vector3 PathPoint(Tween t, float f)
    {
        var pts = t.Path;
        int n = t.PathCount;
        if (n == 1) return pts[0];
        float total = t.PathLengths[n - 1];
        if (total <= 0f) return pts[0];
        float dist = Math.Clamp(f, 0f, 1f) * total;
        int seg = 0;
        while (seg < n - 2 && t.PathLengths[seg + 1] < dist) seg++;
        float segLen = t.PathLengths[seg + 1] - t.PathLengths[seg];
        float u = segLen > 0f ? (dist - t.PathLengths[seg]) / segLen : 0f;
        var p0 = pts[Math.Max(seg - 1, 0)];
        var p1 = pts[seg];
        var p2 = pts[seg + 1];
        var p3 = pts[Math.Min(seg + 2, n - 1)];
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}

public static class TweenEngineExtensions
{
    /// <summary>The engine's tween runner (created on first use).</summary>
    public static TweenSystem Tweens(this GameEngine engine) => engine.GetOrAddSystem<TweenSystem>();
}
