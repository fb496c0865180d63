/*
 * Checks how Bookings moves coins, broken mines and drilled depth into a preference store. Tests
 * begin with a new MemoryPreferenceStore, call Bookings, then compare the returned values, the
 * saved keys or both. Gold is a balance with a ceiling of 999999, while Total-coins goes on
 * counting past what Gold could take. Later calls build on what earlier ones saved, so the order
 * of calls within a test matters.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public sealed class BookingsTests
{
    [Theory]
    // saved Gold, saved Total-coins, the display's Gold, run coins → Gold, Total-coins
    [InlineData(0, 0, 0, 50, 50, 50)]
    [InlineData(999989, 5000, 999989, 50, 999999, 5050)]
    [InlineData(999999, 10, 999999, 1, 999999, 11)]
    [InlineData(2_000_000, 0, 2_000_000, 0, 999999, 0)] // a sum read above the cap is saved as the cap
    [InlineData(int.MaxValue, 0, int.MaxValue, 5, 999999, 5)]
    public void Run_coins_are_capped_in_Gold_and_counted_in_full_in_Total_coins(int gold, int total, int known, int coins, int goldAfter, int totalAfter)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Gold, gold);
        store.SetInt(PrefKeys.TotalCoins, total);
        var (g, t) = Bookings.AddRunCoins(store, known, coins);
        Assert.Equal((goldAfter, totalAfter), (g, t));
        Assert.Equal((goldAfter, totalAfter), (store.GetInt(PrefKeys.Gold), store.GetInt(PrefKeys.TotalCoins)));
    }

    [Fact]
    public void A_bonus_books_onto_the_totals_last_saved_and_stays_capped()
    {
        var store = new MemoryPreferenceStore();
        // Nothing is saved yet, so the starting 999900 can only come from the argument. The run
        // gives 999900 + 80 = 999980; the bonus would reach 1000060 and is cut to 999999, while
        // Total-coins becomes 80 + 80 = 160.
        var (g, t) = Bookings.AddRunCoins(store, 999_900, 80);
        (g, t) = Bookings.AddBonusCoins(store, g, t, 80);
        Assert.Equal((999_999, 160), (g, t));
        Assert.Equal(999_999, store.GetInt(PrefKeys.Gold));
        Assert.Equal(160, store.GetInt(PrefKeys.TotalCoins));
    }

    [Theory]
    [InlineData(true, 1, 1, 1)]
    [InlineData(false, 1, 0, 0)]
    public void A_broken_mine_counts_in_Mined_and_a_paying_one_also_in_Totalmine_and_GemFarming(bool paying, int mined, int total, int farming)
    {
        var store = new MemoryPreferenceStore();
        Assert.Equal(mined, Bookings.MineBroken(store, paying));
        Assert.Equal((mined, total, farming), (store.GetInt(PrefKeys.Mined), store.GetInt(PrefKeys.Totalmine), store.GetInt(PrefKeys.GemFarming)));
    }

    [Fact]
    public void Depth_bookings_add_the_run_and_only_ever_raise_the_best()
    {
        var store = new MemoryPreferenceStore();
        // The return value is the depth saved before the addition: 0, then 45, while the key ends
        // at 45 + 10 = 55.
        Assert.Equal(0, Bookings.AddDrilledDepth(store, 45));
        Assert.Equal(45, Bookings.AddDrilledDepth(store, 10));
        Assert.Equal(55, store.GetInt(PrefKeys.DrilledDepth));
        Bookings.RaiseMeterReach(store, 300);
        // 120 is below the saved 300, so this call must leave the key alone.
        Bookings.RaiseMeterReach(store, 120);
        Assert.Equal(300, store.GetInt(PrefKeys.MeterReach));
    }
}
