/*
 * Checks the workshop, where vehicle parts are browsed, bought, upgraded and fitted, on the menu
 * scene that WorkshopStage starts. A test gives saved levels, fitted models and balances, opens
 * the screen, browses to a kind and model, and calls an operation or presses a control. It then
 * compares the store, the rebuilt vehicle and the widgets. A kind's level string has one digit per
 * model, 0 for locked and 1 to 5 for owned, and that digit also indexes the model's cost arrays.
 * Prices and base levels are read from the catalog, so most expectations follow it when it
 * changes.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class WorkshopTests
{
    /// <summary>
    /// The kind number that indexes the stage's key arrays is cast to Vparts, so one number serves
    /// both the catalog and the store.
    /// </summary>
    private static PartModel Model(int kind, int model) => WorkshopStage.Catalog.Get((Vparts)kind, model);

    /// <summary>
    /// Gives one kind the string under test and leaves the other three at their first levels, so a
    /// change in those can only come from the workshop.
    /// </summary>
    private static string[] Levels(int kind, string levels)
    {
        var all = Enumerable.Repeat(PrefKeys.FirstLevels, 4).ToArray();
        all[kind] = levels;
        return all;
    }

    public enum Balance { Exact, OneShort, Plenty }

    /// <summary>
    /// OneShort is the largest balance that must still be refused, and Exact the smallest that must
    /// be accepted.
    /// </summary>
    private static int Amount(int price, Balance b) => b switch { Balance.Exact => price, Balance.OneShort => price - 1, _ => price + 50_000 };

    [Theory]
    // kind, level string, browsed model, balance against the step's price, bought
    [InlineData(0, "10000", 2, Balance.Plenty, true)]      // an unlock in coins
    [InlineData(1, "10000", 1, Balance.Exact, true)]       // exactly the price: bought, nothing left
    [InlineData(2, "10000", 1, Balance.OneShort, false)]   // one coin short
    [InlineData(3, "12000", 1, Balance.Exact, true)]       // an upgrade of an owned, unfitted model
    [InlineData(0, "10000", 4, Balance.Exact, true)]       // an unlock in gems
    [InlineData(1, "10004", 4, Balance.OneShort, false)]   // a gem step one gem short, though the coins would do
    [InlineData(2, "10040", 3, Balance.Exact, true)]       // the top step, in gems
    public void A_purchase_charges_the_steps_currency_rewrites_the_level_and_fits_the_model(int kind, string levels, int model, Balance balance, bool bought)
    {
        // The digit before the purchase picks the price: '0' reads the unlock cost at index 0, and
        // '4' the cost of the step to level 5 at index 4.
        int level = levels[model] - '0';
        var part = Model(kind, model);
        // A step is paid in gems when its gem cost is not zero, and otherwise in coins.
        bool inGems = part.GemCost[level] != 0;
        int price = inGems ? part.GemCost[level] : part.CoinCost[level];
        // For a gem step the coins are plentiful, so a refusal can only come from the gems; for a
        // coin step the gems are zero, so they cannot pay for it.
        int gold = inGems ? 999_999 : Amount(price, balance);
        int gems = inGems ? Amount(price, balance) : 0;
        // The purchase takes no arguments and acts on the browsed kind and model, so browsing has
        // to come first.
        var stage = new WorkshopStage(Levels(kind, levels), gold: gold, gems: gems).Open().Browse(kind, model);
        var before = stage.Global;
        int plays = stage.Workshop.buy!.playCount;

        stage.Workshop.upgrades();

        // Adding the level to '1' gives the digit one step up: "12000" with model 1 becomes
        // "13000".
        string expected = bought ? levels[..model] + (char)('1' + level) + levels[(model + 1)..] : levels;
        Assert.Equal(expected, stage.Levels(kind));
        Assert.Equal(inGems || !bought ? gold : gold - price, stage.Store.GetInt(PrefKeys.Gold));
        Assert.Equal(inGems && bought ? gems - price : gems, stage.Store.GetInt(PrefKeys.Gems));
        // The stage stores model 0 as fitted and no row browses model 0, so a zero here means the
        // refused model was not fitted.
        Assert.Equal(bought ? model : 0, stage.Store.GetInt(WorkshopStage.ChosenKeys[kind]));
        Assert.Equal(bought ? plays + 1 : plays, stage.Workshop.buy.playCount);
        if (!bought)
        {
            // A refused purchase must leave the very same vehicle object in place, not an equal
            // rebuilt one.
            Assert.Same(before, stage.Global);
            return;
        }
        // The run's vehicle is rebuilt with the bought model at its new level.
        var fitted = stage.Global.vparts[kind];
        Assert.Equal((part.BaseLevel, level + 1), (fitted.baselevel, fitted.upgradelevel));
        // The preview of the same model at its new level must promise the stat that the purchase
        // delivered, to three decimals.
        var expectedVehicle = stage.Workshop.Preview(kind, model, level + 1)!;
        Assert.Equal(UpgradeParts.Stat(expectedVehicle, kind), UpgradeParts.Stat(stage.Global, kind), 3);
        Assert.Empty(stage.Game.Log.Errors);
    }

    /// <summary>
    /// The digits in "13241" differ from one position to the next apart from the two ones, and both
    /// balances are ample. Model 3, for example, goes from 4 to 5 and gives "13251", with the other
    /// four digits kept.
    /// </summary>
    [Theory]
    [InlineData(0, "23241")]
    [InlineData(1, "14241")]
    [InlineData(2, "13341")]
    [InlineData(3, "13251")]
    [InlineData(4, "13242")]
    public void A_purchase_rewrites_only_its_own_position_of_the_level_string(int model, string after)
    {
        var stage = new WorkshopStage(Levels(2, "13241"), gold: 999_999, gems: 9_999).Open().Browse(2, model);
        stage.Workshop.upgrades();
        Assert.Equal(after, stage.Levels(2));
        Assert.All(new[] { 0, 1, 3 }, k => Assert.Equal(PrefKeys.FirstLevels, stage.Levels(k)));
    }

    /// <summary>
    /// Level 5 has no further step, so ample balances must stay whole and the string must not gain
    /// a digit beyond 5.
    /// </summary>
    [Fact]
    public void An_upgrade_at_the_top_level_is_not_attempted_and_stores_the_string_unchanged()
    {
        var stage = new WorkshopStage(Levels(0, "15000"), gold: 999_999, gems: 9_999).Open().Browse(0, 1);
        stage.Workshop.upgrades();
        Assert.Equal("15000", stage.Levels(0));
        Assert.Equal((999_999, 9_999), (stage.Store.GetInt(PrefKeys.Gold), stage.Store.GetInt(PrefKeys.Gems)));
        // The browsed model 1 is owned but was not fitted before, and the call that buys nothing
        // must not fit it either.
        Assert.Equal(0, stage.Store.GetInt(PrefKeys.PartsDrill));
    }

    /// <summary>
    /// With five models, six steps forward from 0 pass 4, return to 0 and end on 1; two steps back
    /// from there go through 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Browsing_wraps_around_both_ends_and_shows_only_the_browsed_model(int kind)
    {
        var stage = new WorkshopStage().Open();
        stage.Workshop.selectparts(kind);
        var seen = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            stage.Workshop.selectmodel(1);
            seen.Add(stage.Workshop.Browsed(kind));
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 0, 1 }, seen);
        stage.Workshop.selectmodel(-1);
        stage.Workshop.selectmodel(-1);
        Assert.Equal(4, stage.Workshop.Browsed(kind));

        // Each kind keeps its own list of model objects, and after the steps back only the last
        // entry, model 4, may be active.
        var list = kind switch { 0 => stage.Workshop.DrillP, 1 => stage.Workshop.BodyP, 2 => stage.Workshop.EngineP, _ => stage.Workshop.Fuelp };
        Assert.Equal(new[] { false, false, false, false, true }, list.Select(go => go!.activeSelf));
        // Only the browsed kind moved; the tab of that kind is marked.
        Assert.All(Enumerable.Range(0, 4).Where(k => k != kind), k => Assert.Equal(0, stage.Workshop.Browsed(k)));
        Assert.Equal(Enumerable.Range(0, 4).Select(k => k == kind), stage.Workshop.buttons.Select(b => b!.activeSelf));
    }

    /// <summary>
    /// The level goes into position 2 of the body's string, so level 5 gives "10500". Locked and
    /// owned exclude each other, as do the upgrade control and the maximum sign, and the ability
    /// sign needs level 5.
    /// </summary>
    [Theory]
    // level, lock shown, confirm shown, upgrade shown, max shown, ability sign shown
    [InlineData(0, true, false, true, false, false)]
    [InlineData(1, false, true, true, false, false)]
    [InlineData(4, false, true, true, false, false)]
    [InlineData(5, false, true, false, true, true)]
    public void The_browsed_models_level_decides_its_signs_and_controls(int level, bool locked, bool confirm, bool upgrade, bool max, bool ability)
    {
        var stage = new WorkshopStage(Levels(1, "10" + level + "00")).Open().Browse(1, 2);
        var w = stage.Workshop;
        Assert.Equal((locked, confirm, upgrade, max), (w.lockicon!.activeSelf, w.confrimbtn!.activeSelf, w.Upgradebtn!.activeSelf, w.MAXLV!.activeSelf));
        // The icons are indexed by model, so only the one at index 2 can light up, and only at
        // level 5.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => ability && i == 2), w.abicon.Select(a => a!.activeSelf));
        var part = Model(1, 2);
        Assert.Equal(part.BaseLevel, w.Baseslider!.value);
        // The second slider adds the level's bonus to the base: level 4 or 5 shows the base plus
        // 3, while level 0 or 1 shows the base alone.
        Assert.Equal(part.BaseLevel + UpgradeParts.UpgradeBonus(level), w.Upgradeslider!.value);
    }

    /// <summary>
    /// Level 1 only unlocks the model, levels 2 to 4 add one each, and level 5 adds nothing more
    /// because it brings the ability instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    public void The_upgrade_bonus_follows_the_level(int level, int bonus) => Assert.Equal(bonus, UpgradeParts.UpgradeBonus(level));

    /// <summary>
    /// The drill's first model is already at 5, so the count starts at 1. Raising body model 3 from
    /// 4 to 5 makes it 2.
    /// </summary>
    [Fact]
    public void The_step_to_level_five_adds_no_stat_and_counts_one_more_maximised_model_in_Unlock()
    {
        var levels = new[] { "50000", "10040", "10000", "10000" };
        var stage = new WorkshopStage(levels, chosen: new[] { 0, 3, 0, 0 }, gold: 999_999, gems: 9_999).Open().Browse(1, 3);
        Assert.Equal(1, stage.Store.GetInt(PrefKeys.Unlock));
        float hull = stage.Global.MAXHP;

        stage.Workshop.upgrades();

        Assert.Equal("10050", stage.Levels(1));
        Assert.Equal(2, stage.Store.GetInt(PrefKeys.Unlock));
        // Levels 4 and 5 share the bonus of 3, so the hull must match exactly although the vehicle
        // was rebuilt.
        Assert.Equal(hull, stage.Global.MAXHP);
        Assert.False(stage.Workshop.Upgradebtn!.activeSelf);
        Assert.True(stage.Workshop.MAXLV!.activeSelf);
        Assert.True(stage.Workshop.abicon[3]!.activeSelf);
    }

    /// <summary>Per kind, the first model whose ability is <paramref name="a"/>.</summary>
    private static int With(int kind, Abilitytype a) =>
        Enumerable.Range(0, 5).First(m => Model(kind, m).Ability == a);

    /// <summary>
    /// In the first row the drill's ability is lucky, yet Gas is expected first: a tie is settled
    /// by the ability's own order, not by the order of the parts.
    /// </summary>
    public static TheoryData<string, Abilitytype[], Abilitytype[], int[]> AbilitySets => new()
    {
        // name, ability of the maxed fitted model per kind (or none: the model stays at level 1), expected lines, their counts
        { "two and two", new[] { Abilitytype.lucky, Abilitytype.Gas, Abilitytype.Gas, Abilitytype.lucky }, new[] { Abilitytype.Gas, Abilitytype.lucky }, new[] { 2, 2 } },
        { "three and one", new[] { Abilitytype.criticledmg, Abilitytype.criticledmg, Abilitytype.Gas, Abilitytype.lucky }, new[] { Abilitytype.criticledmg, Abilitytype.Gas, Abilitytype.lucky }, new[] { 2, 1, 1 } },
        { "all four", new[] { Abilitytype.rocket, Abilitytype.rocket, Abilitytype.rocket, Abilitytype.rocket }, new[] { Abilitytype.rocket }, new[] { 4 } },
    };

    [Theory]
    [MemberData(nameof(AbilitySets))]
    public void The_ability_list_holds_the_highest_count_first_and_equal_counts_in_ability_order(string name, Abilitytype[] maxed, Abilitytype[] lines, int[] counts)
    {
        var chosen = new int[4];
        var levels = new string[4];
        for (int k = 0; k < 4; k++)
        {
            // An ability belongs to a model, so the test looks up a model that has the wanted one,
            // then fits it and sets it to level 5, where its ability counts.
            chosen[k] = With(k, maxed[k]);
            levels[k] = UpgradeParts.WithLevel(PrefKeys.FirstLevels, chosen[k], 5);
        }
        var stage = new WorkshopStage(levels, chosen).Open();
        // The counts are an array, so a copy is taken; comparing the vehicle's array with itself
        // would hide any change made while listing.
        var used = (int[])stage.Global.abilitycount.Clone();

        var shown = stage.Workshop.sortlist.Select(l => l.GetComponent<abilytext>()!).ToList();
        Assert.Equal(lines.Select(a => TextIds.WorkshopAbilityTexts[(int)a].First), shown.Select(l => l.lt1));
        Assert.Equal(counts.Select(c => ": " + c), shown.Select(l => l.num!.text));
        Assert.All(shown, l => Assert.True(l.gameObject.activeInHierarchy, name));
        Assert.All(shown, l => Assert.Same(stage.Workshop.parent!.transform, l.transform.parent));
        Assert.False(stage.Workshop.partnat!.activeSelf);
        // Listing the abilities leaves the counts the next run uses as the vehicle had them.
        stage.Workshop.GeneratePassiveUI();
        Assert.Equal(used, stage.Global.abilitycount);
        // The list is generated a second time above, and the length shows that the lines are
        // replaced rather than added again.
        Assert.Equal(lines.Length, stage.Workshop.sortlist.Count);
    }

    /// <summary>
    /// Drill model 1 stands at level 4 and is not fitted, so no ability counts at first. One
    /// purchase both raises it to 5 and fits it, which swaps the notice for a line.
    /// </summary>
    [Fact]
    public void A_vehicle_without_a_maximised_part_lists_only_the_notice_and_the_list_follows_a_purchase()
    {
        var stage = new WorkshopStage(new[] { "14000", "10000", "10000", "10000" }, gold: 999_999, gems: 9_999).Open();
        Assert.Empty(stage.Workshop.sortlist);
        Assert.True(stage.Workshop.partnat!.activeSelf);

        stage.Browse(0, 1).Workshop.upgrades();
        stage.Host.Frame();

        // One maxed part: its ability is listed with a count of one.
        var line = Assert.Single(stage.Workshop.sortlist).GetComponent<abilytext>()!;
        Assert.Equal(TextIds.WorkshopAbilityTexts[(int)Model(0, 1).Ability].First, line.lt1);
        Assert.False(stage.Workshop.partnat.activeSelf);
        // Looks at the parent's children as well as the list, leaving out destroyed ones, so a
        // stale line still on screen would be found.
        Assert.Single(stage.Workshop.parent!.transform.Children.Where(c => c.gameObject.GetComponent<abilytext>() is not null && !c.gameObject.IsDestroyed));
    }

    /// <summary>
    /// Drill model 1 is owned at level 3 while model 0 is fitted, so a stronger drill can be fitted
    /// later without a purchase.
    /// </summary>
    [Fact]
    public void The_stat_bars_grow_from_zero_to_the_stats_while_the_screen_is_open_and_rest_there()
    {
        var stage = new WorkshopStage(new[] { "13000", "10000", "10000", "10000" }).Open();
        stage.Host.PhysicsSteps(1);
        var bars = Enumerable.Range(0, 4).Select(k => stage.Workshop.Bar(k)!).ToArray();
        Assert.All(bars, b => Assert.InRange(b.value, 0.0001f, b.maxValue));
        // After a single physics step the bars must have left zero but still be short of their
        // stats, which shows that they grow rather than jump.
        Assert.All(Enumerable.Range(0, 4), k => Assert.True(bars[k].value < UpgradeParts.Stat(stage.Global, k)));

        stage.Host.PhysicsSteps(60);
        Assert.All(Enumerable.Range(0, 4), k => Assert.Equal(UpgradeParts.Stat(stage.Global, k), bars[k].value, 3));

        // Fitting a stronger owned drill moves the drill bar up to the new stat; with the animation off nothing moves.
        stage.Browse(0, 1).Workshop.confirm();
        // The animation is switched off before any further step runs, so the bar still rests at
        // the old drill's stat and the next 60 steps must not move it.
        stage.Workshop.openupgrade(false);
        float before = bars[0].value;
        stage.Host.PhysicsSteps(60);
        Assert.Equal(before, bars[0].value);
        stage.Workshop.openupgrade(true);
        stage.Host.PhysicsSteps(60);
        Assert.Equal(UpgradeParts.Stat(stage.Global, 0), bars[0].value, 3);
        Assert.Equal(1, stage.Store.GetInt(PrefKeys.PartsDrill));
    }

    /// <summary>
    /// The browsed tank is locked, so the step shown is its unlock, and the preview is asked for
    /// model 1 at level 1.
    /// </summary>
    [Fact]
    public void Before_buying_each_bar_shows_the_steps_gain_ahead_of_it_with_the_amount_beside_it()
    {
        var stage = new WorkshopStage(gold: 999_999).Open().Browse(3, 1);
        stage.Host.Frame();
        var now = stage.Global;
        var after = stage.Workshop.Preview(3, 1, 1)!;
        // The gain is the fuel of the previewed vehicle less that of the present one. The label
        // shows it with at most one decimal and a plus sign, so 2.5 would read "+2.5" and 3 would
        // read "+3".
        float gain = after.fuel - now.fuel;
        Assert.True(gain > 0, "the second tank holds more");

        Assert.Equal(now.fuel + gain, stage.Screen.gains[3]!.value, 3);
        Assert.Equal("+" + gain.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture), stage.Screen.gainTexts[3]!.text);
        // The other stats do not change with a tank, so they show no amount.
        Assert.All(new[] { 0, 1, 2 }, k => Assert.Equal("", stage.Screen.gainTexts[k]!.text));

        // Buying must then deliver exactly the amount that the bar promised.
        stage.Workshop.upgrades();
        stage.Host.Frame();
        Assert.Equal(after.fuel, stage.Global.fuel, 3);
    }

    /// <summary>
    /// Half a second is taken off below, so the rows stay away for 3.5 and 5.5 seconds, one on
    /// either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(6, true)]
    public void Returning_from_the_background_reloads_the_start_scene_only_after_five_seconds(int seconds, bool reloads)
    {
        var stage = new WorkshopStage();
        stage.World.SetPaused(true);
        stage.Host.Seconds(seconds - 0.5f);
        stage.World.SetPaused(false);
        stage.Host.Frames(2);

        // Loading a scene destroys the old scene's components, so the workshop held from before
        // tells whether a reload took place.
        Assert.Equal(reloads, stage.Workshop.IsDestroyed);
        Assert.Contains(stage.Game.Log.Lines, l => l.Text.Contains("进入后台"));
        Assert.Contains(stage.Game.Log.Lines, l => l.Text.Contains("进入前台"));
    }

    /// <summary>
    /// Goes through the controls instead of calling the operations: Tab 1 picks the body, Next
    /// moves to model 1, and Upgrade unlocks it.
    /// </summary>
    [Fact]
    public void The_screen_is_played_with_the_pointer_and_the_back_key_returns_to_the_menu()
    {
        var stage = new WorkshopStage(gold: 999_999);
        var widgets = stage.World.FindAll<WorkshopScreen>(includeInactive: true).Single();
        // An object of the test's own stands as the menu, so its active state shows whether the
        // screen hides and restores what it was given.
        var menu = stage.World.Create("Menu");
        widgets.menu = menu;
        stage.Open();
        Assert.False(menu.activeSelf);
        var root = widgets.gameObject;
        Button Find(string name) => root.GetComponentsInChildren<Button>().Single(b => b.name == name);

        stage.Click(Find("Tab 1"));
        stage.Click(Find("Next"));
        stage.Click(Find("Upgrade"));

        Assert.Equal("11000", stage.Levels(1));
        Assert.Equal(1, stage.Store.GetInt(PrefKeys.PartsBody));
        // Index 0 of the coin costs is the unlock, the only step paid for here.
        Assert.Equal(999_999 - Model(1, 1).CoinCost[0], stage.Store.GetInt(PrefKeys.Gold));

        // The back key must undo all that opening did: hide the screen, show the menu and clear
        // the workshop's open state.
        stage.Game.Input.Back();
        stage.Host.Frame();
        Assert.False(root.activeSelf);
        Assert.True(menu.activeSelf);
        Assert.False(stage.Workshop.openupg);
    }

    /// <summary>
    /// Tab 2 picks the engine, so the final checks read the engine's index, level string and fitted
    /// model.
    /// </summary>
    [Fact]
    public void With_the_keyboard_alone_Tab_reaches_the_browse_and_buy_controls_and_Enter_presses_them()
    {
        var stage = new WorkshopStage(gold: 999_999).Open();
        Button Find(string name) => stage.Screen.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == name);

        // Steps the focus forward, one frame per step so that it has moved before it is read
        // again, then activates the control. After 20 steps without reaching it, the check below
        // fails instead of looping on.
        void Press(Button target)
        {
            for (int i = 0; i < 20 && stage.World.Ui.Keyboard.Focused != target; i++)
            {
                stage.Game.Input.StepFocus(1);
                stage.Host.Frame();
            }
            Assert.Same(target, stage.World.Ui.Keyboard.Focused);
            stage.Game.Input.Activate();
            stage.Host.Frame();
        }

        Press(Find("Tab 2"));
        Press(Find("Next"));
        Press(Find("Upgrade"));

        Assert.Equal((2, 1), (stage.Workshop.partsselct, stage.Workshop.iEngine));
        Assert.Equal("11000", stage.Levels(2));
        Assert.Equal(1, stage.Store.GetInt(PrefKeys.PartsEngine));
    }

    /// <summary>
    /// The drill and the body are both fitted with a rocket model, the drill at level 4 and the
    /// body at 5. Only one counts at first, and the purchase supplies the second.
    /// </summary>
    [Fact]
    public void Every_rebuild_hands_the_lab_the_rocket_abilitys_time()
    {
        int rocket = Enumerable.Range(0, 5).First(m => Model(0, m).Ability == Abilitytype.rocket);
        var levels = new[] { UpgradeParts.WithLevel("10000", rocket, 4), "10000", "10000", "10000" };
        levels[1] = UpgradeParts.WithLevel("10000", Enumerable.Range(0, 5).First(m => Model(1, m).Ability == Abilitytype.rocket), 5);
        // The fitted body model is found by the position of the '5' in its level string.
        var chosen = new[] { rocket, Array.IndexOf(levels[1].ToCharArray(), '5'), 0, 0 };
        var stage = new WorkshopStage(levels, chosen, gold: 999_999, gems: 9_999);
        var lab = stage.World.FindAll<Lab>().Single();
        lab.rocket = 2;
        stage.Open().Browse(0, rocket);
        // The lab's level was set after the stage was built, so a rebuild is asked for here to
        // work out its time from the new level. One maxed rocket part adds nothing to it yet.
        stage.Workshop.vehicledata();
        Assert.Equal(2 * Lab.MetresPerRocketLevel, lab.rockettime);

        // Maxing the second rocket part gives the first grade of the ability: 250 m more.
        stage.Workshop.upgrades();
        Assert.Equal(250f, stage.Global.supertime());
        Assert.Equal(2 * Lab.MetresPerRocketLevel + 250f, lab.rockettime);
    }

    /// <summary>
    /// The purchase both buys drill model 1 and fits it, so nothing else is needed before the run
    /// scene loads.
    /// </summary>
    [Fact]
    public void The_next_run_drives_the_vehicle_as_bought_in_the_workshop()
    {
        var stage = new WorkshopStage(gold: 999_999).Open().Browse(0, 1);
        stage.Workshop.upgrades();
        var bought = stage.Global;

        stage.World.Scenes.Load(Scenes.DeformtestScene.Name);
        stage.Host.Frames(2);

        var run = stage.World.RunVehicle();
        // The run must use the same vehicle object, not a copy read back from the store, so the
        // workshop's vehicle has to outlive the scene change.
        Assert.Same(bought, run);
        Assert.Equal((Model(0, 1).BaseLevel, 1), (run!.vparts[0].baselevel, run.vparts[0].upgradelevel));
        // At level 1 the upgrade bonus is zero, so the damage follows from the base level alone: a
        // base of 5, for example, would give 5 * 1.4 + 2 = 9.
        Assert.Equal(Model(0, 1).BaseLevel * 1.4f + 2f, run.drilldamage, 3);
    }
}
