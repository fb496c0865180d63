/*
 * Checks which purchase ShoppingJudge.Best picks from a wallet and a set of owned levels, and how
 * ProgressTable pairs runs with purchases. Each judge test calls Shop, which fills a memory store
 * with balances and level strings and builds a record for each kind and model. The tests then
 * price the returned step again from those same records, so they hold whatever the shipped part
 * content costs.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The autopilot's choice of purchase between runs, on the shipped part content.</summary>
public sealed class ShoppingJudgeTests
{
    /// <summary>
    /// The catalog is loaded once and shared, while Shop creates a new world, store and records for
    /// each call, so no wallet leaks between tests.
    /// </summary>
    private static readonly PartCatalog Catalog = PartCatalog.Load();

    /// <summary>
    /// The levels string holds one digit per model, read back through UpgradeParts.LevelOf: "10000"
    /// means the first model is at level 1 and the others are at 0. The same string is saved for
    /// drill, body, engine and fuel.
    /// </summary>
    private static (IPreferenceStore Store, VehicleP?[][] Records) Shop(int gold, int gems, string levels = "10000")
    {
        var store = new MemoryPreferenceStore();
        var world = new World(new WorldServices { Log = new CaptureLog(), Store = store });
        var records = Enum.GetValues<Vparts>()
            .Select(kind => Enumerable.Range(0, PartCatalog.ModelsPerKind).Select(m => (VehicleP?)Catalog.AddPart(world.Create("p"), kind, m)).ToArray())
            .ToArray();
        foreach (var key in new[] { PrefKeys.DrillLevel, PrefKeys.BodyLevel, PrefKeys.EngineLevel, PrefKeys.FuelLevel }) store.SetString(key, levels);
        store.SetInt(PrefKeys.Gold, gold);
        store.SetInt(PrefKeys.Gems, gems);
        return (store, records);
    }

    [Fact]
    public void Nothing_is_chosen_when_nothing_is_affordable()
    {
        var (store, records) = Shop(gold: 0, gems: 0);
        Assert.Null(ShoppingJudge.Best(store, records, lab: null));
    }

    [Theory]
    [InlineData(200, 0)]
    [InlineData(5000, 0)]
    [InlineData(50000, 0)]
    [InlineData(50000, 200)]
    public void The_chosen_purchase_is_affordable_priced_step_by_step_and_beats_the_fitted_model(int gold, int gems)
    {
        var (store, records) = Shop(gold, gems);
        var step = Assert.NotNull(ShoppingJudge.Best(store, records, lab: null));
        var p = records[step.Kind][step.Model]!;
        int level = UpgradeParts.LevelOf(store.GetString(ShoppingJudge.LevelKey(step.Kind)), step.Model);
        int coins = 0, gemPrice = 0;
        // Entry l is the price of going from level l to l + 1, so a step from 0 to 2 adds entries
        // 0 and 1. A nonzero gem price replaces the coin price of that level.
        for (int l = level; l < step.ToLevel; l++)
            if (p.gemcost[l] != 0) gemPrice += p.gemcost[l]; else coins += p.coincost[l];
        Assert.Equal((coins, gemPrice), (step.Coins, step.Gems));
        Assert.True(coins <= gold && gemPrice <= gems);
        Assert.True(ShoppingJudge.Stat(p.baselevel, step.ToLevel) > ShoppingJudge.Stat(records[step.Kind][0]!.baselevel, 1) || step.ToLevel == 5);
    }

    [Fact]
    public void A_better_model_is_bought_up_to_where_it_beats_a_fitted_model_at_its_top_level()
    {
        // Every first model at level 5 (stat base + 3): a second model (base 3 for the drill) only beats it from level 3.
        var (store, records) = Shop(gold: 20000, gems: 0, levels: "50000");
        var step = Assert.NotNull(ShoppingJudge.Best(store, records, lab: null));
        Assert.NotEqual(0, step.Model);
        var p = records[step.Kind][step.Model]!;
        var fitted = records[step.Kind][0]!;
        Assert.True(ShoppingJudge.Stat(p.baselevel, step.ToLevel) > ShoppingJudge.Stat(fitted.baselevel, 5));
    }

    [Fact]
    public void Models_at_the_top_level_are_never_chosen_again()
    {
        // Coins and gems are plentiful here, so a null result can come from the levels alone.
        var (store, records) = Shop(gold: 999999, gems: 9999, levels: "55555");
        Assert.Null(ShoppingJudge.Best(store, records, lab: null));
    }

    [Fact]
    public void The_progression_table_lists_each_run_with_what_was_bought_after_it()
    {
        var table = new ProgressTable();
        table.Bought("before any run");
        table.Booked(1200, 900, 900);
        table.Bought("tank 1 L1 (800)");
        table.Booked(1500, 1000, 1100);
        // The purchase made before the first run has no row. The bank column follows the trade:
        // 900 less 800 for the tank plus 1000 earned gives 1100. A run with no purchase after it
        // keeps an empty quoted field.
        Assert.Equal("run,depth,coins_earned,bank,bought\n1,1200,900,900,\"tank 1 L1 (800)\"\n2,1500,1000,1100,\"\"\n", table.Csv());
        Assert.Contains("tank 1 L1 (800)", table.Format());
    }
}
