using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Plans paths over the scene's walkable area toward <see cref="Destination"/> and tells its owner where to head
/// next (<see cref="SteeringTarget"/>, the next corner) and how far is left along the path. With <see cref="Speed"/>
/// above 0 it also moves its object; at 0 (characters that walk by animation) it only plans.
/// A moving destination is planned again at most every <see cref="RepathInterval"/> seconds.
/// </summary>
public sealed class NavAgent : Behaviour
{
    readonly List<Vector3> _corners = new(16);
    Vector3 _destination;
    Vector3 _plannedFor;
    bool _hasDestination;
    bool _hasPath;
    int _next;
    double _plannedAt = double.NegativeInfinity;
    float _speedNow;

    /// <summary>Metres per second when the agent moves its object itself.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Metres per second squared toward <see cref="Speed"/>.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>The agent counts as arrived this close to the end of its path.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>A destination that moved less than this from the planned one keeps the current path.</summary>
    public float RepathDistance { get; set; } = 0.5f;
    public float RepathInterval { get; set; } = 0.3f;

    public bool HasPath => _hasPath;
    /// <summary>The last planning found no way to the destination.</summary>
    public bool PathFailed { get; private set; }
    public IReadOnlyList<Vector3> Corners => _corners;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public void SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsActiveAndEnabled || Engine == null) return;
        bool moved = !_hasDestination || Flat(target - _plannedFor).LengthSquared() > RepathDistance * RepathDistance;
        _hasDestination = true;
        if (!moved) return;
        if (_hasPath && Time.TimeD - _plannedAt < RepathInterval) return;
        Plan();
    }

    public void ResetPath()
    {
        _hasDestination = false;
        _hasPath = false;
        _corners.Clear();
    }

    void Plan()
    {
        _plannedAt = Time.TimeD;
        _plannedFor = _destination;
        _next = 1;
        _hasPath = Engine!.Navigation().Grid.FindPath(Transform.Position, _destination, _corners);
        PathFailed = !_hasPath;
    }

    /// <summary>The next corner to head for; the agent's own position when it has no path.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            if (!_hasPath) return Transform.Position;
            Advance();
            return _corners[_next];
        }
    }

    /// <summary>Metres left along the path; 0 with no path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            Advance();
            float d = Flat(_corners[_next] - Transform.Position).Length();
            for (int i = _next; i + 1 < _corners.Count; i++) d += Flat(_corners[i + 1] - _corners[i]).Length();
            return d;
        }
    }

    /// <summary>Moves on to the following corner once the current one is reached or passed.</summary>
    void Advance()
    {
        var p = Transform.Position;
        while (_next < _corners.Count - 1)
        {
            var c = _corners[_next];
            var toCorner = Flat(c - p);
            // Reached it, or already past it along the way in.
            if (toCorner.LengthSquared() > 0.35f * 0.35f && Vector3.Dot(toCorner, Flat(c - _corners[_next - 1])) > 0f) break;
            _next++;
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected internal override void OnDisabled()
    {
        _speedNow = 0f;
    }

    protected internal override void OnFrame()
    {
        if (!_hasDestination) return;
        // A path planned while the destination was moving is brought up to date once the interval has passed.
        if (Flat(_destination - _plannedFor).LengthSquared() > RepathDistance * RepathDistance && Time.TimeD - _plannedAt >= RepathInterval)
            Plan();
        if (Speed <= 0f || !_hasPath) return;
        float dt = Time.Delta;
        float left = RemainingDistance;
        float goal = left <= StoppingDistance ? 0f : Speed;
        _speedNow = goal > _speedNow ? MathF.Min(goal, _speedNow + Acceleration * dt) : MathF.Max(goal, _speedNow - Acceleration * dt);
        if (_speedNow <= 0f) return;
        var dir = Flat(SteeringTarget - Transform.Position);
        float len = dir.Length();
        if (len < 1e-4f) return;
        var step = dir / len * MathF.Min(len, _speedNow * dt);
        var mover = GetComponent<CapsuleMover>();
        if (mover != null && mover.IsActiveAndEnabled) mover.Move(step);
        else Transform.Position += step;
    }
}
