namespace Korvane.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    public string Name { get; }
    public int BuildIndex { get; }
    internal readonly List<SceneObject> Staged = new();
    public GameEngine Engine { get; }

    /// <summary>Light, fog and sky of the scene.</summary>
    public RenderSettings Render { get; } = new();

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    internal bool Staging { get; set; }

    /// <summary>Adds a root object built by a scene builder. While the scene is staged it waits for activation.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (Staging) Staged.Add(root);
        else Engine.Spawn(root);
        return root;
    }

    public override string ToString() => $"{Name} #{BuildIndex}";
}

public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);

/// <summary>A scene load in the background: progress climbs to 0.9, then waits until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    public SceneDefinition Definition { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal Scene? Prepared;
    internal bool Immediate;
    public event Action<SceneLoadOperation>? Completed;

    internal SceneLoadOperation(SceneDefinition def) { Definition = def; }
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>The registry of scenes in build order.</summary>
public sealed class SceneRegistry
{
    readonly List<SceneDefinition> _scenes = new();

    public SceneDefinition Register(string name, Action<Scene> build)
    {
        var existing = Find(name);
        if (existing != null)
        {
            var replaced = existing with { Build = build };
            _scenes[existing.BuildIndex] = replaced;
            return replaced;
        }
        var def = new SceneDefinition(name, _scenes.Count, build);
        _scenes.Add(def);
        return def;
    }

    public SceneDefinition? Find(string name)
    {
        foreach (var s in _scenes)
            if (s.Name == name) return s;
        return null;
    }

    public SceneDefinition? At(int buildIndex) => buildIndex >= 0 && buildIndex < _scenes.Count ? _scenes[buildIndex] : null;
    public int Count => _scenes.Count;
    public IReadOnlyList<SceneDefinition> All => _scenes;
}
