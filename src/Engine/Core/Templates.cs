using System.Numerics;

namespace Korvane.Engine;

/// <summary>A factory of a fresh object tree, with its behaviours and field values. Each build is an independent copy.</summary>
public sealed class ObjectTemplate
{
    readonly Func<SceneObject> _build;
    public string Name { get; }

    public ObjectTemplate(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>Builds a detached tree; it becomes live when spawned.</summary>
    public SceneObject Build()
    {
        var o = _build();
        return o;
    }
}

/// <summary>Maps resource paths ("Targets/SoldierRagdoll") to templates and other shared assets.</summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Register(string path, ObjectTemplate template) => _templates[path] = template;
    public void Register(string path, Func<SceneObject> build) => _templates[path] = new ObjectTemplate(path, build);
    public void RegisterAsset(string path, object asset) => _assets[path] = asset;

    /// <summary>The template at a path, or null.</summary>
    public ObjectTemplate? Load(string path) => _templates.TryGetValue(path, out var t) ? t : null;

    public T? LoadAsset<T>(string path) where T : class => _assets.TryGetValue(path, out var a) ? a as T : null;

    public bool Contains(string path) => _templates.ContainsKey(path) || _assets.ContainsKey(path);
    public IEnumerable<string> Paths => _templates.Keys;
}
