/*
 * Checks the arithmetic of Vehicle and the levels and prices of its VehicleP parts. The helpers
 * create parts as components in a shared World and run the building steps in order: setvalue turns
 * parts into stats, returnabilty counts abilities, and fuelbouns raises the fuel by the Gas count.
 * Other tests set the fields of a bare Vehicle by hand to try one rule alone. Purchases use a
 * world of their own, because they read and change the Gold and Gems in its store.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class VehicleTests
{
    /// <summary>
    /// Shared by the tests that need a world only to create components. None of them reads its
    /// store, so parts left over from earlier tests do not matter.
    /// </summary>
    private static readonly World World = new(new WorldServices { Log = new CaptureLog(), Store = new MemoryPreferenceStore() });

    private static VehicleP Part(Vparts kind, int baseLevel, int level, Abilitytype abt = Abilitytype.Gas, int[]? coin = null, int[]? gem = null)
    {
        var p = World.Create("part").AddComponent<VehicleP>();
        p.vparts = kind;
        p.baselevel = baseLevel;
        p.upgradelevel = level;
        p.abt = abt;
        // Five prices, one for each step from level 0 to level 5. The gem prices default to zero,
        // which makes these coin steps.
        p.coincost = coin ?? new[] { 100, 200, 300, 400, 500 };
        p.gemcost = gem ?? new int[5];
        return p;
    }

    /// <summary>The workshop's building order: parts, setvalue, returnabilty, fuelbouns.</summary>
    private static Vehicle Build(params VehicleP[] parts)
    {
        var v = new Vehicle { vparts = parts };
        v.setvalue();
        v.returnabilty();
        // Must come last: it multiplies the MaxFuel that setvalue wrote, by a factor taken from
        // the counts that returnabilty made.
        v.fuelbouns();
        return v;
    }

    /// <summary>
    /// Four equal parts give all stats the same effective level, and make the count of their
    /// ability either 0 or 4.
    /// </summary>
    private static Vehicle Uniform(int baseLevel, int level, Abilitytype abt = Abilitytype.Gas) => Build(
        Part(Vparts.Drill, baseLevel, level, abt), Part(Vparts.Body, baseLevel, level, abt),
        Part(Vparts.Wheel, baseLevel, level, abt), Part(Vparts.GasTank, baseLevel, level, abt));

    [Fact]
    public void A_new_vehicle_starts_with_the_documented_defaults()
    {
        var v = new Vehicle();
        Assert.Equal((3500f, 3500f, 350f, 350f, 12f, 12f), (v.MAXHP, v.HP, v.MaxFuel, v.fuel, v.drilldamage, v.speed));
        // The counts exist from the start as five zeros, so they can be read before returnabilty
        // has run.
        Assert.Equal(new int[5], v.abilitycount);
    }

    [Theory]
    // base level, upgrade level -> effective level L = base + min(level - 1, 3)
    [InlineData(1, 1, 1)]
    [InlineData(5, 1, 5)]
    [InlineData(3, 2, 4)]
    [InlineData(3, 4, 6)]
    [InlineData(3, 5, 6)] // level 5 adds no stat over level 4
    [InlineData(3, 0, 2)] // a locked model counts one below its base
    public void Stats_follow_the_effective_level(int baseLevel, int level, int effective)
    {
        // Combo is used because Gas would multiply the fuel by 1.2 in the level 5 row. For base 3
        // at level 4, L is 6: damage 10.4, hull 2500, speed 12 and fuel 250.
        var v = Uniform(baseLevel, level, Abilitytype.Combo);
        Assert.Equal(effective * 1.4f + 2f, v.drilldamage);
        Assert.Equal(1000 + 250 * effective, v.MAXHP);
        Assert.Equal(v.MAXHP, v.HP);
        Assert.Equal(effective + 6, v.speed);
        Assert.Equal(100 + 25 * effective, v.MaxFuel);
        Assert.Equal(v.MaxFuel, v.fuel);
    }

    [Fact]
    public void A_first_start_vehicle_has_no_abilities()
    {
        var v = Uniform(2, 1, Abilitytype.criticledmg);
        Assert.Equal(new int[5], v.abilitycount);
        Assert.Equal((0, 0, 0f, 0f), (v.returncrit(), v.returnluck(), v.combotime(), v.supertime()));
    }

    [Theory]
    // parts at level 5 with Gas -> fuel factor
    [InlineData(0, 1.0f)]
    [InlineData(1, 1.0f)]
    [InlineData(2, 1.1f)]
    [InlineData(3, 1.1f)]
    [InlineData(4, 1.2f)]
    public void Gas_multiplies_capacity_and_fuel_by_the_count_of_maxed_parts(int maxed, float factor)
    {
        // The first "maxed" parts get level 5 and the rest level 4. Both levels add 3 to the base,
        // so the tank stays at 100 + 25 × 5 = 225 and only the count varies: factor 1.1 gives
        // 247.5 and 1.2 gives 270.
        var parts = new[]
        {
            Part(Vparts.Drill, 2, maxed > 0 ? 5 : 4), Part(Vparts.Body, 2, maxed > 1 ? 5 : 4),
            Part(Vparts.Wheel, 2, maxed > 2 ? 5 : 4), Part(Vparts.GasTank, 2, maxed > 3 ? 5 : 4),
        };
        var v = Build(parts);
        float tank = 100 + 25 * (2 + 3);
        Assert.Equal(maxed, v.abilitycount[(int)Abilitytype.Gas]);
        Assert.Equal(tank * factor, v.MaxFuel, 3);
        Assert.Equal(tank * factor, v.fuel, 3);
    }

    [Fact]
    public void Only_parts_exactly_at_level_5_count_and_counts_are_per_ability()
    {
        var v = Build(
            Part(Vparts.Drill, 1, 5, Abilitytype.lucky), Part(Vparts.Body, 1, 6, Abilitytype.lucky),
            Part(Vparts.Wheel, 1, 5, Abilitytype.rocket), Part(Vparts.GasTank, 1, 5, Abilitytype.lucky));
        // The Body at level 6 is left out, so lucky gets 2, from Drill and GasTank, and rocket
        // gets 1.
        Assert.Equal(new[] { 0, 0, 0, 2, 1 }, v.abilitycount);
        var fresh = v.returnabilty();
        // The returned array is the vehicle's own, so a caller that changes it changes the
        // vehicle's counts.
        Assert.Same(fresh, v.abilitycount);
    }

    [Theory]
    // count -> crit, luck, combo seconds, rocket metres
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(1, 0, 0f, 0f)]
    [InlineData(2, 1, 0.5f, 250f)]
    [InlineData(3, 1, 0.5f, 250f)]
    [InlineData(4, 3, 1.0f, 500f)]
    public void Ability_values_grade_by_count(int count, int chance, float comboSeconds, float rocketMetres)
    {
        // The counts are set directly, without parts. Grades step up at 2 and at 4, so a count of
        // 1 or 3 gains nothing over the one below it.
        var v = new Vehicle { abilitycount = new[] { 0, count, count, count, count } };
        Assert.Equal(chance, v.returncrit());
        Assert.Equal(chance, v.returnluck());
        Assert.Equal(comboSeconds, v.combotime());
        Assert.Equal(rocketMetres, v.supertime());
    }

    [Fact]
    public void Fuelbouns_before_the_counts_are_taken_gives_no_bonus()
    {
        // Base 1 at level 5 gives L = 4 and a tank of 100 + 25 × 4 = 200. Two Gas parts bring the
        // factor 1.1, hence 220 once the order is right.
        var v = new Vehicle { vparts = new[] { Part(Vparts.GasTank, 1, 5), Part(Vparts.Body, 1, 5) } };
        v.setvalue();
        v.fuelbouns();          // counts not yet taken: still all zero
        Assert.Equal(200f, v.MaxFuel);
        v.returnabilty();
        v.setvalue();           // setvalue rewrites the fuel, so the bonus must come after it
        v.fuelbouns();
        Assert.Equal(220f, v.MaxFuel, 3);
    }

    [Fact]
    public void A_kind_missing_from_the_parts_keeps_its_earlier_value_and_unknown_kinds_are_skipped()
    {
        var odd = Part(Vparts.Drill, 4, 1);
        // C# does not check an enum cast, so a part can carry a kind that setvalue has no case
        // for.
        odd.vparts = (Vparts)7;
        var v = new Vehicle { vparts = new[] { Part(Vparts.Body, 2, 1), odd } };
        v.setvalue();
        // The Body gives 1000 + 250 × 2 = 1500. Nothing supplies drill, speed or fuel, so those
        // keep the defaults of a new vehicle.
        Assert.Equal(1500f, v.MAXHP);
        Assert.Equal((12f, 12f, 350f), (v.drilldamage, v.speed, v.MaxFuel));
    }

    [Theory]
    // max fuel, fuel before -> fuel after a refill
    [InlineData(350f, 100f, 150f)] // 0.2 × 350 + 10 = 80, capped at 50
    [InlineData(150f, 50f, 90f)]   // 0.2 × 150 + 10 = 40
    [InlineData(150f, 140f, 150f)] // never past the capacity
    [InlineData(300f, 280f, 300f)]
    public void Fuelrecover_refills_a_capped_amount(float max, float before, float after)
    {
        var v = new Vehicle { MaxFuel = max, fuel = before };
        // Two limits apply in turn. For a capacity of 300 the refill is 0.2 × 300 + 10 = 70, cut
        // to 50; 280 + 50 = 330 is then cut to 300.
        v.fuelrecover();
        Assert.Equal(after, v.fuel, 4);
    }

    [Theory]
    [InlineData(10f, -3f, 7f)]
    [InlineData(10f, -10f, 0f)]
    [InlineData(2f, -50f, 0f)]   // more than the remaining fuel leaves exactly 0
    [InlineData(10f, 400f, 410f)] // fuelchange itself does not clamp at the capacity
    public void Fuelchange_never_goes_below_zero(float before, float change, float after)
    {
        var v = new Vehicle { fuel = before };
        v.fuelchange(change);
        Assert.Equal(after, v.fuel);
    }

    [Fact]
    public void Hull_changes_are_unbounded_and_reset_refills_both()
    {
        var v = new Vehicle { MAXHP = 1500, HP = 1500, MaxFuel = 200, fuel = 3 };
        v.hpchange(-2000);
        // hpchange clamps at neither end: 1500 − 2000 leaves −500, and adding 5000 gives 4500,
        // above MAXHP. Code that reads HP has to expect both.
        Assert.Equal(-500f, v.HP);
        v.hpchange(5000);
        Assert.Equal(4500f, v.HP);
        v.reset();
        Assert.Equal((1500f, 200f), (v.HP, v.fuel));
    }

    [Fact]
    public void Part_levels_prices_and_maximum()
    {
        var p = Part(Vparts.Drill, 1, 0, coin: new[] { 10, 20, 30, 40, 50 }, gem: new[] { 0, 0, 7, 0, 9 });
        Assert.Equal((10, 0, false, false), (p.returncoincost(), p.returngemcost(), p.Isgem(), p.IsMax()));
        // The current level is the index into both price lists, so two upgrades lead to entry 2.
        // Its gem price of 7 makes it a gem step even though a coin price of 30 stands beside it.
        p.upgrade(); p.upgrade();
        Assert.Equal((2, 30, 7, true), (p.upgradelevel, p.returncoincost(), p.returngemcost(), p.Isgem()));
        p.setlevel(4);
        Assert.False(p.IsMax());
        p.upgrade();
        Assert.True(p.IsMax());
    }

    [Theory]
    // gold, gems, coin price, gem price -> result, gold after, gems after
    [InlineData(500, 0, 300, 0, true, 200, 0)]
    [InlineData(300, 0, 300, 0, true, 0, 0)]     // an exact balance buys and leaves 0
    [InlineData(299, 5, 300, 0, false, 299, 5)]  // too little: nothing changes
    [InlineData(9999, 10, 300, 12, false, 9999, 10)] // a gem step is paid in gems only, even with coins enough
    [InlineData(9999, 12, 300, 12, true, 9999, 0)]
    public void Purchase_charges_gems_for_gem_steps_and_coins_otherwise(int gold, int gems, int coinPrice, int gemPrice, bool ok, int goldAfter, int gemsAfter)
    {
        var store = new MemoryPreferenceStore();
        var world = new World(new WorldServices { Log = new CaptureLog(), Store = store });
        store.SetInt(PrefKeys.Gold, gold);
        store.SetInt(PrefKeys.Gems, gems);
        var p = world.Create("part").AddComponent<VehicleP>();
        p.upgradelevel = 1;
        // The part is at level 1, so entry 1 is the one charged; the others are zero, and a wrong
        // index would show up in the balances.
        p.coincost = new[] { 0, coinPrice, 0, 0, 0 };
        p.gemcost = new[] { 0, gemPrice, 0, 0, 0 };

        Assert.Equal(ok, p.purchause());
        Assert.Equal((goldAfter, gemsAfter), (store.GetInt(PrefKeys.Gold), store.GetInt(PrefKeys.Gems)));
        // purchause only takes the payment. Raising the level is a separate call to upgrade.
        Assert.Equal(1, p.upgradelevel);
    }
}
