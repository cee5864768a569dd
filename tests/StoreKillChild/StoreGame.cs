using Korvane.Engine;
using Korvane.Game.Monetization;
using Korvane.Services.Purchasing;

namespace Korvane.StoreKillChild;

/// <summary>A launch of the game's store on a data folder: the purchase controller and the reward callbacks,
/// stepped until the store has started; every purchase is confirmed as soon as it is asked.</summary>
public sealed class StoreGame : IDisposable
{
    readonly GameEngine _engine;
    readonly HeadlessHost _host;
    readonly IDisposable _scope;
    public InAppController Iap { get; }

    StoreGame(GameEngine engine, InAppController iap)
    {
        _engine = engine;
        Iap = iap;
        _scope = EngineContext.Use(engine);
        _host = new HeadlessHost(engine);
    }

    public static StoreGame Start(string dir, Logger? log)
    {
        var engine = new GameEngine { DataFolder = dir };
        if (log != null) engine.Log.Sink = log.Sink;
        Preferences.Install(engine);
        engine.Scenes.Register("Empty", _ => { });
        var store = LocalStore.Open(Path.Combine(dir, SqlitePreferenceStore.FileName), engine.Log);
        store.Confirmation = new ConfirmAtOnce();
        var iap = new InAppController { Store = store };
        var game = new StoreGame(engine, iap);
        engine.LoadScene("Empty");
        var root = new SceneObject("StoreManagers");
        root.AddComponent<CallbacksController>();
        root.AddComponent(iap);
        engine.Spawn(root);
        game.Step();
        game.Step();
        return game;
    }

    public void Step() => _host.Step();

    /// <summary>Purchase N of the kill test: mostly coin packs, now and then one of the eight non-consumables (each sells once).</summary>
    public static (int Index, bool NonConsumable) PurchaseOf(long n) =>
        n % 5 == 4 ? ((int)(n / 5 % 8), true) : ((int)(n % 2), false);

    public void Dispose()
    {
        _scope.Dispose();
        _engine.Dispose();
    }

    sealed class ConfirmAtOnce : IPurchaseConfirmation
    {
        public bool Ask(StoreProduct product, Action<bool> answer)
        {
            answer(true);
            return true;
        }
    }
}
