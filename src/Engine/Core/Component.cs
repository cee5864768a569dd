namespace Korvane.Engine;

/// <summary>
/// Something attached to a scene object: a behaviour, collider, renderer, audio source, UI element...
/// A component is "live" once its object is part of a running engine, and "effective" while it is live,
/// enabled, not destroyed and its object is active in the hierarchy.
/// </summary>
public abstract class Component
{
    SceneObject? _owner;
    bool _enabled = true;
    bool _effective;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public bool IsAttached => _owner != null;

    /// <summary>The running engine, or null while the object is still being built or after it was destroyed.</summary>
    public GameEngine? Engine { get; private set; }

    public bool IsDestroyed { get; private set; }

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshEffective();
        }
    }

    /// <summary>Live, enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _effective;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal void SetOwner(SceneObject owner) => _owner = owner;

    internal void Attach(GameEngine engine)
    {
        if (Engine != null || IsDestroyed) return;
        Engine = engine;
        OnAttached(engine);
    }

    internal void Activate()
    {
        if (Engine == null || IsDestroyed) return;
        OnObjectActivated();
        RefreshEffective();
    }

    internal void RefreshEffective()
    {
        bool now = Engine != null && !IsDestroyed && _enabled && _owner != null && _owner.ActiveInHierarchy;
        if (now == _effective) return;
        if (now && this is Behaviour b0 && !b0.Created) return; // created first, by Activate
        _effective = now;
        if (now) OnEffective();
        else OnIneffective();
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        if (_effective)
        {
            _effective = false;
            OnIneffective();
        }
        IsDestroyed = true;
        OnDestroying();
        var e = Engine;
        if (e != null) OnDetached(e);
        Engine = null;
    }

    // ---- hooks for engine systems (colliders, renderers, audio...) ----

    /// <summary>The object became part of a running engine (once).</summary>
    protected internal virtual void OnAttached(GameEngine engine) { }
    /// <summary>The object became active in the hierarchy (every time, before the effective change).</summary>
    protected internal virtual void OnObjectActivated() { }
    /// <summary>Became live, enabled and active.</summary>
    protected internal virtual void OnEffective() { }
    /// <summary>Stopped being live, enabled or active.</summary>
    protected internal virtual void OnIneffective() { }
    /// <summary>Being destroyed: after it lost its effective state, before it leaves the engine.</summary>
    protected internal virtual void OnDestroying() { }
    /// <summary>Left the engine (once).</summary>
    protected internal virtual void OnDetached(GameEngine engine) { }
    /// <summary>The object's parent changed (colliders find their new rigid body).</summary>
    protected internal virtual void OnHierarchyChanged() { }
}
