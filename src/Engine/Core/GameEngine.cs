using System.Numerics;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// One running game: scene objects, behaviours, time, scheduler, scenes, systems, input and logging.
/// A host (desktop window or headless) fills the input devices and calls <see cref="Frame"/> once per frame.
/// </summary>
/// <remarks>
/// Frame order: input latch and UI pointer events (systems' BeforeFrame); first-frame steps of new behaviours;
/// physics steps at the fixed rate (behaviour steps, then the physics world); frame steps; delayed calls and routines;
/// systems' BeforeAfterFrame (animation); after-frame steps; end-of-frame routines; systems' EndFrame;
/// delayed destroys, scene activation and clean-up.
/// </remarks>
public sealed class GameEngine : IDisposable
{
    public Clock Clock { get; } = new();
    public Logger Log { get; } = new();
    public EngineRandom Random { get; }
    public InputDevices Input { get; } = new();
    public ResourceStore Resources { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public Scheduler Scheduler { get; }
    public ApplicationState Application { get; }
    /// <summary>
    /// Where the game keeps its persistent files (the preference store, settings). The app sets it; an engine given
    /// none (a test, a benchmark, a tool) gets a temporary folder of its own, removed when it is disposed, so
    /// engines running side by side never read each other's files.
    /// </summary>
    public string DataFolder
    {
        get => _dataFolder ?? (_ownFolder ??= Path.Combine(Path.GetTempPath(), "korvane-data", $"{Environment.ProcessId}-{Interlocked.Increment(ref _ownFolders)}"));
        set => _dataFolder = value;
    }
    string? _dataFolder, _ownFolder;
    static int _ownFolders;
    /// <summary>Services the host offers (platform queries, vibration...), looked up by type.</summary>
    public ServiceRegistry Services { get; } = new();
    /// <summary>The game's class-level state for this engine (see <see cref="GameSession"/>).</summary>
    public GameSession Session { get; } = new();
    /// <summary>This engine's layer names; the game registers its own at start.</summary>
    public LayerTable Layers { get; } = new();

    public Scene ActiveScene { get; private set; }
    /// <summary>
    /// Load reads this to decide whether an immediate scene load may run now or must wait for the
    /// end of the frame.
    /// </summary>
    public bool InFrame { get; private set; }
    /// <summary>
    /// Scaled seconds received from frames but not yet used up by physics steps.
    /// </summary>
    public double AccumulatedPhysics => _physicsAccumulator;

    /// <summary>Raised when a scene became active, after its objects were created and enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    readonly List<EngineSystem> _systems = new();
    /// <summary>
    /// Holds each created behaviour; the three lists below hold only those whose type overrides the
    /// matching step, so empty virtual steps cost nothing per frame.
    /// </summary>
    readonly List<Behaviour> _all = new();
    readonly List<Behaviour> _frame = new();
    readonly List<Behaviour> _after = new();
    readonly List<Behaviour> _physics = new();
    readonly List<Behaviour> _startQueue = new();
    /// <summary>
    /// Takes over the content of _startQueue while first frames run, so behaviours enabled by that
    /// code can join the queue without disturbing the loop.
    /// </summary>
    readonly List<Behaviour> _startSwap = new();
    readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Live roots that outlast scene loads. AddRoot puts a root either here or in _roots, and scene
    /// activation clears out only _roots.
    /// </summary>
    readonly List<SceneObject> _survivors = new();
    /// <summary>
    /// Live objects by tag, in the order they were indexed. An object must sit under its current
    /// Tag, because UnindexObject looks it up by that value.
    /// </summary>
    readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    /// <summary>
    /// Deadlines are in scaled game time, so they do not come closer while the time scale is 0.
    /// </summary>
    readonly List<(double due, SceneObject obj)> _delayedDestroys = new();
    readonly List<SceneLoadOperation> _loads = new();
    /// <summary>
    /// Spare lists for AttachTree. It is a stack because start-up code may spawn more objects while
    /// an outer AttachTree is still walking its own list.
    /// </summary>
    readonly Stack<List<SceneObject>> _attachLists = new();
    double _physicsAccumulator;
    bool _sweepNeeded;
    int _liveObjects;

    /// <summary>
    /// Bit flags, so one int can say which steps a type overrides: OnFrame together with
    /// OnPhysicsStep gives 1 | 4 = 5.
    /// </summary>
    const int StepFrame = 1, StepAfter = 2, StepPhysics = 4;
    /// <summary>
    /// Static, so the reflection result for a type is shared by all engines in the process; access
    /// goes through the lock in StepMaskOf.
    /// </summary>
    static readonly Dictionary<Type, int> StepMasks = new();

    public GameEngine(int seed = 12345)
    {
        Random = new EngineRandom(seed);
        Scheduler = new Scheduler(this);
        Application = new ApplicationState(this);
        // A scene with build index -1 stands in until the first load, so ActiveScene is not null
        // before any scene is loaded.
        ActiveScene = new Scene(this, "", -1);
        // Passed as a delegate so that the logger can read the frame number at the time of each
        // call.
        Log.FrameSource = () => Clock.FrameCount;
    }

    public int LiveObjectCount => _liveObjects;
    public int BehaviourCount => _all.Count;
    public IReadOnlyList<SceneObject> RootObjects => _roots;
    public IReadOnlyList<EngineSystem> Systems => _systems;

    // ---- systems ----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        // Skips past systems of equal order too, so ties run in the order they were added: with
        // orders 0 and 900 present, another 0 goes in at index 1.
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order) i++;
        _systems.Insert(i, system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        // Matches derived types as well; when several fit, the one with the lowest order wins.
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        // The previous context is put back in the finally block, so a nested engine or an
        // exception does not leave this one as current.
        var outer = EngineContext.Enter(this);
        try { RunFrame(unscaledDelta); }
        finally { EngineContext.Leave(outer); }
    }

    void RunFrame(float unscaledDelta)
    {
        // A negative or NaN delta would spoil the running time totals, so it counts as a frame of
        // zero length; frame steps and systems still run.
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        InFrame = true;
        var c = Clock;
        c.FrameCount++;
        c.UnscaledDelta = unscaledDelta;
        c.UnscaledTimeD += unscaledDelta;
        // The cut comes before the scale and leaves unscaled time alone: with the default MaxDelta
        // and Scale 2, a 0.5 s stall adds about 0.667 s of game time but 0.5 s of unscaled time.
        float scaled = MathF.Min(unscaledDelta, c.MaxDelta) * c.Scale;
        c.FrameDelta = scaled;
        c.GameTime += scaled;

        Input.Latch();
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeFrame();

        // Runs before physics and frame steps because StepList skips behaviours that have not
        // started.
        RunFirstFrames();

        _physicsAccumulator += scaled;
        int steps = 0;
        // Read once per frame, so a behaviour that changes FixedDelta during a step alters the
        // step length from the next frame on.
        float fixedDt = c.FixedDelta;
        // The small tolerance keeps rounding in the summed floats from pushing a due step into the
        // next frame. The test on fixedDt prevents an endless loop when FixedDelta is 0. A 0.05 s
        // frame with 0.02 s steps runs two steps and carries 0.01 s over.
        while (_physicsAccumulator >= fixedDt - 1e-7 && fixedDt > 0f)
        {
            _physicsAccumulator -= fixedDt;
            // Time beyond the cap is dropped, not carried over, so slow frames can't pile up ever
            // more physics work. From an empty accumulator, a 0.3 s frame with 0.02 s steps and a
            // cap of 8 uses 0.16 s and discards the other 0.14 s.
            if (steps++ >= c.MaxPhysicsStepsPerFrame) { _physicsAccumulator = 0; break; }
            PhysicsStep(fixedDt);
        }

        StepList(_frame, StepFrame);
        Scheduler.RunDueCalls();
        Scheduler.ResumeRoutines();
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeAfterFrame();
        StepList(_after, StepAfter);
        Scheduler.ResumeEndOfFrame();
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndFrame();

        RunDelayedDestroys();
        ProcessSceneLoads();
        Input.EndFrame();
        // Kept to the end, when the frame's passes over these lists are finished and removing
        // entries can't shift their indexes.
        if (_sweepNeeded) Sweep();
        InFrame = false;
    }

    void PhysicsStep(float dt)
    {
        var c = Clock;
        // While this is set, Clock.Delta and Clock.Time give fixed-step values, so behaviours,
        // systems and physics routines in the step all see the same time.
        c.InPhysicsStep = true;
        c.FixedTime += dt;
        c.PhysicsStepCount++;
        // Behaviours go before the systems, so what they change takes part in this same step.
        StepList(_physics, StepPhysics);
        for (int i = 0; i < _systems.Count; i++) _systems[i].PhysicsStep(dt);
        Scheduler.ResumePhysics();
        c.InPhysicsStep = false;
    }

    void StepList(List<Behaviour> list, int kind)
    {
        int n = list.Count; // behaviours added during the pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // Entries may be destroyed, disabled or not yet started. An object spawned during a
            // frame gets OnCreated and OnEnabled at once, but no steps until its OnFirstFrame has
            // run in a later frame.
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case StepFrame: b.OnFrame(); break;
                    case StepAfter: b.OnAfterFrame(); break;
                    default: b.OnPhysicsStep(); break;
                }
            }
            catch (Exception ex)
            {
                // Caught per behaviour, so one that throws is logged and the rest of the list
                // still gets its step.
                Log.Error($"{b.GetType().Name}: {ex}");
            }
        }
    }

    void RunFirstFrames()
    {
        if (_startQueue.Count == 0) return;
        _startSwap.Clear();
        _startSwap.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _startSwap)
        {
            // Cleared before the checks so that a behaviour skipped for being inactive can be
            // queued again by its next OnEffective.
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue; // queued again when enabled
            // Set before the call, so a behaviour whose OnFirstFrame throws is not started again
            // and still gets its later steps.
            b.Started = true;
            try { b.OnFirstFrame(); }
            catch (Exception ex) { Log.Error($"{b.GetType().Name}: {ex}"); }
        }
        _startSwap.Clear();
    }

    internal void QueueFirstFrame(Behaviour b) => _startQueue.Add(b);

    /// <summary>
    /// Called from Behaviour.OnObjectActivated, whose Created flag lets it happen once per
    /// behaviour; that is why there is no check for duplicates here.
    /// </summary>
    internal void RegisterBehaviour(Behaviour b)
    {
        _all.Add(b);
        int mask = StepMaskOf(b.GetType());
        if ((mask & StepFrame) != 0) _frame.Add(b);
        if ((mask & StepAfter) != 0) _after.Add(b);
        if ((mask & StepPhysics) != 0) _physics.Add(b);
    }

    static int StepMaskOf(Type t)
    {
        lock (StepMasks)
        {
            if (StepMasks.TryGetValue(t, out var m)) return m;
            m = 0;
            if (Overrides(t, nameof(Behaviour.OnFrame))) m |= StepFrame;
            if (Overrides(t, nameof(Behaviour.OnAfterFrame))) m |= StepAfter;
            if (Overrides(t, nameof(Behaviour.OnPhysicsStep))) m |= StepPhysics;
            StepMasks[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string name)
    {
        // The step methods are protected internal, hence the NonPublic flag. The lookup finds the
        // most derived version, so an override in an intermediate base class counts too.
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return mi != null && mi.DeclaringType != typeof(Behaviour);
    }

    void Sweep()
    {
        _sweepNeeded = false;
        // Drops destroyed entries in one pass per list, which is cheaper than searching the lists
        // at every destroy.
        _all.RemoveAll(static b => b.IsDestroyed);
        _frame.RemoveAll(static b => b.IsDestroyed);
        _after.RemoveAll(static b => b.IsDestroyed);
        _physics.RemoveAll(static b => b.IsDestroyed);
        _roots.RemoveAll(static o => o.IsDestroyed);
        _survivors.RemoveAll(static o => o.IsDestroyed);
        Scheduler.Sweep();
    }

    internal void BroadcastFocus(bool focused)
    {
        // Unlike StepList, this does not ask for Started, so a behaviour can hear of a focus
        // change before its OnFirstFrame. Behaviours that a handler creates are reached in the
        // same loop, as the count is read anew each time.
        for (int i = 0; i < _all.Count; i++)
            if (_all[i].IsActiveAndEnabled) _all[i].OnFocusChanged(focused);
    }

    internal void BroadcastPause(bool paused)
    {
        for (int i = 0; i < _all.Count; i++)
            if (_all[i].IsActiveAndEnabled) _all[i].OnPauseChanged(paused);
    }

    // ---- objects ----

    /// <summary>Makes a detached root object live in the active scene.</summary>
    public SceneObject Spawn(SceneObject root)
    {
        if (root.IsDestroyed) throw new InvalidOperationException("Can't spawn a destroyed object.");
        if (root.Parent != null) throw new InvalidOperationException("Spawn takes a root object; parent it instead.");
        // Spawning an object that is already live does nothing, so its components are not
        // activated twice.
        if (root.Engine != null) return root;
        // Listed before the tree is attached, so that start-up code can already find the object
        // through the root lists.
        AddRoot(root);
        AttachTree(root);
        return root;
    }

    /// <summary>Creates an empty live object.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        else Spawn(o);
        return o;
    }

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = template.Build();
        // Set before Spawn so that OnCreated of a root object already sees its final pose.
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        if (parent != null)
        {
            o.Transform.SetParent(parent, false);
            // The given pose is in world space, so it is written again after parenting: under an
            // unrotated, unscaled parent at (10,0,0), position (12,0,0) ends up as local (2,0,0).
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
        }
        else Spawn(o);
        return o;
    }

    public SceneObject Instantiate(ObjectTemplate template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>The template at a resource path built and spawned, or null (with an error line) when the path is unknown.</summary>
    public SceneObject? InstantiateResource(string path, Vector3 position, Quaternion rotation)
    {
        var t = Resources.Load(path);
        if (t == null)
        {
            Log.Error($"ResourceStore: nothing at '{path}'.");
            return null;
        }
        return Instantiate(t, position, rotation);
    }

    internal void AttachTree(SceneObject top)
    {
        var list = _attachLists.Count > 0 ? _attachLists.Pop() : new List<SceneObject>();
        // Three separate passes: the whole tree is attached, then all active flags are worked out,
        // and only then are components activated. A parent's OnCreated can thus rely on its
        // children being attached with correct flags.
        top.AttachRecursive(this, list);
        for (int i = 0; i < list.Count; i++) list[i].RecomputeActiveFlag();
        for (int i = 0; i < list.Count; i++) list[i].ActivateComponents();
        list.Clear();
        _attachLists.Push(list);
    }

    internal void AddRoot(SceneObject o)
    {
        if (o.SurvivesSceneLoads) { if (!_survivors.Contains(o)) _survivors.Add(o); }
        else if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        _survivors.Remove(o);
    }

    internal void IndexObject(SceneObject o)
    {
        _liveObjects++;
        if (!_byTag.TryGetValue(o.Tag, out var list)) _byTag[o.Tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    internal void UnindexObject(SceneObject o)
    {
        _liveObjects--;
        if (_byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
        // An object leaving the engine may still have behaviours in the step lists, so a clean-up
        // is requested.
        _sweepNeeded = true;
    }

    internal void RetagObject(SceneObject o, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(o);
        if (!_byTag.TryGetValue(newTag, out var nl)) _byTag[newTag] = nl = new List<SceneObject>();
        // Added at the end, so a retagged object comes after those that already had the tag when
        // FindWithTag picks the first.
        nl.Add(o);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossScenes(SceneObject o)
    {
        if (o.Parent != null)
        {
            Log.Warning($"GameEngine: '{o.Name}' is not a root object; it is moved to the root to survive scene loads.");
            o.Transform.SetParent(null, true);
        }
        // Done after the move to the root, so the object does not stay in _roots if reparenting
        // put it there.
        _roots.Remove(o);
        o.SurvivesSceneLoads = true;
        // An object that is not live yet is only flagged; AddRoot puts it among the survivors when
        // it is spawned.
        if (o.Engine != null && !_survivors.Contains(o)) _survivors.Add(o);
    }

    /// <summary>Destroys an object and its children now (they get no more steps), or after a delay in game seconds.</summary>
    public void Destroy(SceneObject? o, float delay = 0f)
    {
        if (o == null || o.IsDestroyed) return;
        if (delay > 0f)
        {
            // Checked near the end of each frame: with GameTime at 10 and a delay of 0.5, the
            // object goes in the first frame whose GameTime reaches 10.5.
            _delayedDestroys.Add((Clock.GameTime + delay, o));
            return;
        }
        if (o.Parent == null) RemoveRoot(o);
        o.Transform.DetachSilently();
        o.DestroyRecursive();
        _sweepNeeded = true;
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || !c.IsAttached) return;
        var owner = c.SceneObject;
        // Runs the disable and destroy hooks while the component is still attached, so they can
        // use SceneObject and Transform; only then is it taken off its owner.
        c.MarkDestroyed();
        owner.RemoveComponent(c);
        _sweepNeeded = true;
    }

    void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        double now = Clock.GameTime;
        // Walks backwards so that RemoveAt does not skip entries, and entries added by destroy
        // hooks land behind the index and wait for the next check. Objects already destroyed by
        // other means are dropped here too, even before their deadline.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (due, obj) = _delayedDestroys[i];
            if (due > now && !obj.IsDestroyed) continue;
            _delayedDestroys.RemoveAt(i);
            Destroy(obj);
        }
    }

    // ---- finding ----

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed) return list[i];
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        // Adds to the caller's list without clearing it, so a reused list must be emptied first.
        if (!_byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed) results.Add(list[i]);
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var r = new List<SceneObject>();
        FindAllWithTag(tag, r);
        return r;
    }

    /// <summary>The first active object with the name (roots first, then depth first), or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var list in new[] { _roots, _survivors })
            foreach (var r in list)
            {
                // An inactive root is passed over with its whole subtree, since nothing below it
                // can be active in the hierarchy.
                if (r.IsDestroyed || !r.ActiveInHierarchy) continue;
                if (r.Name == name) return r;
                var d = r.Transform.FindDeep(name);
                if (d != null && d.SceneObject.ActiveInHierarchy) return d.SceneObject;
            }
        return null;
    }

    /// <summary>The first component of a type on an active object, or null. Scans everything: use at start-up, not per frame.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var list in new[] { _roots, _survivors })
            foreach (var r in list)
            {
                if (r.IsDestroyed) continue;
                var c = r.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var list in new[] { _roots, _survivors })
            foreach (var r in list)
                if (!r.IsDestroyed) r.GetComponentsInChildren(result, includeInactive);
        return result;
    }

    // ---- scenes ----

    /// <summary>Loads a scene by name: at the end of the current frame, or at once between frames.</summary>
    public SceneLoadOperation? LoadScene(string name) => Load(Scenes.Find(name), name, immediate: true);
    public SceneLoadOperation? LoadScene(int buildIndex) => Load(Scenes.At(buildIndex), $"#{buildIndex}", immediate: true);
    /// <summary>Builds a scene in the background; progress reaches 0.9, then it activates once allowed.</summary>
    public SceneLoadOperation? LoadSceneInBackground(string name) => Load(Scenes.Find(name), name, immediate: false);
    public SceneLoadOperation? LoadSceneInBackground(int buildIndex) => Load(Scenes.At(buildIndex), $"#{buildIndex}", immediate: false);

    SceneLoadOperation? Load(SceneDefinition? def, string what, bool immediate)
    {
        if (def == null)
        {
            Log.Error($"GameEngine: no scene '{what}' in the build list.");
            return null;
        }
        var op = new SceneLoadOperation(def) { Immediate = immediate };
        _loads.Add(op);
        // Inside a frame the load waits, so objects are not torn down while their steps are
        // running.
        if (!InFrame && immediate) ProcessSceneLoads();
        return op;
    }

    void ProcessSceneLoads()
    {
        var outer = EngineContext.Enter(this);
        try { ProcessSceneLoadsCore(); }
        finally { EngineContext.Leave(outer); }
    }

    void ProcessSceneLoadsCore()
    {
        while (_loads.Count > 0)
        {
            // Strictly first come, first served: a background load that may not activate yet also
            // holds back the loads queued behind it, immediate ones included.
            var op = _loads[0];
            if (op.Prepared == null)
            {
                // The build runs synchronously inside this call, so a heavy scene lengthens the
                // frame even for a background load; only the activation is put off.
                op.Prepared = BuildStaged(op.Definition);
                op.Progress = 0.9f;
                // A background load shows its progress for at least one frame before it may activate.
                if (!op.Immediate) return;
            }
            if (!op.Immediate && !op.AllowSceneActivation) return;
            // Removed before activation, because start-up code in the new scene may request
            // another load and come back into this queue.
            _loads.RemoveAt(0);
            Activate(op.Prepared);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }

    Scene BuildStaged(SceneDefinition def)
    {
        var scene = new Scene(this, def.Name, def.BuildIndex) { Staging = true };
        // A build that throws is logged, and the scene is still returned and later activated with
        // whatever was staged before the failure.
        try { def.Build(scene); }
        catch (Exception ex) { Log.Error($"GameEngine: building scene '{def.Name}' failed: {ex}"); }
        scene.Staging = false;
        return scene;
    }

    void Activate(Scene scene)
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (!_roots[i].SurvivesSceneLoads) Destroy(_roots[i]);
        _roots.RemoveAll(static o => o.IsDestroyed);
        _delayedDestroys.RemoveAll(static d => d.obj.IsDestroyed);
        ActiveScene = scene;
        // A new scene starts with a free pointer; a scene with mouse look locks it again when its controls start.
        Input.PointerLocked = false;
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneActivated(scene);
        foreach (var root in scene.Staged)
            if (!root.IsDestroyed && root.Engine == null) Spawn(root);
        scene.Staged.Clear();
        SceneLoaded?.Invoke(scene);
    }

    public bool IsLoadingScene => _loads.Count > 0;

    public void Dispose()
    {
        // A shutdown can bring up a system the run had not needed yet (a last write opening its store): that one
        // is shut down too, once, like the rest.
        var done = new HashSet<EngineSystem>(ReferenceEqualityComparer.Instance);
        for (bool more = true; more;)
        {
            more = false;
            foreach (var s in _systems.ToArray())
                if (done.Add(s)) { s.Shutdown(); more = true; }
        }
        if (_ownFolder != null && Directory.Exists(_ownFolder))
        {
            try { Directory.Delete(_ownFolder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"GameEngine: could not remove the temporary data folder '{_ownFolder}': {e.Message}"); }
        }
    }
}
