using Microsoft.Data.Sqlite;
using Korvane.Engine;

namespace Korvane.Services.Purchasing;

/// <summary>A confirmed purchase as the store keeps it.</summary>
public sealed record Receipt(string TransactionId, string ProductId, ProductType Type, bool Granted);

/// <summary>
/// The store's receipts, in their own table of the preference database. A receipt is written (fully synced)
/// the moment the player confirms, before anything is granted, and marked granted once the game has granted
/// it; a receipt left ungranted by a kill is handed to the game again at the next start.
/// </summary>
public sealed class ReceiptStore : IDisposable
{
    const string Schema =
        "CREATE TABLE IF NOT EXISTS purchase_receipts (transaction_id TEXT PRIMARY KEY NOT NULL, product_id TEXT NOT NULL, " +
        "consumable INTEGER NOT NULL, bought_at TEXT NOT NULL, granted INTEGER NOT NULL DEFAULT 0)";
    readonly SqliteConnection _db;

    public string DatabasePath { get; }

    ReceiptStore(string path, SqliteConnection db) { DatabasePath = path; _db = db; }

    /// <summary>Opens the receipts in the database file, or null (with an error line) when it can't be used.</summary>
    public static ReceiptStore? Open(string databasePath, Logger? log)
    {
        SqliteConnection? db = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(databasePath))!);
            db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 5,
            }.ToString());
            db.Open();
            Exec(db, "PRAGMA busy_timeout = 5000");
            Exec(db, "PRAGMA synchronous = FULL");
            Exec(db, Schema);
            return new ReceiptStore(databasePath, db);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            db?.Dispose();
            log?.Error($"Store: can't open the receipts in '{databasePath}' ({ex.Message}); purchases are off for this run.");
            return null;
        }
    }

    static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public Receipt Add(string productId, ProductType type)
    {
        var receipt = new Receipt(Guid.NewGuid().ToString("N"), productId, type, false);
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "INSERT INTO purchase_receipts (transaction_id, product_id, consumable, bought_at) VALUES ($t, $p, $c, $at)";
        cmd.Parameters.AddWithValue("$t", receipt.TransactionId);
        cmd.Parameters.AddWithValue("$p", productId);
        cmd.Parameters.AddWithValue("$c", type == ProductType.Consumable ? 1 : 0);
        cmd.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O"));
        cmd.ExecuteNonQuery();
        return receipt;
    }

    public void MarkGranted(string transactionId)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "UPDATE purchase_receipts SET granted = 1 WHERE transaction_id = $t";
        cmd.Parameters.AddWithValue("$t", transactionId);
        cmd.ExecuteNonQuery();
    }

    public bool Owns(string productId)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM purchase_receipts WHERE product_id = $p AND consumable = 0 LIMIT 1";
        cmd.Parameters.AddWithValue("$p", productId);
        return cmd.ExecuteScalar() != null;
    }

    public List<Receipt> All()
    {
        var list = new List<Receipt>();
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT transaction_id, product_id, consumable, granted FROM purchase_receipts ORDER BY rowid";
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new Receipt(r.GetString(0), r.GetString(1), r.GetInt64(2) != 0 ? ProductType.Consumable : ProductType.NonConsumable, r.GetInt64(3) != 0));
        return list;
    }

    public void Dispose() => _db.Dispose();
}
