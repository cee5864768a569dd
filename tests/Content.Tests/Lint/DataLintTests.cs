/*
 * Runs the registered content on fresh engines and fails on log lines that are not Debug.
 * SceneNames supplies the scene cases; the other test walks the resource store. Both make an
 * engine over a temporary folder with NewEngine, make it current through EngineContext.Use,
 * register the content, exercise it, and only then read Problems.
 */
using Korvane.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Content.Tests.Lint;

/// <summary>
/// Every registered scene builds and plays a few seconds headless, and every template of the resource store
/// builds, without one error or warning line: set-up faults in content show here, not in a player's log.
/// </summary>
public class DataLintTests
{
    readonly ITestOutputHelper _out;
    public DataLintTests(ITestOutputHelper output) { _out = output; }

    static GameEngine NewEngine(string dir)
    {
        var engine = new GameEngine { DataFolder = dir };
        Preferences.Install(engine);
        return engine;
    }

    /// <summary>
    /// Filters by "not Debug", so a line of any other level fails a test, not only warnings and
    /// errors. The query is lazy; callers take a list after the work is done.
    /// </summary>
    static IEnumerable<string> Problems(GameEngine engine) =>
        engine.Log.Lines.Where(l => l.Level != LogLevel.Debug).Select(l => $"[{l.Level}] frame {l.Frame}: {l.Text}");

    /// <summary>
    /// Takes the names from the registry without loading a scene, so a newly registered scene
    /// becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        using var engine = new GameEngine();
        KorvaneContent.Register(engine);
        var names = new TheoryData<string>();
        foreach (var s in engine.Scenes.All) names.Add(s.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_builds_and_plays_three_seconds_without_a_warning(string scene)
    {
        // A new GUID for each case keeps one case's saved data out of another's.
        var dir = Path.Combine(Path.GetTempPath(), "korvane-lint-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = NewEngine(dir);
            using var scope = EngineContext.Use(engine);
            SaveLoad.Attach(dir, engine.Log);
            KorvaneContent.Register(engine);
            var host = new HeadlessHost(engine);
            engine.LoadScene(scene);
            host.StepSeconds(3f);
            // The start scene's whole job is to open the main menu.
            Assert.Equal(scene == Korvane.Content.Scenes.StartScene.Name ? Korvane.Content.Scenes.MainMenuScene.Name : scene, engine.ActiveScene.Name);
            var problems = Problems(engine).ToList();
            // The whole list goes to the test output because the failure message quotes only the
            // first line.
            foreach (var p in problems) _out.WriteLine(p);
            Assert.True(problems.Count == 0, $"{scene}: {problems.Count} lines, first: {problems.FirstOrDefault()}");
        }
        finally
        {
            // The engine and its scope are disposed on leaving the try block, before this delete
            // runs. A swallowed IOException keeps a locked folder from hiding the test's own
            // result.
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Every_template_of_the_store_builds_without_a_warning()
    {
        var dir = Path.Combine(Path.GetTempPath(), "korvane-lint-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = NewEngine(dir);
            using var scope = EngineContext.Use(engine);
            KorvaneContent.Register(engine);
            var paths = engine.Resources.Paths.ToList();
            // Without this, an empty store would pass the loop below with nothing built.
            Assert.NotEmpty(paths);
            foreach (var path in paths)
            {
                var obj = engine.Resources.Load(path)!.Build();
                Assert.NotNull(obj);
            }
            var problems = Problems(engine).ToList();
            foreach (var p in problems) _out.WriteLine(p);
            Assert.True(problems.Count == 0, $"{problems.Count} lines, first: {problems.FirstOrDefault()}");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
