namespace Korvane.Game.Common;

/// <summary>
/// A rate that does not depend on the frame rate. While the trigger is held, each next ready time follows the
/// last one by exactly the interval, so what a frame overshoots carries over, and a frame longer than the
/// interval is ready more than once. After a pause longer than a frame the rhythm starts again from now.
/// </summary>
public struct IntervalTimer
{
    double _readyAt;
    bool _running;

    public readonly bool IsReady(double now) => !_running || now >= _readyAt;

    /// <summary>Takes one use at <paramref name="now"/>; <paramref name="frameDelta"/> is the current frame's length.</summary>
    public void Use(double now, double interval, double frameDelta)
    {
        // Ready within this very frame means the caller was waiting on the timer: keep its rhythm.
        bool waited = _running && now >= _readyAt && now - _readyAt <= Math.Max(frameDelta, 0.0) + 1e-9;
        _readyAt = (waited ? _readyAt : now) + Math.Max(interval, 0.0);
        _running = true;
    }

    public void Reset() => _running = false;
}
