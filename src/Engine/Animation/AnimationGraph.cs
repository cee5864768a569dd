namespace Korvane.Engine;

public enum AnimationParameterKind { Float, Bool, Int, Trigger }

public readonly record struct AnimationParameter(string Name, AnimationParameterKind Kind, float DefaultValue);

public enum ConditionTest { IsTrue, IsFalse, Greater, Less, Equal, NotEqual }

/// <summary>One test of a transition. Triggers and bools use IsTrue / IsFalse; floats Greater / Less; ints all of them.</summary>
public sealed class TransitionCondition
{
    public string Parameter { get; }
    public ConditionTest Test { get; }
    public float Threshold { get; }
    internal int Index = -1;
    internal AnimationParameterKind Kind;

    public TransitionCondition(string parameter, ConditionTest test, float threshold)
    {
        Parameter = parameter;
        Test = test;
        Threshold = threshold;
    }
}

/// <summary>
/// A move from one state (or from any state) to another, when all its conditions hold and, with an exit time,
/// once the source has played that far (normalised; a looping source passes it once per loop). The destination
/// fades in over <see cref="Duration"/> seconds. Triggers among the conditions are consumed when it is taken
/// (at the end of that evaluation, so every layer sees them).
/// </summary>
public sealed class AnimationTransition
{
    public AnimationState Target { get; }
    public float Duration { get; set; }
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; }
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanRestartTarget { get; set; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }
    public List<TransitionCondition> Conditions { get; } = new();

    internal AnimationTransition(AnimationState target, float duration) { Target = target; Duration = duration; }

    public AnimationTransition When(string parameter, ConditionTest test, float threshold = 0f)
    {
        Conditions.Add(new TransitionCondition(parameter, test, threshold));
        return this;
    }

    public AnimationTransition WhenTrue(string parameter) => When(parameter, ConditionTest.IsTrue);
    public AnimationTransition WhenFalse(string parameter) => When(parameter, ConditionTest.IsFalse);
    /// <summary>Takes the transition when the trigger is set (and consumes it).</summary>
    public AnimationTransition OnTrigger(string trigger) => When(trigger, ConditionTest.IsTrue);

    public AnimationTransition AfterExitTime(float normalized = 1f)
    {
        HasExitTime = true;
        ExitTime = MathF.Max(0f, normalized);
        return this;
    }
}

/// <summary>A state of a layer: what it plays, how fast, and where it may go.</summary>
public sealed class AnimationState
{
    public string Name { get; }
    /// <summary>Null: an empty state (on an upper layer it shows the layers below).</summary>
    public Motion? Motion { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }
    /// <summary>False for states nothing may interrupt from "any state" (death).</summary>
    public bool AcceptsAnyStateTransitions { get; set; } = true;
    public List<AnimationTransition> Transitions { get; } = new();
    public AnimationLayer Layer { get; }
    internal int SpeedIndex = -1;
    internal int Index;

    internal AnimationState(AnimationLayer layer, string name, Motion? motion) { Layer = layer; Name = name; Motion = motion; }

    /// <summary>Looping follows the clip (a blend loops when any of its clips does); an empty state loops.</summary>
    public bool Loops => Motion?.Loops ?? true;

    public AnimationTransition To(AnimationState target, float duration = 0.15f)
    {
        if (target.Layer != Layer) throw new ArgumentException("A transition stays within its layer.");
        var t = new AnimationTransition(target, duration);
        Transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A state machine whose pose covers the bones of its mask (null: all) with a weight. Layer 0 is the base; each
/// further layer is laid over the result of the ones below (arms that reload while the legs walk).
/// </summary>
public sealed class AnimationLayer
{
    public string Name { get; }
    public float Weight { get; set; } = 1f;
    /// <summary>Bone names this layer drives; null drives every bone.</summary>
    public string[]? Mask { get; set; }
    public List<AnimationState> States { get; } = new();
    public List<AnimationTransition> AnyStateTransitions { get; } = new();
    public AnimationState? DefaultState { get; set; }
    public AnimationGraph Graph { get; }
    internal bool[]? MaskSlots;

    internal AnimationLayer(AnimationGraph graph, string name) { Graph = graph; Name = name; }

    public AnimationState AddState(string name, Motion? motion, float speed = 1f)
    {
        if (FindState(name) != null) throw new ArgumentException($"State '{name}' already exists in layer '{Name}'.");
        var s = new AnimationState(this, name, motion) { Speed = speed, Index = States.Count };
        States.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimationState AddState(string name, AnimationClip clip, float speed = 1f) => AddState(name, new ClipMotion(clip), speed);

    public AnimationTransition FromAnyState(AnimationState target, float duration = 0.15f)
    {
        if (target.Layer != this) throw new ArgumentException("A transition stays within its layer.");
        var t = new AnimationTransition(target, duration);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimationState? FindState(string name)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Name == name) return States[i];
        return null;
    }
}

/// <summary>
/// The shared description of how a kind of character animates: parameters, layers of states and transitions.
/// One graph serves many controllers; it is checked and frozen the first time a controller uses it.
/// </summary>
public sealed class AnimationGraph
{
    public string Name { get; }
    readonly List<AnimationParameter> _parameters = new();
    readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    readonly List<string> _bones = new();
    readonly Dictionary<string, int> _boneIndex = new(StringComparer.Ordinal);
    public List<AnimationLayer> Layers { get; } = new();
    public bool IsSealed => _sealed;
    volatile bool _sealed;
    readonly object _sealGate = new();
    /// <summary>The most clips any motion blends.</summary>
    internal int MaxEntries { get; private set; } = 1;

    public AnimationGraph(string name)
    {
        Name = name;
        Layers.Add(new AnimationLayer(this, "Base"));
    }

    public AnimationLayer Base => Layers[0];
    public IReadOnlyList<AnimationParameter> Parameters => _parameters;
    public IReadOnlyList<string> Bones => _bones;

    public AnimationGraph AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimationParameterKind.Float, defaultValue);
    public AnimationGraph AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimationParameterKind.Bool, defaultValue ? 1 : 0);
    public AnimationGraph AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimationParameterKind.Int, defaultValue);
    public AnimationGraph AddTrigger(string name) => AddParameter(name, AnimationParameterKind.Trigger, 0);

    AnimationGraph AddParameter(string name, AnimationParameterKind kind, float value)
    {
        if (IsSealed) throw new InvalidOperationException("The graph is in use; it can't change.");
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"Parameter '{name}' already exists.");
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimationParameter(name, kind, value));
        return this;
    }

    public AnimationLayer AddLayer(string name, float weight = 1f, string[]? mask = null)
    {
        if (IsSealed) throw new InvalidOperationException("The graph is in use; it can't change.");
        var l = new AnimationLayer(this, name) { Weight = weight, Mask = mask };
        Layers.Add(l);
        return l;
    }

    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    internal int RequireParameter(string name, AnimationParameterKind kind)
    {
        int i = ParameterIndex(name);
        if (i < 0) throw new InvalidOperationException($"Graph '{Name}': no parameter '{name}'.");
        var k = _parameters[i].Kind;
        bool ok = kind == AnimationParameterKind.Float ? k == AnimationParameterKind.Float : k != AnimationParameterKind.Float;
        if (!ok) throw new InvalidOperationException($"Graph '{Name}': parameter '{name}' is a {k}.");
        return i;
    }

    internal int BoneSlot(string bone)
    {
        if (_boneIndex.TryGetValue(bone, out var i)) return i;
        i = _bones.Count;
        _bones.Add(bone);
        _boneIndex[bone] = i;
        return i;
    }

    public int BoneIndex(string bone) => _boneIndex.TryGetValue(bone, out var i) ? i : -1;

    /// <summary>Checks names and freezes the graph; called by the first controller that uses it.</summary>
    public void Seal()
    {
        if (_sealed) return;
        // The game's graphs are built once for the process: engines starting side by side (tests, tools) would
        // otherwise bind the same graph together and tear its tables.
        lock (_sealGate)
        {
            if (!_sealed) Bind();
        }
    }

    void Bind()
    {
        foreach (var layer in Layers)
        {
            if (layer.Mask != null) foreach (var b in layer.Mask) BoneSlot(b);
            foreach (var s in layer.States)
            {
                if (s.Motion != null)
                {
                    s.Motion.Bind(this);
                    MaxEntries = Math.Max(MaxEntries, s.Motion.EntryCount);
                }
                if (s.SpeedParameter != null) s.SpeedIndex = RequireParameter(s.SpeedParameter, AnimationParameterKind.Float);
                foreach (var t in s.Transitions) BindConditions(t);
            }
            foreach (var t in layer.AnyStateTransitions) BindConditions(t);
        }
        foreach (var layer in Layers)
        {
            if (layer.Mask == null) continue;
            layer.MaskSlots = new bool[_bones.Count];
            foreach (var b in layer.Mask) layer.MaskSlots[_boneIndex[b]] = true;
        }
        if (Base.DefaultState == null) throw new InvalidOperationException($"Graph '{Name}' has no states.");
        _sealed = true;
    }

    void BindConditions(AnimationTransition t)
    {
        foreach (var c in t.Conditions)
        {
            int i = ParameterIndex(c.Parameter);
            if (i < 0) throw new InvalidOperationException($"Graph '{Name}': transition to '{t.Target.Name}' tests unknown parameter '{c.Parameter}'.");
            c.Index = i;
            c.Kind = _parameters[i].Kind;
        }
    }
}
