/*
 * Connects the local store to the game. The first frame opens the store and registers both product
 * lists; the store answers through OnInitialized, which keeps the controller, reapplies owned
 * products and caches prices. A purchase starts in BuyProductID and ends in ProcessPurchase or
 * OnPurchaseFailed, which notify the waiting buttons through session-held callbacks. What a
 * product unlocks is applied by CallbacksController together with checkUnlockAllPurchase, for new
 * and restored purchases alike.
 */
using Korvane.Engine;
using Korvane.Services.Purchasing;

namespace Korvane.Game.Monetization;

public delegate void InAppSuccessCheck();
public delegate void InAppFailCheck();

/// <summary>
/// Talks to the store: registers the products, keeps their prices in the preferences for the buttons, buys by
/// list index, restores owned products at start, and tells the buttons that asked how a purchase went.
/// </summary>
public class InAppController : Behaviour, IPurchaseListener
{
    /// <summary>
    /// Order matters: CallbacksController grants by position (0-1 full game, 2-3 guns, 4-5 levels),
    /// and buttons and price keys use the same positions. Inserting an entry in the middle shifts
    /// them all.
    /// </summary>
    public static readonly string[] DefaultNonConsumables =
    {
        "korvane.fullgame", "korvane.fullgame.discount", "korvane.allguns", "korvane.allguns.discount",
        "korvane.alllevels", "korvane.alllevels.discount", "korvane.allupgrades", "korvane.allupgrades.discount",
    };
    public static readonly string[] DefaultConsumables = { "korvane.coins.small", "korvane.coins.large" };
    public const string RestoredToast = "Restored successfully";

    /// <summary>
    /// Cloned so that editing one controller's list leaves the shared defaults intact;
    /// CallbacksController falls back to those when no controller exists.
    /// </summary>
    public string[] ConsumableProducts = (string[])DefaultConsumables.Clone();
    public string[] NonConsumableProducts = (string[])DefaultNonConsumables.Clone();
    /// <summary>
    /// Positions in NonConsumableProducts, to be kept in step with that list; a position outside it
    /// matches no product.
    /// </summary>
    public int UnlockAllLevelsIndex = 4, LevelsDiscountIndex = 5, UnlockAllUpgradesIndex = 6, UpgradesDiscountIndex = 7;
    public LocalStore? m_StoreController;
    public SceneObject? ClickedBuyBtn;
    public string productId = "";
    /// <summary>The store to use; when unset the controller opens the desktop store on the preference database.</summary>
    public LocalStore? Store;

    /// <summary>
    /// State shared by all controllers of a session; the static property and events below only
    /// forward to it.
    /// </summary>
    sealed class Statics
    {
        public LocalStore? ExtensionProvider;
        public InAppSuccessCheck? Success;
        public InAppFailCheck? Fail;
    }
    static Statics S => GameSession.Of<Statics>();

    public static LocalStore? m_StoreExtensionProvider { get => S.ExtensionProvider; set => S.ExtensionProvider = value; }
    public static event InAppSuccessCheck? InAppSuccessCallBack { add => S.Success += value; remove => S.Success -= value; }
    public static event InAppFailCheck? InAppSFailCallBack { add => S.Fail += value; remove => S.Fail -= value; }

    public static InAppController? instance
    {
        get
        {
            var v = Published<InAppController>.Value;
            if (v != null) return v;
            // Covers a read before the controller has published itself; the find is stored so that
            // later reads skip the search.
            v = EngineContext.Current?.FindComponent<InAppController>();
            if (v != null) Published<InAppController>.Value = v;
            return v;
        }
    }

    public bool IsInitialized => m_StoreController != null && m_StoreExtensionProvider != null;

    protected override void OnCreated() => Published<InAppController>.Publish(Engine!, this);

    protected override void OnDestroyed()
    {
        Published<InAppController>.Withdraw(Engine!, this);
        // Clears the shared reference only when it is this controller's own store, so that another
        // controller's store stays registered.
        if (m_StoreController != null && ReferenceEquals(m_StoreExtensionProvider, m_StoreController)) m_StoreExtensionProvider = null;
        Store?.Dispose();
    }

    protected override void OnFirstFrame()
    {
        // A controller that already has its store must not open or register a second time.
        if (m_StoreController != null) return;
        // A store or confirmation supplied beforehand is kept; only missing ones are created here.
        Store ??= LocalStore.Open(Path.Combine(Engine!.DataFolder, SqlitePreferenceStore.FileName), Log);
        Store.Confirmation ??= new DialogConfirmation();
        var products = new List<(string, ProductType)>();
        foreach (var id in ConsumableProducts) products.Add((id, ProductType.Consumable));
        foreach (var id in NonConsumableProducts) products.Add((id, ProductType.NonConsumable));
        Store.Initialize(this, products);
    }

    public void OnInitialized(LocalStore controller, LocalStore extensions)
    {
        // Both references must be set before RestorePurchases, which returns at once while
        // m_StoreController is null.
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        RestorePurchases();
        var prefs = Preferences.Current;
        // Keys end in the list position, not the product id: the price of "korvane.allguns" goes
        // under the non-consumable prefix plus 2, where a BuyItem with Index 2 reads it. A product
        // the store does not find keeps its earlier cached price.
        for (int i = 0; i < ConsumableProducts.Length; i++)
            if (controller.Find(ConsumableProducts[i]) is { } p) prefs.SetString(PrefKeys.ConsumableProductPrefix + i, p.LocalizedPriceString);
        for (int i = 0; i < NonConsumableProducts.Length; i++)
            if (controller.Find(NonConsumableProducts[i]) is { } p) prefs.SetString(PrefKeys.NonConsumableProductPrefix + i, p.LocalizedPriceString);
    }

    public void OnInitializeFailed(InitializationFailureReason error) =>
        Log.Debug("OnInitializeFailed InitializationFailureReason:" + error);

    public void RestorePurchases()
    {
        var store = m_StoreController;
        if (store == null) return;
        store.RestoreTransactions(ok =>
        {
            if (!ok) return;
            var prefs = Preferences.Current;
            foreach (var id in NonConsumableProducts)
            {
                if (!store.HasReceipt(id)) continue;
                // The toast shows once: the first owned product sets the key, so further products
                // in this loop and later starts stay silent.
                if (!prefs.HasKey(PrefKeys.IsRestored))
                {
                    Toast.mee?.showToastNow(RestoredToast);
                    prefs.SetString(PrefKeys.IsRestored, "true");
                }
                // Runs for each owned product on every successful restore, so these grants must be
                // repeatable; the restored flag holds back coins and toasts.
                CallbacksController.InAppCallBacks(id, restored: true);
                checkUnlockAllPurchase(id);
            }
        });
    }

    /// <summary>True when the non-consumable at <paramref name="Index"/> is sold and owned.</summary>
    public bool IsRestorableProduct(int Index)
    {
        var store = m_StoreController;
        // An index such as the -1 of a missing discount counts as not owned instead of throwing.
        if (store == null || Index < 0 || Index >= NonConsumableProducts.Length) return false;
        var id = NonConsumableProducts[Index];
        return store.Find(id) != null && store.HasReceipt(id);
    }

    public void BuyProductID(int InAppIndex, bool IsNonConsumable, SceneObject? BuyBtn)
    {
        var list = IsNonConsumable ? NonConsumableProducts : ConsumableProducts;
        // Remembered so that OnPurchaseFailed can still name the product when the store passes
        // none.
        productId = InAppIndex >= 0 && InAppIndex < list.Length ? list[InAppIndex] : "";
        ClickedBuyBtn = BuyBtn;
        var store = m_StoreController;
        // Before initialisation the player gets a toast, and neither the success nor the failure
        // callback is raised.
        if (!IsInitialized || store == null)
        {
            Log.Debug("BuyProductID FAIL. Not initialized.");
            Toast.mee?.showToastNow(Purchases.NotAvailable);
            return;
        }
        var product = store.Find(productId);
        if (product == null || !product.AvailableToPurchase)
        {
            Log.Debug("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Debug($"Purchasing product asychronously: '{product.Id}'");
        store.InitiatePurchase(product.Id);
    }

    /// <summary>Grants a receipt exactly once: the grant's writes and the receipt's own mark reach the file in
    /// one transaction, so a kill keeps both or neither, and a receipt handed over again finds its mark.</summary>
    public PurchaseProcessingResult ProcessPurchase(Receipt args)
    {
        var prefs = Preferences.Current;
        string mark = PrefKeys.GrantedReceipt(args.TransactionId);
        // Only the presence of the mark counts, not its value; a receipt already marked is
        // completed without notifying buttons or granting again.
        if (prefs.HasKey(mark))
        {
            Log.Debug("------- ProcessPurchase: '" + args.ProductId + "' was granted before the last stop");
            return PurchaseProcessingResult.Complete;
        }
        // Buttons are told before the grant and outside the batch, so a handler that runs here
        // cannot yet rely on the unlocks being stored.
        S.Success?.Invoke();
        using (prefs.Batch())
        {
            CallbacksController.InAppCallBacks(args.ProductId);
            checkUnlockAllPurchase(args.ProductId);
            prefs.SetInt(mark, 1);
        }
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason failureReason)
    {
        string name = product?.Id ?? (productId.Length > 0 ? productId : "unknown");
        // LogEvent replaces other characters with _ and cuts at 40: a cancelled "korvane.allguns"
        // is logged as "PFailed_korvane_allguns_UserCancelled", 37 characters, while
        // "korvane.allupgrades" would reach 41 and lose its last letter.
        CallbacksController.LogEvent("PFailed=" + name + "=" + failureReason);
        S.Fail?.Invoke();
        Log.Debug($"OnPurchaseFailed: FAIL. Product: '{name}', PurchaseFailureReason: {failureReason}");
        // A cancel by the player gets no toast, since it was their own choice.
        if (failureReason == PurchaseFailureReason.DuplicateTransaction) Toast.mee?.showToastNow("You already own this.");
        else if (failureReason != PurchaseFailureReason.UserCancelled) Toast.mee?.showToastNow("The purchase did not go through.");
    }

    public void checkUnlockAllPurchase(string productId)
    {
        var prefs = Preferences.Current;
        // CallbacksController.InAppCallBacks has no unlock branch for the upgrade products, so
        // their purchase takes effect through this flag. Full-price and discount ids set the same
        // flag, and other ids write nothing.
        if (At(UnlockAllUpgradesIndex, productId) || At(UpgradesDiscountIndex, productId)) prefs.SetInt(PrefKeys.UpgradeUnlockedA, 1);
        if (At(UnlockAllLevelsIndex, productId) || At(LevelsDiscountIndex, productId)) prefs.SetInt(PrefKeys.LevelsUnlockedA, 1);
    }

    /// <summary>
    /// The range check lets an index be -1 or past the end of a shortened list; it then matches
    /// nothing.
    /// </summary>
    bool At(int i, string id) => i >= 0 && i < NonConsumableProducts.Length && string.Equals(NonConsumableProducts[i], id, StringComparison.Ordinal);

    /// <summary>Asks through the purchase dialog of the running engine.</summary>
    sealed class DialogConfirmation : IPurchaseConfirmation
    {
        /// <summary>
        /// Looks the dialog up at each question, so it follows the current one; with no dialog it
        /// returns false and answer is not called.
        /// </summary>
        public bool Ask(StoreProduct product, Action<bool> answer) => PurchaseDialog.mee?.Ask(product, answer) ?? false;
    }
}
