using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>The coin balance. Every change reads the stored balance and writes the result back at once.</summary>
public static class Coins
{
    public static int Balance => Preferences.Current.GetInt(GameEnum.InGameCoins);

    /// <summary>Adds coins and returns the new stored balance.</summary>
    public static int Credit(int amount) => Credit(Preferences.Current, amount);

    public static int Credit(IPreferenceStore store, int amount)
    {
        if (amount < 0)
        {
            EngineContext.Current?.Log.Error($"Coins: a credit of {amount} is negative; nothing changed.");
            return store.GetInt(GameEnum.InGameCoins);
        }
        lock (store)
        {
            long sum = (long)store.GetInt(GameEnum.InGameCoins) + amount;
            // A huge balance stops at the top instead of wrapping round to a debt.
            int next = sum > int.MaxValue ? int.MaxValue : (int)sum;
            store.SetInt(GameEnum.InGameCoins, next);
            return next;
        }
    }

    /// <summary>Takes <paramref name="price"/> only when the balance covers all of it; true when taken.</summary>
    public static bool TryDebit(int price) => TryDebit(Preferences.Current, price);

    public static bool TryDebit(IPreferenceStore store, int price)
    {
        if (price < 0)
        {
            EngineContext.Current?.Log.Error($"Coins: a price of {price} is negative; nothing taken.");
            return false;
        }
        lock (store)
        {
            int balance = store.GetInt(GameEnum.InGameCoins);
            if (balance < price) return false;
            store.SetInt(GameEnum.InGameCoins, balance - price);
            return true;
        }
    }
}
