using Korvane.Content.Gameplay;
using Korvane.Engine;
using Microsoft.Data.Sqlite;
using Korvane.Services.Purchasing;

namespace Korvane.Game.Tests.Monetization;

/// <summary>An engine on a data folder with the run-long store managers; <see cref="Restart"/> starts a new
/// engine on the same folder, as a relaunch of the game would.</summary>
public sealed class StoreWorld : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "korvane-store-" + Guid.NewGuid().ToString("N"));
    public GameEngine Engine = null!;
    HeadlessHost _host = null!;
    IDisposable? _scope;

    public StoreWorld() { Directory.CreateDirectory(Folder); Start(); }

    void Start()
    {
        Engine = new GameEngine { DataFolder = Folder };
        Preferences.Install(Engine);
        _scope = EngineContext.Use(Engine);
        Engine.Scenes.Register("Empty", _ => { });
        Engine.LoadScene("Empty");
        StoreManagers.Spawn(Engine);
        _host = new HeadlessHost(Engine);
        _host.Step();
        _host.Step();
    }

    /// <summary>Quits and starts again; <paramref name="between"/> runs on the data folder while the game is down.</summary>
    public void Restart(Action<string>? between = null) { Stop(); between?.Invoke(Folder); Start(); }

    /// <summary>Every preference gone, the receipts table kept.</summary>
    public static void WipeProgress(string folder)
    {
        using var db = new SqliteConnection("Data Source=" + Path.Combine(folder, SqlitePreferenceStore.FileName) + ";Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "DELETE FROM preferences";
        cmd.ExecuteNonQuery();
    }

    void Stop()
    {
        _scope?.Dispose();
        Engine.Dispose();
    }

    public IPreferenceStore Prefs => Preferences.Current;
    public InAppController Iap => InAppController.instance!;
    public PurchaseDialog Dialog => PurchaseDialog.mee!;
    public void Step() => _host.Step();

    public int ReceiptCount(string id)
    {
        using var r = ReceiptStore.Open(Path.Combine(Folder, SqlitePreferenceStore.FileName), null)!;
        return r.All().Count(x => x.ProductId == id);
    }

    /// <summary>Buys the product at an index and answers the dialog.</summary>
    public void Buy(int index, bool nonConsumable, bool confirm)
    {
        Iap.BuyProductID(index, nonConsumable, null);
        Step();
        if (!Dialog.IsOpen) return;
        if (confirm) Dialog.Confirm(); else Dialog.Cancel();
        Step();
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
