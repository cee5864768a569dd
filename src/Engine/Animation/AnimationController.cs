using System.Numerics;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on the bones under its scene object. Behaviours set named parameters during
/// their frame steps; the animation system then (after the frame steps and routines, before the after-frame steps)
/// advances every state, fires clip events, takes transitions, poses the bones, hands over root motion, calls
/// <see cref="Posed"/>, calls <see cref="Reaching"/> and solves the left-hand reach. Time is scaled game time.
/// Bones are found by name below the object on the first evaluation; their pose at that moment is the rest pose
/// that clips offset. Disabled, it leaves the bones as they are and keeps its parameters.
/// </summary>
public sealed class AnimationController : Component
{
    AnimationGraph? _graph;
    float[] _floats = Array.Empty<float>();
    int[] _ints = Array.Empty<int>();
    bool[] _consumed = Array.Empty<bool>();
    LayerRun[] _layers = Array.Empty<LayerRun>();
    Transform?[] _bones = Array.Empty<Transform?>();
    Quaternion[] _restRot = Array.Empty<Quaternion>();
    Vector3[] _restPos = Array.Empty<Vector3>();
    AnimationPose? _result;
    bool _bound;
    Dictionary<string, Receivers>? _receivers;
    HashSet<string>? _warned;
    internal int SystemSlot = -1;

    public AnimationController() { }
    public AnimationController(AnimationGraph graph) { Graph = graph; }

    /// <summary>Swapping graphs resets parameters and states to the new graph's defaults.</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            _bound = false;
            if (value == null) { _layers = Array.Empty<LayerRun>(); return; }
            value.Seal();
            var ps = value.Parameters;
            _floats = new float[ps.Count];
            _ints = new int[ps.Count];
            _consumed = new bool[ps.Count];
            for (int i = 0; i < ps.Count; i++)
            {
                if (ps[i].Kind == AnimationParameterKind.Float) _floats[i] = ps[i].DefaultValue;
                else _ints[i] = (int)ps[i].DefaultValue;
            }
            int bones = value.Bones.Count;
            _layers = new LayerRun[value.Layers.Count];
            for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRun(value.Layers[i], bones, value.MaxEntries);
            _result = new AnimationPose(bones);
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Runs on real time (menus while the game is stopped).</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Moves the object by the clips' root motion: through <see cref="RootMotionHandler"/> when set, else directly.</summary>
    public bool ApplyRootMotion { get; set; }
    /// <summary>Receives each evaluation's root motion (world delta position, delta rotation) when <see cref="ApplyRootMotion"/> is on; the capsule mover's hook.</summary>
    public Action<Vector3, Quaternion>? RootMotionHandler { get; set; }
    /// <summary>World metres the root motion moved in the last evaluation (whether or not it was applied).</summary>
    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;
    /// <summary>World metres per second of the last evaluation's root motion.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Logs a warning once per operation name when an event finds no behaviour to call.</summary>
    public bool ReportMissingReceivers { get; set; } = true;

    /// <summary>After the bones took the pose (and root motion moved the object): code that turns bones.</summary>
    public event Action<AnimationController>? Posed;
    /// <summary>Right before the left-hand reach is solved: set its weight and target here.</summary>
    public event Action<AnimationController>? Reaching;

    /// <summary>The left-hand two-bone reach; bind its bones, then give it a weight and a target.</summary>
    public TwoBoneReach LeftHand { get; } = new();

    /// <summary>Solves the left-hand reach again, for code that turned bones after the animation pass (an after-frame
    /// step) and wants the hand back on its target. Turning bones in <see cref="Posed"/> needs no second solve.</summary>
    public void SolveLeftHand() => LeftHand.Solve(Transform);

    // ---- parameters ----

    int Find(string name, bool isFloat)
    {
        int i = _graph?.ParameterIndex(name) ?? -1;
        if (i >= 0 && (_graph!.Parameters[i].Kind == AnimationParameterKind.Float) == isFloat) return i;
        // Game code may set a wrong name every frame: build the message only the first time.
        if (Engine != null && (_warned == null || !_warned.Contains(name)))
            Warn(i < 0 ? $"AnimationController: no parameter '{name}' on '{(IsAttached ? Name : "?")}'." :
                $"AnimationController: parameter '{name}' is a {_graph!.Parameters[i].Kind}.", name);
        return -1;
    }

    public bool HasParameter(string name) => (_graph?.ParameterIndex(name) ?? -1) >= 0;
    public void SetFloat(string name, float value) { int i = Find(name, true); if (i >= 0) _floats[i] = value; }
    public float GetFloat(string name) { int i = Find(name, true); return i >= 0 ? _floats[i] : 0f; }
    public void SetBool(string name, bool value) { int i = Find(name, false); if (i >= 0) _ints[i] = value ? 1 : 0; }
    public bool GetBool(string name) { int i = Find(name, false); return i >= 0 && _ints[i] != 0; }
    public void SetInteger(string name, int value) { int i = Find(name, false); if (i >= 0) _ints[i] = value; }
    public int GetInteger(string name) { int i = Find(name, false); return i >= 0 ? _ints[i] : 0; }
    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) { int i = Find(name, false); if (i >= 0) _ints[i] = 1; }
    public void ResetTrigger(string name) { int i = Find(name, false); if (i >= 0) _ints[i] = 0; }
    public bool IsTriggerSet(string name) => GetBool(name);

    internal float FloatAt(int index) => _floats[index];

    // ---- states ----

    public string? CurrentStateName(int layer = 0) => Layer(layer)?.Current.State?.Name;
    public bool IsInState(string name, int layer = 0) => CurrentStateName(layer) == name;
    /// <summary>Normalised time of the current state: 0 at its start, 1 after one pass, growing past 1.</summary>
    public float NormalizedTime(int layer = 0) => Layer(layer)?.Current.Time ?? 0f;
    public bool IsInTransition(int layer = 0) => Layer(layer)?.Fading ?? false;

    LayerRun? Layer(int i) => i >= 0 && i < _layers.Length ? _layers[i] : null;

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f) => Go(state, layer, 0f, normalizedTime);

    /// <summary>Fades to a state over some seconds.</summary>
    public void CrossFade(string state, float seconds, int layer = 0) => Go(state, layer, seconds, 0f);

    void Go(string state, int layer, float seconds, float offset)
    {
        var l = Layer(layer);
        var s = l?.Def.FindState(state);
        if (l == null || s == null)
        {
            Warn($"AnimationController: no state '{state}' in layer {layer}.", state);
            return;
        }
        l.Start(s, seconds, offset);
    }

    // ---- evaluation ----

    protected internal override void OnEffective() => Engine?.GetOrAddSystem<AnimationSystem>().Add(this);
    protected internal override void OnIneffective() => Engine?.GetSystem<AnimationSystem>()?.Remove(this);

    /// <summary>Finds the graph's bones by name below this object and takes their current pose as the rest pose.</summary>
    public void BindBones()
    {
        if (_graph == null) return;
        // Bones posed by an earlier graph go back to their rest first, so the new rest is the true one.
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b == null) continue;
            b.SetLocalPositionAndRotation(_restPos[i], _restRot[i]);
        }
        var names = _graph.Bones;
        _bones = new Transform?[names.Count];
        _restRot = new Quaternion[names.Count];
        _restPos = new Vector3[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            var t = SceneObject.Name == names[i] ? Transform : Transform.FindDeep(names[i]);
            _bones[i] = t;
            _restRot[i] = t?.LocalRotation ?? Quaternion.Identity;
            _restPos[i] = t?.LocalPosition ?? Vector3.Zero;
        }
        _bound = true;
    }

    /// <summary>The transform bound to a graph bone, or null.</summary>
    public Transform? Bone(string name)
    {
        if (!_bound) BindBones();
        int i = _graph?.BoneIndex(name) ?? -1;
        return i >= 0 && i < _bones.Length ? _bones[i] : null;
    }

    /// <summary>One evaluation over <paramref name="dt"/> seconds (the animation system calls this once a frame).</summary>
    public void Evaluate(float dt)
    {
        if (_graph == null || _result == null || !IsAttached || IsDestroyed) return;
        if (!_bound) BindBones();
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;

        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            Advance(l.Current, dt);
            if (l.Fading)
            {
                if (!l.FromSnapshot) Advance(l.Previous, dt);
                l.FadeElapsed += dt;
                if (l.FadeElapsed >= l.FadeDuration) l.Fading = false;
            }
            if (IsDestroyed) return; // an event handler destroyed us
            PickTransition(l);
        }
        for (int i = 0; i < _consumed.Length; i++)
        {
            if (!_consumed[i]) continue;
            _consumed[i] = false;
            _ints[i] = 0;
        }

        // Pose, layer over layer.
        var result = _result;
        result.SetRest();
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            l.Pose(result);
            if (li == 0) result.CopyFrom(l.Out);
            else result.BlendTowards(l.Out, l.Def.Weight, l.Def.MaskSlots);
        }

        RootMotion(dt);
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b == null) continue;
            b.SetLocalPositionAndRotation(_restPos[i] + result.Offsets[i], _restRot[i] * result.Rotations[i]);
        }

        Posed?.Invoke(this);
        Reaching?.Invoke(this);
        LeftHand.Solve(Transform);
    }

    void Advance(Playback p, float dt)
    {
        var s = p.State;
        if (s == null) return;
        float speed = s.Speed * Speed * (s.SpeedIndex >= 0 ? _floats[s.SpeedIndex] : 1f);
        p.Speed = speed;
        float prev = p.Time;
        var m = s.Motion;
        if (m == null)
        {
            p.PrevTime = prev;
            p.Time = prev + dt * speed;
            return;
        }
        m.Weigh(this, p.Weights);
        float len = m.Length(p.Weights);
        p.PrevTime = prev;
        p.Time = prev + dt * speed / len;
        FireEvents(m.EventClip(p.Weights), prev, p.Time);
    }

    const int MaxPassesPerFrame = 16;

    void FireEvents(AnimationClip? clip, float prev, float now)
    {
        if (clip == null || now <= prev) return;
        var times = clip.EventTimes;
        if (times.Length == 0) return;
        var ops = clip.EventOperations;
        if (clip.Loops)
        {
            int first = (int)MathF.Floor(prev), last = (int)MathF.Floor(now);
            if (last - first >= MaxPassesPerFrame) first = last - MaxPassesPerFrame + 1;
            for (int k = first; k <= last; k++)
                for (int e = 0; e < times.Length; e++)
                {
                    float x = k + times[e];
                    if (x > prev && x <= now) Dispatch(ops[e]);
                }
        }
        else
        {
            for (int e = 0; e < times.Length; e++)
                if (times[e] > prev && times[e] <= now) Dispatch(ops[e]);
        }
    }

    void PickTransition(LayerRun l)
    {
        var cur = l.Current;
        var s = cur.State;
        if (s == null) return;
        if (s.AcceptsAnyStateTransitions)
        {
            var any = l.Def.AnyStateTransitions;
            for (int i = 0; i < any.Count; i++)
            {
                var t = any[i];
                if (t.Target == s && !t.CanRestartTarget) continue;
                if (Passes(t, cur)) { Take(l, t); return; }
            }
        }
        var list = s.Transitions;
        for (int i = 0; i < list.Count; i++)
            if (Passes(list[i], cur)) { Take(l, list[i]); return; }
    }

    bool Passes(AnimationTransition t, Playback p)
    {
        var conds = t.Conditions;
        if (t.HasExitTime)
        {
            bool reached;
            if (p.State!.Loops)
            {
                float e = t.ExitTime - MathF.Floor(t.ExitTime);
                float k = MathF.Floor(p.Time - e);
                reached = k + e > p.PrevTime && k + e <= p.Time && p.Time >= t.ExitTime;
            }
            else reached = p.Time >= t.ExitTime;
            if (!reached) return false;
        }
        else if (conds.Count == 0 && p.Time < 1f) return false; // a bare transition waits for one pass
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            bool ok;
            if (c.Kind == AnimationParameterKind.Float)
            {
                float v = _floats[c.Index];
                ok = c.Test switch
                {
                    ConditionTest.Greater => v > c.Threshold,
                    ConditionTest.Less => v < c.Threshold,
                    ConditionTest.Equal => v == c.Threshold,
                    ConditionTest.NotEqual => v != c.Threshold,
                    ConditionTest.IsTrue => v != 0f,
                    _ => v == 0f,
                };
            }
            else
            {
                int v = _ints[c.Index];
                ok = c.Test switch
                {
                    ConditionTest.IsTrue => v != 0,
                    ConditionTest.IsFalse => v == 0,
                    ConditionTest.Greater => v > c.Threshold,
                    ConditionTest.Less => v < c.Threshold,
                    ConditionTest.Equal => v == (int)c.Threshold,
                    _ => v != (int)c.Threshold,
                };
            }
            if (!ok) return false;
        }
        return true;
    }

    void Take(LayerRun l, AnimationTransition t)
    {
        // Triggers are cleared after every layer had its look, so one trigger can move several layers at once.
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (conds[i].Kind == AnimationParameterKind.Trigger) _consumed[conds[i].Index] = true;
        l.Start(t.Target, t.Duration, t.Offset);
        l.Current.State?.Motion?.Weigh(this, l.Current.Weights);
    }

    void RootMotion(float dt)
    {
        var l = _layers[0];
        var local = Vector3.Zero;
        float turn = 0f;
        if (l.Current.State?.Motion is { } m)
        {
            m.RootMotion(l.Current.Time, l.Current.Weights, out local, out turn);
            local *= l.Current.Speed;
            turn *= l.Current.Speed;
        }
        if (l.Fading)
        {
            float w = l.FadeWeight;
            Vector3 pv = l.SnapshotVelocity;
            float pt = l.SnapshotTurn;
            if (!l.FromSnapshot && l.Previous.State?.Motion is { } pm)
            {
                pm.RootMotion(l.Previous.Time, l.Previous.Weights, out pv, out pt);
                pv *= l.Previous.Speed;
                pt *= l.Previous.Speed;
            }
            local = Vector3.Lerp(pv, local, w);
            turn = pt + (turn - pt) * w;
        }
        l.LastVelocity = local;
        l.LastTurn = turn;
        var rot = Transform.Rotation;
        Velocity = Vector3.Transform(local, rot);
        DeltaPosition = Velocity * dt;
        DeltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * dt * MathF.PI / 180f);
        if (!ApplyRootMotion) return;
        if (RootMotionHandler != null) RootMotionHandler(DeltaPosition, DeltaRotation);
        else
        {
            if (turn != 0f) Transform.SetPositionAndRotation(Transform.Position + DeltaPosition, DeltaRotation * rot);
            else Transform.Position += DeltaPosition;
        }
    }

    // ---- events ----

    sealed class Receivers
    {
        public int ComponentCount = -1;
        public readonly List<Behaviour> Targets = new(2);
        public readonly List<Action<Behaviour>> Calls = new(2);
    }

    void Dispatch(string op)
    {
        _receivers ??= new Dictionary<string, Receivers>(StringComparer.Ordinal);
        if (!_receivers.TryGetValue(op, out var r)) _receivers[op] = r = new Receivers();
        var comps = SceneObject.Components;
        bool stale = r.ComponentCount != comps.Count;
        for (int i = 0; i < r.Targets.Count && !stale; i++) stale = r.Targets[i].IsDestroyed;
        if (stale)
        {
            r.Targets.Clear();
            r.Calls.Clear();
            r.ComponentCount = comps.Count;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
                var call = Scheduler.FindOperation(b.GetType(), op);
                if (call == null) continue;
                r.Targets.Add(b);
                r.Calls.Add(call);
            }
            if (r.Targets.Count == 0 && ReportMissingReceivers)
                Warn($"AnimationController: no behaviour on '{Name}' has an operation '{op}' for an animation event.", op);
        }
        for (int i = 0; i < r.Targets.Count; i++)
        {
            var b = r.Targets[i];
            if (!b.IsActiveAndEnabled) continue;
            try { r.Calls[i](b); }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Engine?.Log.Error($"{b.GetType().Name}: {inner}");
            }
            if (IsDestroyed) return;
        }
    }

    void Warn(string text, string key)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_warned.Add(key)) return;
        Engine?.Log.Warning(text);
    }

    // ---- run-time state of a layer ----

    sealed class Playback
    {
        public AnimationState? State;
        public float Time, PrevTime, Speed = 1f;
        public readonly float[] Weights;
        public Playback(int entries) { Weights = new float[entries]; }
    }

    sealed class LayerRun
    {
        public readonly AnimationLayer Def;
        public Playback Current, Previous;
        public bool Fading, FromSnapshot;
        public float FadeElapsed, FadeDuration;
        public readonly AnimationPose Out, Scratch, Snapshot;
        public Vector3 LastVelocity, SnapshotVelocity;
        public float LastTurn, SnapshotTurn;
        bool _posed;

        public LayerRun(AnimationLayer def, int bones, int entries)
        {
            Def = def;
            Current = new Playback(entries);
            Previous = new Playback(entries);
            Out = new AnimationPose(bones);
            Scratch = new AnimationPose(bones);
            Snapshot = new AnimationPose(bones);
            Start(def.DefaultState, 0f, 0f);
        }

        public float FadeWeight => FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

        public void Start(AnimationState? state, float duration, float offset)
        {
            if (duration > 0f && Current.State != null)
            {
                if (Fading && _posed)
                {
                    // Interrupted mid-fade: fade from where the layer stands now.
                    Snapshot.CopyFrom(Out);
                    SnapshotVelocity = LastVelocity;
                    SnapshotTurn = LastTurn;
                    FromSnapshot = true;
                }
                else
                {
                    (Previous, Current) = (Current, Previous);
                    FromSnapshot = false;
                }
                Fading = true;
                FadeElapsed = 0f;
                FadeDuration = duration;
            }
            else Fading = false;
            Current.State = state;
            // Just below the offset, so events at the offset fire on the first step.
            Current.Time = Current.PrevTime = offset - 1e-6f;
            Current.Speed = 1f;
        }

        /// <summary>This layer's pose into Out; empty states show <paramref name="below"/>.</summary>
        public void Pose(AnimationPose below)
        {
            if (Fading)
            {
                if (FromSnapshot) Out.CopyFrom(Snapshot);
                else SampleInto(Previous, below, Out);
                SampleInto(Current, below, Scratch);
                Out.BlendTowards(Scratch, FadeWeight, null);
            }
            else SampleInto(Current, below, Out);
            _posed = true;
        }

        static void SampleInto(Playback p, AnimationPose below, AnimationPose dst)
        {
            var m = p.State?.Motion;
            if (m == null) { dst.CopyFrom(below); return; }
            m.Sample(MathF.Max(p.Time, 0f), p.Weights, dst);
        }
    }
}
