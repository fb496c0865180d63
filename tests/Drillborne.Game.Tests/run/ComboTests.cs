/*
 * Checks the combo meter: its grades, its time window, how it breaks, and the rocket boost that
 * overrides it. Every test builds its own rig, whose start runs resetspread and so leaves the
 * meter in super mode. One live step ends that mode when no rocket is owned, which is why most
 * tests take a step before they count mines. From there addcombo and resetcombo stand for paying
 * mines and breaks, and further steps of 0.02 seconds run the window down and refresh the bar,
 * label and fuel colour.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class ComboTests
{
    /// <summary>
    /// The two ends of the fuel gradient; they differ in red and blue, so a blend of the two would
    /// equal neither.
    /// </summary>
    private static readonly Colour Normal = new(1, 0, 0), Top = new(0, 0, 1);

    /// <summary>A rig whose combo meter has a timer bar, a label and a fuel bar.</summary>
    private static RunRig Rig(int rocket = 0) => new(rocket: rocket, build: r =>
    {
        var c = r.Combo;
        c.combobar = r.World.Create("combo bar").AddComponent<Slider>();
        c.combotext = r.World.Create("combo label").AddComponent<Text>();
        c.fuelimg = r.World.Create("fuel fill").AddComponent<Image>();
        c.fuelcolor = new Gradient((0f, Normal), (1f, Top));
        c.spreadeff = r.World.Create("trail").AddComponent<ParticleSystem>().gameObject;
        c.rocket = r.World.Create("rocket sound").AddComponent<SoundSource>();
        c.bgm = r.World.Create("engine sound").AddComponent<SoundSource>();
    });

    private static void Mines(Combo c, int n)
    {
        // No step runs between the calls, so the window has not begun to run down when the last
        // mine is counted.
        for (int i = 0; i < n; i++) c.addcombo();
    }

    /// <summary>
    /// The window shrinks as the grade rises, while combo parts lengthen it: 2 or 3 parts add 0.5
    /// seconds and 4 parts add 1, so ten mines with 4 parts give 2.5 + 1 = 3.5. The multiplier does
    /// not depend on the parts.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 4f, 1.1f)]
    [InlineData(5, 0, 3.7f, 1.3f)]
    [InlineData(7, 0, 3.4f, 1.6f)]
    [InlineData(10, 0, 2.5f, 2f)]
    [InlineData(2, 2, 4.5f, 1.1f)]
    [InlineData(7, 3, 3.9f, 1.6f)]
    [InlineData(5, 4, 4.7f, 1.3f)]
    [InlineData(10, 4, 3.5f, 2f)]
    [InlineData(4, 0, 4f, 1.1f)]    // counts between grades keep the grade
    [InlineData(9, 0, 3.4f, 1.6f)]
    public void Each_grade_sets_window_and_multiplier(int count, int comboParts, float window, float bonus)
    {
        var rig = Rig();
        rig.WithAbility(Abilitytype.Combo, comboParts);
        rig.Steps(1);

        Mines(rig.Combo, count);

        Assert.Equal(count, rig.Combo.combo);
        Assert.Equal(window, rig.Combo.combotime, 4);
        Assert.Equal(window, rig.Combo.combobar!.maxValue, 4);
        Assert.Equal(bonus, rig.Combo.bonus, 5);
        Assert.Equal(count == 10 ? "    MAX" : count + "X COMBO", rig.Combo.combotext!.text);

        rig.Steps(1);
        Assert.True(rig.Combo.combobar.gameObject.activeSelf);
        Assert.Equal(window - 0.02f, rig.Combo.combobar.value, 4);
        Assert.Equal(bonus, rig.Combo.bonus, 5);
    }

    [Fact]
    public void One_paying_mine_never_runs_out_and_keeps_the_multiplier_at_one()
    {
        var rig = Rig();
        rig.Steps(1);
        rig.Combo.addcombo();

        // 2000 steps are 40 seconds, far longer than any window in the grade table, so a single
        // mine has no countdown at all.
        rig.Steps(2000);

        Assert.Equal((1, 1f), (rig.Combo.combo, rig.Combo.bonus));
        Assert.Equal("1X COMBO", rig.Combo.combotext!.text);
        Assert.False(rig.Combo.combobar!.gameObject.activeSelf);
    }

    [Fact]
    public void The_window_runs_out_to_no_combo()
    {
        var rig = Rig();
        rig.Steps(1);
        Mines(rig.Combo, 10);

        rig.Steps(120);   // 2.4 of 2.5 seconds
        Assert.Equal(10, rig.Combo.combo);
        // Now 126 steps or 2.52 seconds have passed. The count must reach 0 even though the top
        // grade absorbs one break.
        rig.Steps(6);
        Assert.Equal(0, rig.Combo.combo);
        // The multiplier, bar and label are checked after one more step, which lets them follow
        // the new count.
        rig.Steps(1);

        Assert.Equal((1f, false), (rig.Combo.bonus, rig.Combo.block));
        Assert.False(rig.Combo.combobar!.gameObject.activeSelf);
        Assert.False(rig.Combo.combotext!.gameObject.activeSelf);
    }

    /// <summary>
    /// In the event strings b is a break and m a paying mine. For "bmbb" the first break is
    /// absorbed, the mine rearms the guard, the next break is absorbed again and the last one ends
    /// at 0. In "bbm" the second break already clears the count, so the mine starts again at 1.
    /// </summary>
    [Theory]
    [InlineData("b", 10)]
    [InlineData("bb", 0)]
    [InlineData("bmb", 10)]
    [InlineData("bmbb", 0)]
    [InlineData("bbm", 1)]
    public void The_top_grade_absorbs_one_break_and_a_paying_mine_rearms_it(string events, int count)
    {
        var rig = Rig();
        rig.Steps(1);
        Mines(rig.Combo, 10);

        foreach (char e in events)
        {
            if (e == 'b') rig.Combo.resetcombo(); else rig.Combo.addcombo();
            rig.Steps(1);
        }

        Assert.Equal(count, rig.Combo.combo);
        Assert.Equal(count == 10 ? 2f : 1f, rig.Combo.bonus);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_break_during_the_rocket_boost_changes_nothing(bool block)
    {
        var rig = Rig(rocket: 1);
        rig.Steps(1);
        // Both values are tried because the boost must neither use up the guard nor set it.
        rig.Combo.block = block;

        rig.Combo.resetcombo();

        Assert.Equal((10, 8f, block), (rig.Combo.combo, rig.Combo.bonus, rig.Combo.block));
    }

    /// <summary>
    /// The boost depth is the number of rockets times 500, or times 750 in the cases with 2 or 4
    /// rocket parts: 2 × 500 = 1000, 2 × 750 = 1500, 1 × 750 = 750.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1000)]
    [InlineData(2, 4, 1500)]
    [InlineData(1, 2, 750)]
    public void The_rocket_boost_lasts_to_its_depth_and_hands_over_to_the_top_grade(int rocket, int rocketParts, int boostDepth)
    {
        var rig = Rig(rocket: 0);
        rig.WithAbility(Abilitytype.rocket, rocketParts);
        // The rocket count and the ability must be in place before resetspread, which sets up the
        // boost.
        rig.Store.SetInt(PrefKeys.Rocket, rocket);
        rig.Combo.resetspread();   // the map generator's run start
        var trail = rig.Combo.spreadeff!.GetComponent<ParticleSystem>()!;

        rig.AtDepth(boostDepth - 11);
        rig.Steps(1);
        Assert.True(rig.Combo.super);
        Assert.Equal((10, 8f, true), (rig.Combo.combo, rig.Combo.bonus, rig.Controller.loading));
        Assert.True(trail.looping);
        Assert.True(rig.Combo.rocket!.isPlaying);

        rig.AtDepth(boostDepth - 10);
        rig.Steps(1);
        Assert.False(trail.looping);   // the trail dies out over the last 10 metres

        rig.AtDepth(boostDepth - 0.5f);
        rig.Steps(1);
        Assert.True(rig.Combo.super);

        rig.AtDepth(boostDepth);
        rig.Steps(1);
        Assert.False(rig.Combo.super);
        Assert.Equal((10, 2f, false), (rig.Combo.combo, rig.Combo.bonus, rig.Controller.loading));
        Assert.Equal(2.5f, rig.Combo.combobar!.maxValue);
        // The step that ends the boost also takes its 0.02 seconds off the new window.
        Assert.Equal(2.5f - 0.02f, rig.Combo.combotime, 5);
        Assert.Equal(0f, rig.Combo.supertime);
        Assert.False(rig.Combo.rocket!.isPlaying);
    }

    [Fact]
    public void Without_a_rocket_the_first_live_step_ends_super_mode_at_no_combo()
    {
        var rig = Rig();   // start ran resetspread once
        rig.Combo.resetspread();
        Assert.True(rig.Combo.super);

        rig.Steps(1);

        Assert.False(rig.Combo.super);
        Assert.Equal((0, 1f, false), (rig.Combo.combo, rig.Combo.bonus, rig.Controller.loading));
    }

    [Fact]
    public void Nothing_counts_down_while_the_run_is_not_live()
    {
        var rig = Rig();
        rig.Steps(1);
        Mines(rig.Combo, 2);
        rig.Controller.game = false;

        // 500 steps are 10 seconds, well past the window of 4, so an untouched combotime shows the
        // countdown stood still.
        rig.Steps(500);

        Assert.Equal((2, 4f), (rig.Combo.combo, rig.Combo.combotime));
    }

    [Theory]
    [InlineData(9, 0f)]
    [InlineData(10, 1f)]
    public void The_fuel_bar_takes_its_combo_colour_at_the_top_grade(int count, float at)
    {
        var rig = Rig();
        rig.Steps(1);
        Mines(rig.Combo, count);

        rig.Steps(1);

        Assert.Equal(at == 0f ? Normal : Top, rig.Combo.fuelimg!.color);
    }

    [Fact]
    public void Each_run_start_books_the_destroyed_mines_count()
    {
        var rig = Rig();
        // Both numbers are set after the rig has started, because its start has already run
        // resetspread once. The next call adds 3 to the stored 4 and clears the counter, so the
        // same mines are not booked twice.
        rig.Store.SetInt(PrefKeys.Mines, 4);
        rig.Combo.minesdestory = 3;

        rig.Combo.resetspread();

        Assert.Equal((7, 0), (rig.Store.GetInt(PrefKeys.Mines), rig.Combo.minesdestory));
    }
}
