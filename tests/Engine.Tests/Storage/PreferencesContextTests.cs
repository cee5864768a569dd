/*
 * Checks which store Preferences.Current resolves to and how long a store lives. Nested Use scopes
 * must stack and unwind, parallel threads must each see their own scope, and an engine's store
 * must answer both as a service and through EngineContext until the engine is disposed. The last
 * test runs the app headless for two frames, then reads its store back from disk.
 */
using Korvane.TestSupport;
using Korvane.App;
using Xunit;

namespace Korvane.Engine.Tests.Storage;

public class PreferencesContextTests
{
    [Fact]
    public void A_scope_replaces_the_current_store_and_restores_it()
    {
        var outer = new MemoryPreferenceStore();
        var inner = new MemoryPreferenceStore();
        using (Preferences.Use(outer))
        {
            Assert.Same(outer, Preferences.Current);
            using (Preferences.Use(inner)) Assert.Same(inner, Preferences.Current);
            Assert.Same(outer, Preferences.Current);
        }
    }

    [Fact]
    public void Scopes_of_parallel_flows_do_not_see_each_other()
    {
        var stores = Enumerable.Range(0, 8).Select(_ => new MemoryPreferenceStore()).ToArray();
        // The barrier holds all eight threads until each has entered its scope, so the scopes
        // overlap. If Current were one shared static, threads would read a store set by another.
        using var start = new Barrier(stores.Length);
        var seen = new IPreferenceStore?[stores.Length];
        var threads = stores.Select((s, i) => new Thread(() =>
        {
            using (Preferences.Use(s))
            {
                start.SignalAndWait();
                Thread.Sleep(5);
                seen[i] = Preferences.Current;
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        for (int i = 0; i < stores.Length; i++) Assert.Same(stores[i], seen[i]);
    }

    [Fact]
    public void The_engine_store_lives_in_its_data_folder_and_closes_with_the_engine()
    {
        using var dir = new TempFolder();
        var engine = new GameEngine { DataFolder = dir.Path };
        var store = Preferences.Install(engine);
        Assert.Same(store, engine.Services.Get<IPreferenceStore>());
        Assert.Equal(dir.File(SqlitePreferenceStore.FileName), store.DatabasePath);
        using (EngineContext.Use(engine))
        {
            Assert.Same(store, Preferences.Current);
            Preferences.Current.SetInt("k", 12);
        }
        // Disposed by hand, not by a using, because the checks below need the engine's log and the
        // closed store.
        engine.Dispose();
        Assert.False(store.IsPersistent);
        // A write after closing must not throw. It leaves one error in the log, and Assert.Single
        // fails on a second.
        store.SetInt("late", 1);
        Assert.Contains("'late' was written after the store was closed", Assert.Single(engine.Log.Texts(LogLevel.Error)));

        // Opening the folder again shows that 12 reached the disk and was not just held in memory.
        using var reopened = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal(12, reopened.GetInt("k"));
    }

    [Fact]
    public void The_app_keeps_its_store_in_the_data_dir_and_starts_empty_there()
    {
        using var dir = new TempFolder();
        var options = AppOptions.Parse(new[] { "--headless", "--frames", "2", "--data-dir", dir.Path }, out var error);
        Assert.True(options != null, error);
        Assert.Equal(0, Program.Run(options!));
        Assert.True(File.Exists(dir.File(SqlitePreferenceStore.FileName)));
        using var s = SqlitePreferenceStore.Open(dir.Path);
        Assert.False(s.HasKey("InGameCoins"));
        using (Preferences.Use(s))
        {
            Assert.Equal(0, Coins.Balance);
            Assert.Equal(1, LevelProgress.Unlocked);
            Assert.True(GunProgress.IsOwned(0));
            Assert.False(GunProgress.IsOwned(1));
        }
    }
}
