using Korvane.Engine;

namespace Korvane.Content.Tests.Scenes;

/// <summary>
/// The game as the app starts it, headless at 60 frames a second: a SQLite preference store in a fresh data
/// folder, the content registered, a start scene, and an optional input script. The game's statics are scoped
/// to this engine for the test's lifetime.
/// </summary>
public sealed class GameRun : IDisposable
{
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public IPreferenceStore Store { get; }
    readonly IDisposable _scope;

    public GameRun(string? scene = null, string? script = null, Action<IPreferenceStore>? seed = null, Action? prepare = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "korvane-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Engine = new GameEngine { DataFolder = DataDir };
        _scope = EngineContext.Use(Engine);
        Store = Preferences.Install(Engine);
        Platform.Of(Engine);
        seed?.Invoke(Store);
        prepare?.Invoke();
        KorvaneContent.Register(Engine);
        Host = new HeadlessHost(Engine);
        if (script != null)
        {
            var s = InputScript.Parse(script, out var error, "road.txt");
            if (s == null) throw new InvalidOperationException(error);
            Host.InputSource = s;
        }
        Engine.LoadScene(scene ?? KorvaneContent.StartScene);
    }

    public string Scene => Engine.ActiveScene.Name;

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.StepSeconds(s);
    public bool Until(Func<bool> condition, float seconds = 5f) => Host.StepUntil(condition, (int)(seconds * 60f));

    public T Find<T>() where T : class => Engine.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public SceneObject Object(string name) =>
        Engine.FindByName(name) ?? FindInactive(name) ?? throw new InvalidOperationException($"no object '{name}'");

    SceneObject? FindInactive(string name)
    {
        foreach (var root in Engine.RootObjects)
        {
            if (root.Name == name) return root;
            var t = root.Transform.FindDeep(name);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Clicks a button the way a player does: press and release over its centre.</summary>
    public void Click(string label)
    {
        var ui = Engine.GetSystem<UiSystem>() ?? throw new InvalidOperationException("no UI");
        if (!ui.FindClickable(label, out var at)) throw new InvalidOperationException($"no visible '{label}'");
        var m = Engine.Input.Mouse;
        m.SetPosition(at);
        m.SetButton(MouseButton.Left, true);
        Step();
        m.SetButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>Clicks at the centre of one control (for controls whose label is not unique, like a count).</summary>
    public void ClickOn(UiSelectable control)
    {
        var rect = control.GetComponent<UiRect>() ?? throw new InvalidOperationException("no rect");
        var m = Engine.Input.Mouse;
        m.SetPosition(rect.LocalToScreenPoint(rect.RectMin + rect.RectSize * 0.5f));
        m.SetButton(MouseButton.Left, true);
        Step();
        m.SetButton(MouseButton.Left, false);
        Step();
    }

    public IReadOnlyList<string> Errors => Engine.Log.Texts(LogLevel.Error);

    public void Dispose()
    {
        Engine.Dispose();
        _scope.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
