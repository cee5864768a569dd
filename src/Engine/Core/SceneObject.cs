/*
 * Builds the scene tree out of objects that hold components, and carries liveness, activity and
 * destruction down that tree. Parentage is kept by Transform, so the walks here go through its
 * Children and Parent. AttachRecursive makes a subtree live and collects its objects;
 * RecomputeActiveFlag and ActivateComponents are separate steps to be run on them afterwards. Once
 * live, SetActive and parent changes both go through RefreshActive, which updates a cached flag
 * and tells the components. DestroyRecursive ends the cycle and clears Engine again.
 */
namespace Korvane.Engine;

/// <summary>
/// A node of the scene: a name, tag, layer, active flag, transform and components.
/// Built detached (fields can be set freely), it becomes live when spawned into an engine
/// or parented under a live object; its behaviours are created then.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    string _tag = Untagged;
    bool _activeSelf = true;
    /// <summary>
    /// Caches own flag, parent's cached flag and not destroyed, combined. A child reads its
    /// parent's copy, so parents must be updated before their children.
    /// </summary>
    bool _activeInHierarchy = true;
    readonly List<Component> _components = new();

    public string Name { get; set; }
    public Transform Transform { get; }
    public GameEngine? Engine { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Root objects marked this way stay when another scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }
    /// <summary>Content marks level geometry static so the renderer can merge it.</summary>
    public bool IsStatic { get; set; }
    public int Layer { get; set; }

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        // Linking comes last, so Name and Transform are already set when anything reacts to the
        // new parent.
        if (parent != null) Transform.SetParent(parent.Transform, false);
    }

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (_tag == value) return;
            // The engine is told before the field changes, so Tag still reads as the old value
            // during this call. Detached objects have no engine to tell.
            Engine?.RetagObject(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool IsLive => Engine != null;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public SceneObject? Parent => Transform.Parent?.SceneObject;
    public IReadOnlyList<Component> Components => _components;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// A component belongs to one object for good: a second owner or a destroyed object throws. On
    /// a detached object it is only stored, and AttachRecursive attaches it later.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        if (component.IsAttached) throw new InvalidOperationException("Component already belongs to an object.");
        component.SetOwner(this);
        _components.Add(component);
        if (Engine != null)
        {
            component.Attach(Engine);
            if (_activeInHierarchy) component.Activate();
        }
        return component;
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface, since the test is a
    /// type check on each component; destroyed ones still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to results without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object first, then its children depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The activity filter applies to live objects only. A detached, inactive tree is searched
        // in full even with includeInactive false, while a live inactive object hides its whole
        // subtree.
        if (!includeInactive && !_activeInHierarchy && IsLive) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && IsLive) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Activity plays no part here: components on inactive parents are found too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- activity ----

    public void SetActive(bool active)
    {
        // Only the own flag is set here. With an inactive parent, SetActive(true) leaves the
        // combined flag false and activates nothing; the components wake when the parent's refresh
        // reaches this object.
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    void RefreshActive()
    {
        // A root has no parent to hold it back, so it counts as having an active one.
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        // Stopping here skips the subtree as well, which is right because children depend on this
        // object only through this flag.
        if (now == _activeInHierarchy) return;
        // Set before the components are called, so they read the new state.
        _activeInHierarchy = now;
        if (Engine != null)
        {
            if (now)
                for (int i = 0; i < _components.Count; i++) _components[i].Activate();
            else
                for (int i = 0; i < _components.Count; i++) _components[i].RefreshEffective();
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    // ---- life in an engine ----

    internal void OnParentChanged(SceneObject? oldParent, SceneObject? newParent)
    {
        // Joining comes first: it sets Engine, which the root bookkeeping below depends on. A
        // detached object placed under a detached parent stays detached.
        if (newParent?.Engine != null && Engine == null) newParent.Engine.AttachTree(this);
        if (Engine != null)
        {
            if (oldParent == null && newParent != null) Engine.RemoveRoot(this);
            if (newParent == null) Engine.AddRoot(this);
        }
        RefreshActive();
        NotifyHierarchyChanged();
    }

    void NotifyHierarchyChanged()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].OnHierarchyChanged();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.NotifyHierarchyChanged();
    }

    /// <summary>Joins an engine: the subtree becomes live, then active behaviours are created and enabled.</summary>
    internal void AttachRecursive(GameEngine engine, List<SceneObject> attached)
    {
        // A live or destroyed object ends the descent, and its children are not visited.
        if (Engine != null || IsDestroyed) return;
        Engine = engine;
        engine.IndexObject(this);
        // Parents enter the list before their children, the order RecomputeActiveFlag needs.
        attached.Add(this);
        // Inactive components are attached too; nothing is activated in this method.
        for (int i = 0; i < _components.Count; i++) _components[i].Attach(engine);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.AttachRecursive(engine, attached);
    }

    /// <summary>
    /// Sets the flag silently, without telling components or visiting children, unlike
    /// RefreshActive.
    /// </summary>
    internal void RecomputeActiveFlag()
    {
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        _activeInHierarchy = _activeSelf && parentActive && !IsDestroyed;
    }

    internal void ActivateComponents()
    {
        if (!_activeInHierarchy) return;
        // Index loop: a behaviour's OnCreated may add components to its own object.
        for (int i = 0; i < _components.Count; i++) _components[i].Activate();
    }

    internal void DestroyRecursive()
    {
        if (IsDestroyed) return;
        var children = Transform.Children;
        // Children go first, and from the last to the first, so a child leaving the list during
        // the walk makes no other be skipped.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SceneObject.DestroyRecursive();
        // Components are marked while Engine is still set and IsDestroyed still false.
        for (int i = 0; i < _components.Count; i++) _components[i].MarkDestroyed();
        IsDestroyed = true;
        _activeInHierarchy = false;
        // Must come before Engine is cleared, or the object would stay in the engine's index.
        Engine?.UnindexObject(this);
        Engine = null;
    }

    public override string ToString() => $"{Name} ({_tag})";
}
