namespace Korvane.Engine;

/// <summary>
/// Evaluates every enabled animation controller once a frame, after the frame steps and routines and before the
/// after-frame steps, so after-frame code (cameras, aiming) sees this frame's pose.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<AnimationController?> _controllers = new();
    bool _iterating, _holes;

    public int Count { get; private set; }

    internal void Add(AnimationController c)
    {
        if (c.SystemSlot >= 0) return;
        c.SystemSlot = _controllers.Count;
        _controllers.Add(c);
        Count++;
    }

    internal void Remove(AnimationController c)
    {
        int i = c.SystemSlot;
        if (i < 0 || i >= _controllers.Count || _controllers[i] != c) return;
        c.SystemSlot = -1;
        Count--;
        if (_iterating)
        {
            _controllers[i] = null;
            _holes = true;
            return;
        }
        int last = _controllers.Count - 1;
        if (i != last)
        {
            var moved = _controllers[last];
            _controllers[i] = moved;
            if (moved != null) moved.SystemSlot = i;
        }
        _controllers.RemoveAt(last);
    }

    public override void BeforeAfterFrame()
    {
        var clock = Engine.Clock;
        _iterating = true;
        int n = _controllers.Count; // controllers enabled by an event wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var c = _controllers[i];
            if (c == null) continue;
            try { c.Evaluate(c.UseUnscaledTime ? clock.UnscaledDelta : clock.FrameDelta); }
            catch (Exception ex) { Engine.Log.Error($"AnimationController: '{(c.IsAttached ? c.Name : "?")}' failed: {ex}"); }
        }
        _iterating = false;
        if (_holes) Compact();
    }

    void Compact()
    {
        _holes = false;
        int w = 0;
        for (int r = 0; r < _controllers.Count; r++)
        {
            var c = _controllers[r];
            if (c == null) continue;
            c.SystemSlot = w;
            _controllers[w++] = c;
        }
        _controllers.RemoveRange(w, _controllers.Count - w);
    }
}
