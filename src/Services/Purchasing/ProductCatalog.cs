/*
 * Reads the list of products for sale from JSON and answers lookups by identifier. Load reads the
 * file and hands its text to Parse, which takes the shared currency and passes each entry to
 * ReadProduct; that returns null for an entry it rejects. An unreadable file or invalid JSON is
 * logged and gives an empty catalogue, not an exception or null. The catalogue is filled only
 * inside Parse, and LocalStore then looks its products up with Find.
 */
using System.Globalization;
using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Services.Purchasing;

public enum ProductType { Consumable, NonConsumable }

/// <summary>One product the store sells: identifier, kind and price; a consumable also says how many coins it pays.</summary>
public sealed record StoreProduct(string Id, ProductType Type, string Title, decimal Price, string Currency, int Coins = 0)
{
    /// <summary>The price as the buttons show it, e.g. "1.99 USD".</summary>
    public string LocalizedPriceString => Price.ToString("0.00", CultureInfo.InvariantCulture) + " " + Currency;
    public bool AvailableToPurchase => true;
}

/// <summary>
/// The products of the desktop store, read from the catalogue file the game ships. A file that cannot be read
/// gives one error line and an empty catalogue; a bad entry is skipped with its own error line.
/// </summary>
public sealed class ProductCatalog
{
    public const string FileName = "products.json";
    /// <summary>
    /// Identifiers are compared ordinally, so "Gems" and "gems" are two products.
    /// </summary>
    readonly Dictionary<string, StoreProduct> _byId = new(StringComparer.Ordinal);

    public IReadOnlyCollection<StoreProduct> All => _byId.Values;
    public int Count => _byId.Count;

    public StoreProduct? Find(string id) => _byId.GetValueOrDefault(id);

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static ProductCatalog Load(string path, Logger? log)
    {
        string text;
        // A missing file or folder is an IOException too, so it ends in the same empty catalogue.
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Store: can't read the product catalogue '{path}' ({ex.Message}); the store sells nothing.");
            return new ProductCatalog();
        }
        return Parse(text, path, log);
    }

    public static ProductCatalog Parse(string json, string source, Logger? log)
    {
        var catalog = new ProductCatalog();
        try
        {
            // The whole text is parsed before the first product is added, so a syntax error near
            // the end still leaves nothing for sale. The products hold their own strings and
            // outlive the disposed document.
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            string currency = root.TryGetProperty("currency", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "";
            if (currency.Length == 0 || !root.TryGetProperty("products", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                log?.Error($"Store: the product catalogue '{source}' has no currency or no product list; the store sells nothing.");
                return catalog;
            }
            int n = 0;
            foreach (var p in list.EnumerateArray())
            {
                // Counts skipped entries too, so the number in the log is the entry's place in the
                // file, starting at 1.
                n++;
                var product = ReadProduct(p, currency);
                // The first entry with an identifier wins: if entries 1 and 2 are both "gems", the
                // price of entry 1 stays and product 2 is reported.
                if (product == null || catalog._byId.ContainsKey(product.Id))
                {
                    log?.Error($"Store: product {n} of '{source}' is malformed or a duplicate; skipped.");
                    continue;
                }
                catalog._byId.Add(product.Id, product);
            }
        }
        catch (JsonException ex)
        {
            log?.Error($"Store: the product catalogue '{source}' is not valid JSON ({ex.Message}); the store sells nothing.");
            catalog._byId.Clear();
        }
        return catalog;
    }

    static StoreProduct? ReadProduct(JsonElement p, string currency)
    {
        if (p.ValueKind != JsonValueKind.Object) return null;
        // A blank identifier is refused, but one with spaces around it is kept as written, not
        // trimmed.
        if (!p.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(id.GetString())) return null;
        if (!p.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) return null;
        ProductType type;
        // The match is exact: "NonConsumable" in the file rejects the entry.
        switch (t.GetString())
        {
            case "consumable": type = ProductType.Consumable; break;
            case "nonconsumable": type = ProductType.NonConsumable; break;
            default: return null;
        }
        // The kind is tested first because TryGetDecimal throws on anything but a number. A price
        // of 0 is accepted; -1 or a quoted "1.99" is not.
        if (!p.TryGetProperty("price", out var pr) || pr.ValueKind != JsonValueKind.Number || !pr.TryGetDecimal(out var price) || price < 0) return null;
        // A title that is missing or not a text falls back to the identifier and does not reject
        // the entry.
        string title = p.TryGetProperty("title", out var ti) && ti.ValueKind == JsonValueKind.String ? ti.GetString()! : id.GetString()!;
        int coins = 0;
        // Without the property a product pays 0 coins. A nonconsumable is rejected for having it
        // at all, even with 0, and 12.5 fails TryGetInt32.
        if (p.TryGetProperty("coins", out var co))
        {
            // Only a consumable pays coins, and a whole, non-negative number of them.
            if (type != ProductType.Consumable || co.ValueKind != JsonValueKind.Number || !co.TryGetInt32(out coins) || coins < 0) return null;
        }
        return new StoreProduct(id.GetString()!, type, title, price, currency, coins);
    }
}
