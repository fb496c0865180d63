using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The saved statistics and currencies that several behaviours raise, with their limits, in one place:
/// a run's result and its coin bonus (the 999999 cap on Gold, Total-coins without a cap, DrilledDepth),
/// a broken mine (Mined, and for a paying mine Totalmine and GemFarming together), the best depth.
/// Each reads the current value, adds and writes the sum back, as every writer of the store does.
/// </summary>
public static class Bookings
{
    /// <summary>A coin total as it may be saved: at most the cap.</summary>
    public static int CapGold(long gold) => gold > PrefKeys.GoldCap ? PrefKeys.GoldCap : (int)gold;

    /// <summary>Adds a run's whole metres to the lifetime depth; returns the total before the run.</summary>
    public static int AddDrilledDepth(IPreferenceStore store, int metres)
    {
        int before = store.GetInt(PrefKeys.DrilledDepth);
        store.SetInt(PrefKeys.DrilledDepth, before + metres);
        return before;
    }

    /// <summary>
    /// Books coins earned in a run onto a known coin total: saves Gold (capped) and then Total-coins (saved
    /// total plus the coins, no cap). Returns the new coin total and lifetime count.
    /// </summary>
    public static (int Gold, int Total) AddRunCoins(IPreferenceStore store, int gold, int coins)
    {
        int newGold = CapGold((long)gold + coins);
        int total = store.GetInt(PrefKeys.TotalCoins) + coins;
        store.SetInt(PrefKeys.Gold, newGold);
        store.SetInt(PrefKeys.TotalCoins, total);
        return (newGold, total);
    }

    /// <summary>
    /// Books the same coins once more (the double-coins advert) onto the totals the display last saved:
    /// Gold capped, the lifetime count raised from its own last value.
    /// </summary>
    public static (int Gold, int Total) AddBonusCoins(IPreferenceStore store, int gold, int total, int coins)
    {
        int newGold = CapGold((long)gold + coins);
        int newTotal = total + coins;
        store.SetInt(PrefKeys.Gold, newGold);
        store.SetInt(PrefKeys.TotalCoins, newTotal);
        return (newGold, newTotal);
    }

    /// <summary>A broken mine: Mined always, Totalmine and GemFarming for a paying one. Returns the new Mined.</summary>
    public static int MineBroken(IPreferenceStore store, bool paying)
    {
        int mined = store.GetInt(PrefKeys.Mined) + 1;
        store.SetInt(PrefKeys.Mined, mined);
        if (paying)
        {
            store.SetInt(PrefKeys.Totalmine, store.GetInt(PrefKeys.Totalmine) + 1);
            store.SetInt(PrefKeys.GemFarming, store.GetInt(PrefKeys.GemFarming) + 1);
        }
        return mined;
    }

    /// <summary>Raises the deepest depth ever reached; a shallower depth changes nothing.</summary>
    public static void RaiseMeterReach(IPreferenceStore store, int metres)
    {
        if (store.GetInt(PrefKeys.MeterReach) < metres) store.SetInt(PrefKeys.MeterReach, metres);
    }

    /// <summary>
    /// A lab price in coins: Gold loses the price when the saved coins cover it; otherwise nothing is
    /// written. True when the coins were taken.
    /// </summary>
    public static bool TakeCoins(IPreferenceStore store, int price)
    {
        int gold = store.GetInt(PrefKeys.Gold);
        if (gold < price) return false;
        store.SetInt(PrefKeys.Gold, gold - price);
        return true;
    }

    /// <summary>Gems the lab pays (the gem action, a rewarded advert): added without a cap. Returns the new count.</summary>
    public static int AddLabGems(IPreferenceStore store, int gems)
    {
        int total = store.GetInt(PrefKeys.Gems) + gems;
        store.SetInt(PrefKeys.Gems, total);
        return total;
    }

    /// <summary>
    /// A workshop step: paid in gems when its gem price is not 0 (the coin price is then ignored), in coins
    /// otherwise. The balance loses the price when it covers it; otherwise nothing is written. True when paid.
    /// </summary>
    public static bool PayStep(IPreferenceStore store, int coinPrice, int gemPrice)
    {
        string key = gemPrice != 0 ? PrefKeys.Gems : PrefKeys.Gold;
        int price = gemPrice != 0 ? gemPrice : coinPrice;
        int balance = store.GetInt(key);
        if (balance < price) return false;
        store.SetInt(key, balance - price);
        return true;
    }
}
