using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>One purchase the autopilot may make between runs: a part model raised to a level, or the next rocket level.</summary>
/// <param name="Kind">The part kind (0 drill, 1 body, 2 engine, 3 fuel tank), or -1 for a rocket level of the lab.</param>
/// <param name="Model">The part model (0 to 4); the rocket level bought for a rocket step.</param>
/// <param name="ToLevel">The level the model is raised to, one step at a time (a model is fitted when bought, so a
/// new model is bought up to where it beats the fitted one); the rocket level for a rocket step.</param>
/// <param name="Coins">What the steps cost in coins.</param>
/// <param name="Gems">What the steps cost in gems.</param>
/// <param name="Value">How much it is judged to help per coin.</param>
public readonly record struct ShopStep(int Kind, int Model, int ToLevel, int Coins, int Gems, double Value)
{
    public const int Rocket = -1;

    /// <summary>A short name for the progression table: "drill 2 L3 (1800)" (model 2 raised to level 3), "rocket 1 (1500)".</summary>
    public string Label => (Kind == Rocket ? $"rocket {ToLevel}" : $"{ShoppingJudge.KindNames[Kind]} {Model} L{ToLevel}")
        + (Gems > 0 ? (Coins > 0 ? $" ({Coins} + {Gems} gems)" : $" ({Gems} gems)") : $" ({Coins})");
}

/// <summary>
/// Judges the best purchase that the saved coins and gems afford: every part model raised from its level to
/// each higher level (an unlock is the step to level 1; all the steps on the way must be affordable together)
/// and the next rocket level, each scored by the stat levels it stands above the fitted model of its kind,
/// weighted by how much that stat carries a run down, per coin (a gem counts as <see cref="CoinsPerGem"/>
/// coins). Purchases that add nothing are never chosen.
/// </summary>
public static class ShoppingJudge
{
    public static readonly IReadOnlyList<string> KindNames = ["drill", "body", "engine", "tank"];
    public const double CoinsPerGem = 150;
    // What one stat level of each kind is worth to a run's depth: fuel and drill first, then speed, then hull.
    private static readonly double[] KindWeight = [1.0, 0.5, 0.8, 1.2];
    private const double AbilityWorth = 0.6;
    private const double RocketWorth = 1.6;

    private static readonly string[] LevelKeys = [PrefKeys.DrillLevel, PrefKeys.BodyLevel, PrefKeys.EngineLevel, PrefKeys.FuelLevel];
    private static readonly string[] ChosenKeys = [PrefKeys.PartsDrill, PrefKeys.PartsBody, PrefKeys.PartsEngine, PrefKeys.PartsFuel];

    public static string LevelKey(int kind) => LevelKeys[kind];
    public static string ChosenKey(int kind) => ChosenKeys[kind];

    /// <summary>The best affordable step, if any adds something.</summary>
    /// <param name="records">The part records by kind and model (the workshop's DrillP, BodyP, EngineP, Fuelp).</param>
    /// <param name="lab">The lab, for its rocket prices; null leaves rockets out.</param>
    public static ShopStep? Best(IPreferenceStore store, IReadOnlyList<IReadOnlyList<VehicleP?>> records, Lab? lab)
    {
        int gold = store.GetInt(PrefKeys.Gold), gems = store.GetInt(PrefKeys.Gems);
        ShopStep? best = null;
        for (int k = 0; k < records.Count && k < LevelKeys.Length; k++)
        {
            string levels = store.GetString(LevelKeys[k]);
            int fitted = store.GetInt(ChosenKeys[k]);
            var fittedRecord = fitted >= 0 && fitted < records[k].Count ? records[k][fitted] : null;
            int fittedStat = fittedRecord is null ? 0 : Stat(fittedRecord.baselevel, UpgradeParts.LevelOf(levels, fitted));
            for (int m = 0; m < records[k].Count; m++)
            {
                if (records[k][m] is not { } p) continue;
                int level = UpgradeParts.LevelOf(levels, m);
                int coins = 0, gemPrice = 0;
                for (int to = level + 1; to <= 5 && to - 1 < p.coincost.Length && to - 1 < p.gemcost.Length; to++)
                {
                    if (p.gemcost[to - 1] != 0) gemPrice += p.gemcost[to - 1];
                    else coins += p.coincost[to - 1];
                    if (coins > gold || gemPrice > gems) break;
                    double gain = (Stat(p.baselevel, to) - fittedStat) * KindWeight[k];
                    if (to == 5) gain += AbilityWorth;
                    if (gain <= 0) continue;
                    double value = gain / Math.Max(1.0, coins + gemPrice * CoinsPerGem);
                    if (best is null || value > best.Value.Value) best = new ShopStep(k, m, to, coins, gemPrice, value);
                }
            }
        }
        if (lab is not null && RocketStep(store, lab, gold, gems) is { } rocket && (best is null || rocket.Value > best.Value.Value)) best = rocket;
        return best;
    }

    /// <summary>The stat level a model of this base stands at on this saved level (0 for a locked model).</summary>
    public static int Stat(int baselevel, int level) => level <= 0 ? 0 : baselevel + Math.Min(level - 1, 3);

    private static ShopStep? RocketStep(IPreferenceStore store, Lab lab, int gold, int gems)
    {
        int level = store.GetInt(PrefKeys.Rocket);
        if (level >= Lab.RocketTop || level >= lab.rocketcost.Length) return null;
        int price = lab.rocketcost[level];
        bool inGems = level < lab.rocketisgold.Length && !lab.rocketisgold[level];
        if (inGems ? gems < price : gold < price) return null;
        return new ShopStep(ShopStep.Rocket, 0, level + 1, inGems ? 0 : price, inGems ? price : 0, RocketWorth / Math.Max(1.0, inGems ? price * CoinsPerGem : price));
    }
}
