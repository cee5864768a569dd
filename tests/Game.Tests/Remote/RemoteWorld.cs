/*
 * Sets up everything a remote test needs and removes it afterwards. The constructor makes the
 * folder first, then the engine, its preferences and the scope that makes it current, then the
 * cloud services, the scene and the host. Static game code finds its engine through that scope, so
 * a world must exist before such code is called. Tests then move time with Host or StepUntil.
 */
using Korvane.Content.Gameplay;
using Korvane.Engine;
using Korvane.Services;

namespace Korvane.Game.Tests.Remote;

/// <summary>An engine with its own data folder and store, offline cloud services and an empty scene.</summary>
public sealed class RemoteWorld : IDisposable
{
    /// <summary>
    /// The random part keeps worlds apart when several exist at once.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "korvane-remote-" + Guid.NewGuid().ToString("N"));
    public readonly GameEngine Engine;
    public readonly HeadlessHost Host;
    public readonly CloudServices Cloud;
    /// <summary>
    /// Disposing this ends the engine's turn as the current one.
    /// </summary>
    readonly IDisposable _scope;

    public RemoteWorld(string address = "", Action<string>? prepareFolder = null)
    {
        Directory.CreateDirectory(Folder);
        // Runs when the folder exists but the engine does not, so a test can put files there for
        // the start to find.
        prepareFolder?.Invoke(Folder);
        Engine = new GameEngine { DataFolder = Folder };
        Preferences.Install(Engine);
        _scope = EngineContext.Use(Engine);
        // A zero poll interval and retries of 50 to 200 ms keep waiting tests short.
        Cloud = CloudServices.Install(Engine, new CloudSettings
        {
            Address = address,
            LinkPollInterval = TimeSpan.Zero,
            RetryMin = TimeSpan.FromMilliseconds(50),
            RetryMax = TimeSpan.FromMilliseconds(200),
        });
        Engine.Scenes.Register("Empty", _ => { });
        Engine.LoadScene("Empty");
        Host = new HeadlessHost(Engine);
        Host.Step();
    }

    public IPreferenceStore Store => Preferences.Current;

    /// <summary>The app's run-long managers.</summary>
    public SceneObject SpawnManagers() => CloudManagers.Spawn(Engine);

    /// <summary>Steps until the condition holds; background work is waited for in real time between frames.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 20)
    {
        // The limit is wall-clock time, not game time. False means it ran out, so callers should
        // assert the result.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>The analytics lines written so far, after the writer caught up.</summary>
    public List<string> EventLines()
    {
        Cloud.Analytics.FlushAsync(TimeSpan.FromSeconds(20)).Wait();
        var dir = Path.Combine(Folder, "cloud", "events");
        var lines = new List<string>();
        if (!Directory.Exists(dir)) return lines;
        // Files are read in name order, which sets the order of the returned lines.
        foreach (var f in Directory.GetFiles(dir, "events-*.log").OrderBy(f => f)) lines.AddRange(File.ReadAllLines(f));
        return lines;
    }

    public void Dispose()
    {
        // The engine is disposed before its folder is deleted, because open files can block the
        // deletion. A folder that still cannot be removed is left behind rather than failing the
        // test.
        _scope.Dispose();
        Engine.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
