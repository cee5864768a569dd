using System.Numerics;

namespace Korvane.Engine;

/// <summary>Bone rotation offsets and position offsets from the rest pose, one entry per bone of a graph.</summary>
public sealed class AnimationPose
{
    public readonly Quaternion[] Rotations;
    public readonly Vector3[] Offsets;

    public AnimationPose(int bones)
    {
        Rotations = new Quaternion[bones];
        Offsets = new Vector3[bones];
        SetRest();
    }

    public int Count => Rotations.Length;

    public void SetRest()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Clear(Offsets);
    }

    public void CopyFrom(AnimationPose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        Array.Copy(other.Offsets, Offsets, Offsets.Length);
    }

    /// <summary>This pose moved towards <paramref name="to"/> by t (0 keeps this, 1 takes to), on bones the mask allows (null: all).</summary>
    public void BlendTowards(AnimationPose to, float t, bool[]? mask)
    {
        if (t <= 0f) return;
        if (t > 1f) t = 1f;
        for (int i = 0; i < Rotations.Length; i++)
        {
            if (mask != null && !mask[i]) continue;
            Rotations[i] = Quaternion.Slerp(Rotations[i], to.Rotations[i], t);
            Offsets[i] = Vector3.Lerp(Offsets[i], to.Offsets[i], t);
        }
    }
}

/// <summary>What a state plays: one clip or a blend of clips driven by parameters.</summary>
public abstract class Motion
{
    public string Name { get; }
    protected Motion(string name) { Name = name; }

    /// <summary>How many clips it blends (the size of its weight buffer).</summary>
    public abstract int EntryCount { get; }
    public abstract bool Loops { get; }
    internal abstract void Bind(AnimationGraph graph);
    /// <summary>Fills the weights of its clips from the controller's parameters.</summary>
    internal abstract void Weigh(AnimationController controller, float[] weights);
    internal abstract float Length(float[] weights);
    internal abstract void Sample(float normalized, float[] weights, AnimationPose pose);
    internal abstract void RootMotion(float normalized, float[] weights, out Vector3 velocity, out float turnRate);
    /// <summary>The clip whose events count (the heaviest one).</summary>
    internal abstract AnimationClip? EventClip(float[] weights);
    internal abstract IEnumerable<AnimationClip> Clips { get; }

    /// <summary>Bone slots of a clip's tracks in a graph's bone table.</summary>
    internal static int[] SlotsOf(AnimationClip clip, AnimationGraph graph)
    {
        clip.Seal();
        var slots = new int[clip.Tracks.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = graph.BoneSlot(clip.Tracks[i].Bone);
        return slots;
    }

    /// <summary>Adds a clip's pose at time t (seconds), weighted, to sums of offsets (rest = identity).</summary>
    internal static void Accumulate(AnimationClip clip, int[] slots, float t, float w, AnimationPose sum)
    {
        var tracks = clip.Tracks;
        for (int k = 0; k < slots.Length; k++)
        {
            var tr = tracks[k];
            int s = slots[k];
            if (tr.HasRotation)
            {
                var q = tr.SampleRotation(t);
                if (q.W < 0) q = -q;
                // Untracked bones sit at identity, so a bone adds (q - identity) on top of the identity share.
                sum.Rotations[s] += (q - Quaternion.Identity) * w;
            }
            if (tr.HasPosition) sum.Offsets[s] += tr.SamplePosition(t) * w;
        }
    }

    internal static void Normalize(AnimationPose pose)
    {
        var r = pose.Rotations;
        for (int i = 0; i < r.Length; i++)
        {
            float l = r[i].LengthSquared();
            r[i] = l > 1e-12f ? r[i] * (1f / MathF.Sqrt(l)) : Quaternion.Identity;
        }
    }
}

/// <summary>Plays one clip.</summary>
public sealed class ClipMotion : Motion
{
    public AnimationClip Clip { get; }
    int[] _slots = Array.Empty<int>();

    public ClipMotion(AnimationClip clip) : base(clip.Name) { Clip = clip; }

    public override int EntryCount => 1;
    public override bool Loops => Clip.Loops;
    internal override IEnumerable<AnimationClip> Clips { get { yield return Clip; } }
    internal override void Bind(AnimationGraph graph) => _slots = SlotsOf(Clip, graph);
    internal override void Weigh(AnimationController controller, float[] weights) => weights[0] = 1f;
    internal override float Length(float[] weights) => Clip.Length;

    internal override void Sample(float normalized, float[] weights, AnimationPose pose)
    {
        pose.SetRest();
        Accumulate(Clip, _slots, ClipTime(Clip, normalized), 1f, pose);
        Normalize(pose);
    }

    internal override void RootMotion(float normalized, float[] weights, out Vector3 velocity, out float turnRate)
    {
        bool moving = Clip.Loops || normalized < 1f;
        velocity = moving ? Clip.RootVelocity : Vector3.Zero;
        turnRate = moving ? Clip.RootTurnRate : 0f;
    }

    internal override AnimationClip? EventClip(float[] weights) => Clip;

    internal static float ClipTime(AnimationClip clip, float normalized)
    {
        float n = clip.Loops ? normalized - MathF.Floor(normalized) : Math.Clamp(normalized, 0f, 1f);
        return n * clip.Length;
    }
}

/// <summary>
/// Blends clips placed at points of a plane by two float parameters (locomotion: strafe, forward). Weights use
/// gradient bands: each clip's weight falls off linearly towards every other clip, so a parameter point on a clip
/// plays it alone and nothing leaks in from clips that are not neighbours. All clips share one normalised time.
/// With no X parameter it is a one-dimensional blend along Y.
/// </summary>
public sealed class BlendMotion : Motion
{
    public string? XParameter { get; }
    public string? YParameter { get; }
    readonly List<(AnimationClip clip, Vector2 at)> _entries = new();
    int[][] _slots = Array.Empty<int[]>();
    Vector2[] _points = Array.Empty<Vector2>();
    int _xIndex = -1, _yIndex = -1;
    bool _loops;

    public BlendMotion(string name, string? xParameter, string? yParameter) : base(name)
    {
        XParameter = xParameter;
        YParameter = yParameter;
    }

    public BlendMotion Add(AnimationClip clip, float x, float y)
    {
        _entries.Add((clip, new Vector2(x, y)));
        return this;
    }

    public IReadOnlyList<(AnimationClip clip, Vector2 at)> Entries => _entries;
    public override int EntryCount => _entries.Count;
    public override bool Loops => _loops;
    internal override IEnumerable<AnimationClip> Clips => _entries.Select(e => e.clip);

    internal override void Bind(AnimationGraph graph)
    {
        if (_entries.Count == 0) throw new InvalidOperationException($"Blend '{Name}' has no clips.");
        _slots = _entries.Select(e => SlotsOf(e.clip, graph)).ToArray();
        _points = _entries.Select(e => e.at).ToArray();
        _loops = _entries.Any(e => e.clip.Loops);
        _xIndex = XParameter == null ? -1 : graph.RequireParameter(XParameter, AnimationParameterKind.Float);
        _yIndex = YParameter == null ? -1 : graph.RequireParameter(YParameter, AnimationParameterKind.Float);
    }

    internal override void Weigh(AnimationController controller, float[] weights)
    {
        var p = new Vector2(_xIndex < 0 ? 0f : controller.FloatAt(_xIndex), _yIndex < 0 ? 0f : controller.FloatAt(_yIndex));
        Weights(_points, p, weights);
    }

    /// <summary>Gradient-band weights of points for a parameter point; they sum to 1.</summary>
    public static void Weights(Vector2[] points, Vector2 p, float[] weights)
    {
        int n = points.Length;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            float w = 1f;
            var pi = points[i];
            var d = p - pi;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                var e = points[j] - pi;
                float len2 = e.LengthSquared();
                if (len2 < 1e-12f) continue;
                float h = 1f - Vector2.Dot(d, e) / len2;
                if (h < w) w = h;
            }
            if (w < 0f) w = 0f;
            weights[i] = w;
            total += w;
        }
        if (total > 1e-6f)
        {
            for (int i = 0; i < n; i++) weights[i] /= total;
            return;
        }
        // Far outside every band: the nearest clip alone.
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float dd = Vector2.DistanceSquared(points[i], p);
            if (dd < bestD) { bestD = dd; best = i; }
            weights[i] = 0f;
        }
        weights[best] = 1f;
    }

    internal override float Length(float[] weights)
    {
        float len = 0f;
        for (int i = 0; i < _entries.Count; i++) len += weights[i] * _entries[i].clip.Length;
        return MathF.Max(len, 1e-3f);
    }

    internal override void Sample(float normalized, float[] weights, AnimationPose pose)
    {
        pose.SetRest();
        for (int i = 0; i < _entries.Count; i++)
        {
            float w = weights[i];
            if (w <= 1e-4f) continue;
            var clip = _entries[i].clip;
            Accumulate(clip, _slots[i], ClipMotion.ClipTime(clip, normalized), w, pose);
        }
        Normalize(pose);
    }

    internal override void RootMotion(float normalized, float[] weights, out Vector3 velocity, out float turnRate)
    {
        velocity = Vector3.Zero;
        turnRate = 0f;
        for (int i = 0; i < _entries.Count; i++)
        {
            var clip = _entries[i].clip;
            if (!clip.Loops && normalized >= 1f) continue;
            velocity += clip.RootVelocity * weights[i];
            turnRate += clip.RootTurnRate * weights[i];
        }
    }

    internal override AnimationClip? EventClip(float[] weights)
    {
        int best = -1;
        float bw = 0f;
        for (int i = 0; i < _entries.Count; i++)
            if (weights[i] > bw) { bw = weights[i]; best = i; }
        return best < 0 ? null : _entries[best].clip;
    }
}
