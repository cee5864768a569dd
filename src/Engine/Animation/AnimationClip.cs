using System.Numerics;

namespace Korvane.Engine;

/// <summary>A named operation a clip calls on the behaviours of the animated object when its time passes <see cref="Time"/>.</summary>
public readonly record struct AnimationEvent(float Time, string Operation);

/// <summary>
/// Keys of one bone: rotations (offsets from the bone's rest rotation) and optional position offsets from its
/// rest position, each at times in seconds. Sampled with slerp (rotations) and lerp (positions).
/// </summary>
public sealed class BoneTrack
{
    public string Bone { get; }
    readonly List<(float t, Quaternion q)> _rot = new();
    readonly List<(float t, Vector3 p)> _pos = new();
    float[] _rotTimes = Array.Empty<float>();
    Quaternion[] _rotations = Array.Empty<Quaternion>();
    float[] _posTimes = Array.Empty<float>();
    Vector3[] _positions = Array.Empty<Vector3>();
    bool _sealed;

    internal BoneTrack(string bone) { Bone = bone; }

    public bool HasRotation => _rot.Count > 0;
    public bool HasPosition => _pos.Count > 0;

    internal void AddRotation(float t, Quaternion q)
    {
        if (_sealed) throw new InvalidOperationException("Clip keys can't change once the clip is in use.");
        // Keep every key on the identity hemisphere so weighted sums of offsets stay meaningful.
        if (q.W < 0) q = -q;
        Insert(_rot, (t, Quaternion.Normalize(q)), static k => k.t);
    }

    internal void AddPosition(float t, Vector3 p)
    {
        if (_sealed) throw new InvalidOperationException("Clip keys can't change once the clip is in use.");
        Insert(_pos, (t, p), static k => k.t);
    }

    static void Insert<T>(List<T> list, T key, Func<T, float> time)
    {
        float t = time(key);
        int i = list.Count;
        while (i > 0 && time(list[i - 1]) > t) i--;
        if (i > 0 && MathF.Abs(time(list[i - 1]) - t) < 1e-6f) list[i - 1] = key; // same time: replace
        else list.Insert(i, key);
    }

    internal void Seal()
    {
        if (_sealed) return;
        _sealed = true;
        _rotTimes = _rot.Select(k => k.t).ToArray();
        _rotations = _rot.Select(k => k.q).ToArray();
        _posTimes = _pos.Select(k => k.t).ToArray();
        _positions = _pos.Select(k => k.p).ToArray();
    }

    /// <summary>Rotation offset at a time in seconds (clamped to the keys).</summary>
    public Quaternion SampleRotation(float t)
    {
        var times = _rotTimes;
        int n = times.Length;
        if (n == 0) return Quaternion.Identity;
        if (t <= times[0]) return _rotations[0];
        if (t >= times[n - 1]) return _rotations[n - 1];
        int i = Segment(times, t);
        float u = (t - times[i]) / (times[i + 1] - times[i]);
        return Quaternion.Slerp(_rotations[i], _rotations[i + 1], u);
    }

    public Vector3 SamplePosition(float t)
    {
        var times = _posTimes;
        int n = times.Length;
        if (n == 0) return Vector3.Zero;
        if (t <= times[0]) return _positions[0];
        if (t >= times[n - 1]) return _positions[n - 1];
        int i = Segment(times, t);
        float u = (t - times[i]) / (times[i + 1] - times[i]);
        return Vector3.Lerp(_positions[i], _positions[i + 1], u);
    }

    static int Segment(float[] times, float t)
    {
        int lo = 0, hi = times.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>
/// A keyframed motion of bones: rotation offsets from the rest pose per bone, a constant root motion (velocity in
/// the character's local space, metres per second, and a turn rate about +Y, degrees per second) and events.
/// Built in code once, shared by every controller that plays it; keys are frozen on first use.
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; }
    /// <summary>Seconds; at least a millisecond.</summary>
    public float Length { get; }
    public bool Loops { get; }
    /// <summary>Root motion, local metres per second (+Z forward, +X right).</summary>
    public Vector3 RootVelocity { get; set; }
    /// <summary>Root turn, degrees per second about +Y.</summary>
    public float RootTurnRate { get; set; }

    readonly List<BoneTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();
    float[] _eventTimes = Array.Empty<float>(); // normalised 0..1 (0..<1 for looping clips), sorted
    string[] _eventOps = Array.Empty<string>();
    bool _sealed;

    public AnimationClip(string name, float length, bool loops)
    {
        Name = name;
        Length = MathF.Max(length, 1e-3f);
        Loops = loops;
    }

    public IReadOnlyList<BoneTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;
    internal float[] EventTimes => _eventTimes;
    internal string[] EventOperations => _eventOps;

    BoneTrack Track(string bone)
    {
        foreach (var t in _tracks) if (t.Bone == bone) return t;
        var nt = new BoneTrack(bone);
        _tracks.Add(nt);
        return nt;
    }

    /// <summary>A rotation key: Euler degrees (as <see cref="Transform.FromEuler(Vector3)"/>) off the bone's rest rotation.</summary>
    public AnimationClip Key(string bone, float time, Vector3 eulerDegrees) => Key(bone, time, Transform.FromEuler(eulerDegrees));

    public AnimationClip Key(string bone, float time, Quaternion rotationOffset)
    {
        Track(bone).AddRotation(Math.Clamp(time, 0f, Length), rotationOffset);
        return this;
    }

    /// <summary>A position key: metres off the bone's rest position, in its parent's space.</summary>
    public AnimationClip KeyPosition(string bone, float time, Vector3 offset)
    {
        Track(bone).AddPosition(Math.Clamp(time, 0f, Length), offset);
        return this;
    }

    /// <summary>Keys a periodic pose: <paramref name="eulerAtPhase"/> is sampled at <paramref name="keys"/> evenly spaced
    /// phases 0..1 over the clip (the last key repeats the first, so loops are seamless).</summary>
    public AnimationClip Cycle(string bone, int keys, Func<float, Vector3> eulerAtPhase)
    {
        for (int k = 0; k <= keys; k++)
        {
            float ph = (float)k / keys;
            Key(bone, ph * Length, eulerAtPhase(k == keys ? 0f : ph));
        }
        return this;
    }

    public AnimationClip CyclePosition(string bone, int keys, Func<float, Vector3> offsetAtPhase)
    {
        for (int k = 0; k <= keys; k++)
        {
            float ph = (float)k / keys;
            KeyPosition(bone, ph * Length, offsetAtPhase(k == keys ? 0f : ph));
        }
        return this;
    }

    /// <summary>An event at a time in seconds; an event at the end of a looping clip is the same as one at its start.</summary>
    public AnimationClip Event(float time, string operation)
    {
        if (_sealed) throw new InvalidOperationException("Clip events can't change once the clip is in use.");
        _events.Add(new AnimationEvent(Math.Clamp(time, 0f, Length), operation));
        return this;
    }

    internal void Seal()
    {
        if (_sealed) return;
        _sealed = true;
        foreach (var t in _tracks) t.Seal();
        var evs = _events.Select(e =>
        {
            float n = e.Time / Length;
            if (Loops && n >= 1f) n = 0f;
            return (n, e.Operation);
        }).OrderBy(e => e.n).ToArray();
        _eventTimes = evs.Select(e => e.n).ToArray();
        _eventOps = evs.Select(e => e.Operation).ToArray();
    }

    public override string ToString() => $"{Name} ({Length:0.##} s{(Loops ? ", loops" : "")})";
}
