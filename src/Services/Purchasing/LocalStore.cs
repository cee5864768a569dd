using Microsoft.Data.Sqlite;
using Korvane.Engine;

namespace Korvane.Services.Purchasing;

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable }

public enum PurchaseFailureReason { PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, UserCancelled, DuplicateTransaction, Unknown }

public enum PurchaseProcessingResult { Complete, Pending }

/// <summary>What the game hears from the store; every call comes on the main thread.</summary>
public interface IPurchaseListener
{
    void OnInitialized(LocalStore controller, LocalStore extensions);
    void OnInitializeFailed(InitializationFailureReason error);
    PurchaseProcessingResult ProcessPurchase(Receipt purchase);
    void OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason failureReason);
}

/// <summary>The game's own dialog that asks the player to confirm a purchase; <c>answer</c> is called once.</summary>
public interface IPurchaseConfirmation
{
    bool Ask(StoreProduct product, Action<bool> answer);
}

/// <summary>
/// The store of the desktop build: it sells the catalogue's products for nothing (no money moves), asks the
/// player through the game's confirmation dialog, and keeps receipts in the preference database so owned
/// products survive restarts and can be restored.
/// </summary>
public sealed class LocalStore : IDisposable
{
    readonly ProductCatalog _catalog;
    readonly ReceiptStore? _receipts;
    readonly Logger? _log;
    readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    IPurchaseListener? _listener;
    string? _pending;

    public IPurchaseConfirmation? Confirmation { get; set; }
    public bool IsInitialized { get; private set; }
    public bool PurchasePending => _pending != null;

    public LocalStore(ProductCatalog catalog, ReceiptStore? receipts, Logger? log)
    {
        _catalog = catalog;
        _receipts = receipts;
        _log = log;
    }

    /// <summary>The store with the shipped catalogue and the receipts of the database at <paramref name="databasePath"/>.</summary>
    public static LocalStore Open(string databasePath, Logger? log, string? catalogPath = null) =>
        new(ProductCatalog.Load(catalogPath ?? ProductCatalog.DefaultPath, log), ReceiptStore.Open(databasePath, log), log);

    /// <summary>Registers the products the game sells and reports to <paramref name="listener"/>. Receipts a
    /// kill left ungranted are handed over right after initialisation.</summary>
    public void Initialize(IPurchaseListener listener, IEnumerable<(string Id, ProductType Type)> products)
    {
        _listener = listener;
        if (_receipts == null) { listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable); return; }
        foreach (var (id, type) in products)
        {
            var p = _catalog.Find(id);
            if (p == null) { _log?.Warning($"Store: product '{id}' is not in the catalogue."); continue; }
            if (p.Type != type) { _log?.Warning($"Store: product '{id}' is registered as {type} but the catalogue sells it as {p.Type}."); continue; }
            _products[id] = p;
        }
        if (_products.Count == 0) { listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable); return; }
        IsInitialized = true;
        listener.OnInitialized(this, this);
        foreach (var r in SafeReceipts())
            if (!r.Granted && _products.ContainsKey(r.ProductId)) Deliver(r);
    }

    public StoreProduct? Find(string id) => _products.GetValueOrDefault(id);

    /// <summary>True when a non-consumable has been bought.</summary>
    public bool HasReceipt(string id)
    {
        if (_receipts == null) return false;
        try { return _receipts.Owns(id); }
        catch (SqliteException ex) { _log?.Error($"Store: can't read the receipts ({ex.Message})."); return false; }
    }

    public void InitiatePurchase(string id)
    {
        var listener = _listener;
        if (listener == null) return;
        var product = Find(id);
        if (!IsInitialized) { listener.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable); return; }
        if (product == null) { listener.OnPurchaseFailed(null, PurchaseFailureReason.ProductUnavailable); return; }
        if (_pending != null) { listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending); return; }
        if (product.Type == ProductType.NonConsumable && HasReceipt(id)) { listener.OnPurchaseFailed(product, PurchaseFailureReason.DuplicateTransaction); return; }
        var ask = Confirmation;
        _pending = id;
        if (ask == null || !ask.Ask(product, ok => Answered(product, ok)))
        {
            _pending = null;
            listener.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable);
        }
    }

    void Answered(StoreProduct product, bool confirmed)
    {
        if (_pending != product.Id) return; // answered twice
        _pending = null;
        if (!confirmed) { _listener?.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled); return; }
        Receipt receipt;
        try { receipt = _receipts!.Add(product.Id, product.Type); }
        catch (SqliteException ex)
        {
            _log?.Error($"Store: can't save the receipt of '{product.Id}' ({ex.Message}); nothing was bought.");
            _listener?.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
            return;
        }
        Deliver(receipt);
    }

    void Deliver(Receipt receipt)
    {
        if (_listener?.ProcessPurchase(receipt) == PurchaseProcessingResult.Complete) ConfirmPendingPurchase(receipt);
    }

    /// <summary>The game has granted the purchase: it is not handed over again.</summary>
    public void ConfirmPendingPurchase(Receipt receipt)
    {
        try { _receipts?.MarkGranted(receipt.TransactionId); }
        catch (SqliteException ex) { _log?.Error($"Store: can't mark '{receipt.ProductId}' granted ({ex.Message})."); }
    }

    /// <summary>Reads the receipts back; <paramref name="done"/> hears whether that worked. The game then asks
    /// <see cref="HasReceipt"/> for each product it restores.</summary>
    public void RestoreTransactions(Action<bool> done)
    {
        if (_receipts == null) { done(false); return; }
        try { _receipts.All(); done(true); }
        catch (SqliteException ex) { _log?.Error($"Store: restore failed ({ex.Message})."); done(false); }
    }

    List<Receipt> SafeReceipts()
    {
        try { return _receipts?.All() ?? new List<Receipt>(); }
        catch (SqliteException ex) { _log?.Error($"Store: can't read the receipts ({ex.Message})."); return new List<Receipt>(); }
    }

    public void Dispose() => _receipts?.Dispose();
}
