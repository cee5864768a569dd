using System.Numerics;

namespace Korvane.Engine;

/// <summary>How a walker carries on at the end of its group's points.</summary>
public enum WaypointRouteKind
{
    /// <summary>From the last point back to the first, round and round.</summary>
    Loop,
    /// <summary>To the last point, then back to the first, and so on.</summary>
    BackAndForth,
}

/// <summary>
/// An ordered chain of world points that walkers travel along. The walkers are its descendants (or added with
/// <see cref="AddWalker"/>); the waypoint system moves them every frame whether anyone sees them or not.
/// </summary>
public sealed class WaypointGroup : Component
{
    Vector3[] _points = Array.Empty<Vector3>();
    float[] _starts = Array.Empty<float>(); // distance from point 0 to each point
    readonly List<WaypointWalker> _walkers = new();

    public WaypointRouteKind Kind { get; set; } = WaypointRouteKind.Loop;
    public IReadOnlyList<WaypointWalker> Walkers => _walkers;
    public int PointCount => _points.Length;
    public Vector3 Point(int index) => _points[index];

    /// <summary>Length of one lap: the closing leg included for a loop.</summary>
    public float Length { get; private set; }

    public WaypointGroup() { }
    public WaypointGroup(IReadOnlyList<Vector3> points, WaypointRouteKind kind = WaypointRouteKind.Loop)
    {
        Kind = kind;
        SetPoints(points);
    }

    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        _points = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) _points[i] = points[i];
        _starts = new float[_points.Length + 1];
        float d = 0f;
        for (int i = 0; i < _points.Length; i++)
        {
            _starts[i] = d;
            int next = i + 1;
            if (next == _points.Length)
            {
                if (Kind != WaypointRouteKind.Loop) break;
                next = 0;
            }
            d += Vector3.Distance(_points[i], _points[next]);
        }
        _starts[_points.Length] = d;
        Length = d;
    }

    /// <summary>Number of legs a walker travels: n for a loop, n − 1 back and forth.</summary>
    internal int LegCount => _points.Length < 2 ? 0 : Kind == WaypointRouteKind.Loop ? _points.Length : _points.Length - 1;
    internal float LegStart(int leg) => _starts[leg];
    internal float LegLength(int leg) => (leg + 1 < _starts.Length ? _starts[leg + 1] : Length) - _starts[leg];
    internal Vector3 LegFrom(int leg) => _points[leg];
    internal Vector3 LegTo(int leg) => _points[leg + 1 == _points.Length ? 0 : leg + 1];

    /// <summary>Leg holding a distance along the chain (0 ≤ distance ≤ lap length).</summary>
    internal int LegAt(float distance)
    {
        int n = LegCount;
        for (int i = n - 1; i > 0; i--) if (distance >= _starts[i]) return i;
        return 0;
    }

    public void AddWalker(WaypointWalker walker)
    {
        if (!_walkers.Contains(walker)) _walkers.Add(walker);
        walker.Group = this;
    }

    internal void RemoveWalker(WaypointWalker walker) => _walkers.Remove(walker);

    protected internal override void OnEffective() => Engine?.GetOrAddSystem<WaypointSystem>().Add(this);
    protected internal override void OnIneffective() => Engine?.GetSystem<WaypointSystem>()?.Remove(this);
}

/// <summary>
/// An invisible point travelling along its <see cref="WaypointGroup"/> at <see cref="MoveSpeed"/>. It costs a few
/// multiplications a frame: its own transform is written only while something rides on it (a child), or always
/// with <see cref="AlwaysMoveTransform"/>; <see cref="Position"/> and <see cref="Heading"/> are always current.
/// </summary>
public sealed class WaypointWalker : Component
{
    /// <summary>Metres per second along the chain.</summary>
    public float MoveSpeed { get; set; } = 1.4f;
    /// <summary>Degrees per second the carried transform turns toward the heading (corners are not snapped).</summary>
    public float TurnSpeed { get; set; } = 240f;
    public bool AlwaysMoveTransform { get; set; }
    public WaypointGroup? Group { get; internal set; }

    /// <summary>Distance from the chain's first point.</summary>
    public float Distance { get; private set; }
    /// <summary>+1 forward through the points, −1 on the way back of a back-and-forth chain.</summary>
    public int Direction { get; private set; } = 1;
    public int Leg { get; private set; }
    public Vector3 Position { get; private set; }
    /// <summary>Unit direction of travel on the ground plane.</summary>
    public Vector3 Heading { get; private set; } = Vector3.UnitZ;

    bool _placed;

    /// <summary>Puts the walker at a distance along the chain, heading forward (or back with <paramref name="direction"/> −1).</summary>
    public void PlaceAt(float distance, int direction = 1)
    {
        Direction = direction < 0 ? -1 : 1;
        Distance = distance;
        _placed = true;
        Advance(0f);
        if (IsAttached) Transform.SetPositionAndRotation(Position, Transform.LookRotation(Heading));
    }

    protected internal override void OnEffective()
    {
        if (Group == null) GetComponentInParent<WaypointGroup>()?.AddWalker(this);
        if (!_placed && Group != null) PlaceAt(0f);
    }

    protected internal override void OnDestroying() => Group?.RemoveWalker(this);

    /// <summary>Moves the walker <paramref name="dt"/> seconds along its chain.</summary>
    public void Advance(float dt)
    {
        var g = Group;
        if (g == null) return;
        int legs = g.LegCount;
        if (legs == 0)
        {
            if (g.PointCount == 1) Position = g.Point(0);
            return;
        }
        float length = g.Length;
        if (length <= 1e-4f) { Position = g.Point(0); return; }
        float d = Distance + MoveSpeed * dt * Direction;
        if (g.Kind == WaypointRouteKind.Loop)
        {
            if (d >= length || d < 0f) d = ((d % length) + length) % length;
            if (d >= length) d = 0f;
        }
        else
        {
            // Bounces at either end; a long step folds back as often as it needs.
            for (int guard = 0; guard < 8 && (d > length || d < 0f); guard++)
            {
                if (d > length) { d = 2f * length - d; Direction = -1; }
                else if (d < 0f) { d = -d; Direction = 1; }
            }
            d = Math.Clamp(d, 0f, length);
        }
        Distance = d;
        int leg = Leg < legs && d >= g.LegStart(Leg) && d <= g.LegStart(Leg) + g.LegLength(Leg) ? Leg : g.LegAt(d);
        Leg = leg;
        float ll = g.LegLength(leg);
        float t = ll > 1e-5f ? (d - g.LegStart(leg)) / ll : 0f;
        var a = g.LegFrom(leg);
        var b = g.LegTo(leg);
        Position = a + (b - a) * t;
        var dir = (b - a) * Direction;
        dir.Y = 0f;
        float len = dir.Length();
        if (len > 1e-5f) Heading = dir / len;
    }

    internal void Step(float dt)
    {
        Advance(dt);
        if (!AlwaysMoveTransform && Transform.ChildCount == 0) return;
        var want = Transform.LookRotation(Heading);
        var rot = TurnSpeed > 0f && dt > 0f ? Transform.RotateTowards(Transform.Rotation, want, TurnSpeed * dt) : want;
        Transform.SetPositionAndRotation(Position, rot);
    }
}

/// <summary>Moves every walker of every live group once a frame, on game time (so they stop while the game is paused).</summary>
public sealed class WaypointSystem : EngineSystem
{
    readonly List<WaypointGroup> _groups = new();

    // Before animation (order 0), so a carried character is posed where its walker now is.
    public override int Order => -50;

    public IReadOnlyList<WaypointGroup> Groups => _groups;

    public int WalkerCount
    {
        get { int n = 0; foreach (var g in _groups) n += g.Walkers.Count; return n; }
    }

    internal void Add(WaypointGroup g) { if (!_groups.Contains(g)) _groups.Add(g); }
    internal void Remove(WaypointGroup g) => _groups.Remove(g);

    /// <summary>After the frame steps, so carried characters are where their walker is before animation poses them.</summary>
    public override void BeforeAfterFrame()
    {
        float dt = Engine.Clock.FrameDelta;
        if (dt <= 0f) return;
        for (int i = 0; i < _groups.Count; i++)
        {
            var walkers = _groups[i].Walkers;
            for (int k = 0; k < walkers.Count; k++)
            {
                var w = walkers[k];
                if (w.IsActiveAndEnabled) w.Step(dt);
            }
        }
    }
}

public static class WaypointExtensions
{
    public static WaypointSystem Waypoints(this GameEngine engine) => engine.GetOrAddSystem<WaypointSystem>();
}
