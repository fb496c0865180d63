/*
 * Checks how a mine takes damage, pays its coins and breaks. A drill hit through damage makes the
 * health bar and leaves its damage pending, to be drained over the following steps, while tapdmg
 * lowers the health at once. As the bar falls the mine pays in instalments, each with a random
 * draw that may double it, and the tests replay the same seed to know the exact sum. Most tests
 * call With for a rig of their own with a chosen seed, health and amount.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class MineTests
{
    private readonly RunRig _rig;
    private readonly Mine _mine;
    private readonly GameObject _icon, _breakEffect;

    /// <summary>
    /// xUnit needs one public constructor without arguments; the private one takes the settings and
    /// is reached through With.
    /// </summary>
    public MineTests() : this(1) { }

    private MineTests(int seed, float hp = 10f, int amount = 5)
    {
        // Locals collect the objects because C# does not let a lambda assign readonly fields, even
        // inside a constructor.
        Mine? mine = null;
        GameObject? icon = null, effect = null;
        _rig = new RunRig(seed: seed, build: r =>
        {
            var w = r.World;
            var bar = w.Create("bar template");
            bar.AddComponent<Slider>();
            bar.SetActive(false);
            icon = w.Create("coin icon");
            effect = w.Create("break effect");
            var go = w.Create("mine", new Vector3(1, 0, -4));
            go.tag = Tags.Mine;
            mine = go.AddComponent<Mine>();
            mine.hp = hp;
            mine.amount = amount;
            mine.barobj = bar;
            mine.mine = icon;
            mine.breakparticle = effect;
        });
        _mine = mine!;
        _icon = icon!;
        _breakEffect = effect!;
    }

    /// <summary>
    /// Lets the display's coin flights of the last payouts land (the second flight of a doubled one takes a
    /// frame more), in frames that take no physics step, so that the mine pays nothing more meanwhile.
    /// </summary>
    private void CoinsLanded()
    {
        var time = _rig.World.Time;
        float scale = time.timeScale;
        time.timeScale = 0f;
        _rig.Host.Frames(2);
        // The old scale is put back so that later frames take physics steps again.
        time.timeScale = scale;
    }

    private static MineTests With(int seed = 1, float hp = 10f, int amount = 5) => new(seed, hp, amount);

    /// <summary>The coins the display should have received: one draw for the bar's place, then one per instalment.</summary>
    private static (int Coins, GameRandom After) Expected(int seed, int instalments, int amount, int luck)
    {
        var replay = new GameRandom(seed);
        // The value is not needed, but the draw must be made: it moves the generator on to where
        // the instalments begin. With luck 0 only a draw of 0 doubles the pay, one in ten; with
        // luck 3 the draws 0 to 3 do.
        replay.Range(-1.5f, 1.5f);
        int coins = 0;
        for (int i = 0; i < instalments; i++) coins += amount * (replay.Range(0, 10) <= luck ? 2 : 1);
        return (coins, replay);
    }

    private void DrillToTheEnd()
    {
        // All the health is hit at once but drains over some 25 steps, so the mine has to be run
        // until it is gone. The limit of 200 ends the wait if it never breaks.
        _mine.damage(_mine.hp);
        Assert.True(_rig.Host.RunUntil(() => !_mine.gameObject.Exists(), 200));
        CoinsLanded();
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(7, 0, 0)]
    [InlineData(7, 2, 1)]
    [InlineData(11, 3, 1)]
    [InlineData(11, 4, 3)]
    [InlineData(12345, 4, 3)]
    public void Ten_instalments_pay_for_a_mine_of_ten_health_some_doubled_by_luck(int seed, int luckyParts, int luck)
    {
        // Health 10 and amount 5 give ten instalments of 5 or 10 coins, so the sum lies between 50
        // and 100.
        var t = With(seed);
        t._rig.WithAbility(Abilitytype.lucky, luckyParts);

        t.DrillToTheEnd();

        var (coins, after) = Expected(seed, 10, 5, luck);
        Assert.Equal(coins, t._rig.Display.matchcoins);
        Assert.Equal(after.NextUInt(), t._rig.World.Random.NextUInt());   // exactly ten draws were made
    }

    /// <summary>
    /// The mine that pays adds itself to a combo of 3 and makes it 4. The worthless one still
    /// counts as mined, 41 to 42, but breaks the combo and leaves the other two counters and the
    /// coins at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 1, 4, true)]
    [InlineData(0, 0, 0, 0, false)]
    public void A_broken_mine_books_itself_and_vanishes(int amount, int totalmine, int gemFarming, int combo, bool coins)
    {
        var t = With(amount: amount);
        t._rig.Store.SetInt(PrefKeys.Mined, 41);
        t._rig.Steps(1);
        t._rig.Combo.addcombo();
        t._rig.Combo.addcombo();
        t._rig.Combo.addcombo();

        t.DrillToTheEnd();
        t._rig.Host.Frame();

        Assert.Equal((42, 42), (t._rig.Store.GetInt(PrefKeys.Mined), t._mine.minedAmount));
        Assert.Equal((totalmine, gemFarming), (t._rig.Store.GetInt(PrefKeys.Totalmine), t._rig.Store.GetInt(PrefKeys.GemFarming)));
        Assert.Equal(combo, t._rig.Combo.combo);
        Assert.Equal(coins, t._rig.Display.matchcoins > 0);
        Assert.Null(t._mine.hpe);
        Assert.Empty(t._rig.Display.transform.Children);
        Assert.Contains(t._rig.World.Objects, o => o.name == t._breakEffect.name && o != t._breakEffect);
    }

    [Fact]
    public void Every_drill_hit_on_a_worthless_block_breaks_the_combo()
    {
        var t = With(hp: 100, amount: 0);
        t._rig.Steps(1);
        // Five stays below the top grade, which would absorb the first break. The health of 100
        // keeps the block whole through these small hits.
        for (int i = 0; i < 5; i++) t._rig.Combo.addcombo();

        t._mine.damage(1);
        Assert.Equal(0, t._rig.Combo.combo);

        t._rig.Combo.addcombo();
        t._rig.Combo.addcombo();
        t._mine.tapdmg(1);   // taps leave the combo alone
        Assert.Equal(2, t._rig.Combo.combo);
        t._mine.damage(1);
        Assert.Equal(0, t._rig.Combo.combo);
    }

    [Fact]
    public void The_first_drill_hit_puts_a_bar_on_the_display()
    {
        var t = With(hp: 30);

        t._mine.damage(3);

        var bar = t._mine.hpe;
        Assert.NotNull(bar);
        Assert.Same(t._rig.Display.transform, bar!.transform.parent);
        Assert.Same(bar.GetComponent<Slider>(), t._mine.hpbar);
        // The bar's range is the health before the hit, as the damage of 3 is still pending.
        Assert.Equal(30f, t._mine.hpbar!.maxValue);
        t._mine.damage(3);
        Assert.Same(bar, t._mine.hpe);
    }

    [Fact]
    public void A_tap_before_any_drill_hit_makes_no_bar_and_cannot_break_the_mine()
    {
        var t = With(seed: 3);
        t._mine.tapdmg(20);
        // The health is already at 10 - 20 = -10, yet without a bar the steps neither pay nor
        // break the mine.
        t._rig.Steps(100);

        Assert.Equal(-10f, t._mine.hp);
        Assert.Null(t._mine.hpe);
        Assert.True(t._mine.gameObject.Exists());
        Assert.Equal(0, t._rig.Store.GetInt(PrefKeys.Mined));

        // This hit makes the bar, and the next step settles everything at once: the mine breaks
        // and pays ten instalments, not more for the health below zero.
        t._mine.damage(1);
        t._rig.Steps(1);
        Assert.False(t._mine.gameObject.Exists());
        t.CoinsLanded();
        Assert.Equal(Expected(3, 10, 5, 0).Coins, t._rig.Display.matchcoins);
    }

    [Fact]
    public void A_large_hit_pays_every_passed_instalment_in_one_step()
    {
        var t = With(seed: 5, hp: 10);
        // The drill hit comes first because it makes the bar. Its pending 1 drains only 0.04 in
        // the step below, so the health ends near 3.46, still above the next threshold of 3.
        t._mine.damage(1);
        t._mine.tapdmg(6.5f);   // the bar drops from 10 to 3.5 at once

        t._rig.Steps(1);
        t.CoinsLanded();

        // Bar thresholds 9 … 4 passed: six instalments.
        Assert.Equal(Expected(5, 6, 5, 0).Coins, t._rig.Display.matchcoins);
        Assert.True(t._mine.gameObject.Exists());
    }

    [Fact]
    public void Pending_damage_drains_in_equal_parts_over_half_a_second()
    {
        var t = With(hp: 100);
        t._mine.damage(10);

        var seen = new List<float>();
        // The damage of 10 drains over 25 steps of 0.02 seconds, 0.4 at a time; the five extra
        // steps show that it then stops.
        for (int i = 0; i < 30; i++)
        {
            t._rig.Steps(1);
            seen.Add(t._mine.hp);
        }

        Assert.Equal(99.6f, seen[0], 4);
        for (int i = 1; i < 25; i++) Assert.Equal(0.4f, seen[i - 1] - seen[i], 3);
        Assert.Equal(90f, seen[24], 3);
        // Single precision leaves a sliver pending after 25 parts (0.39999998 each), which takes one part more;
        // then the pending damage is used up and the health holds.
        Assert.All(seen.Skip(26), hp => Assert.Equal(seen[25], hp));
    }

    [Fact]
    public void A_bar_removed_from_outside_leaves_the_mine_untouched_until_the_next_drill_hit()
    {
        var t = With(hp: 100);
        t._mine.damage(10);
        // Only 5 × 0.4 = 2 of the 10 has drained, so damage is still pending when the bar is
        // removed.
        t._rig.Steps(5);
        var first = t._mine.hpe!;

        t._rig.World.Destroy(first);
        t._rig.Steps(10);
        float held = t._mine.hp;
        t._rig.Steps(10);
        Assert.Equal(held, t._mine.hp);

        // A new hit makes a second bar, and with it the draining starts again.
        t._mine.damage(1);
        Assert.True(t._mine.hpe.Exists());
        Assert.NotSame(first, t._mine.hpe);
        t._rig.Steps(1);
        Assert.True(t._mine.hp < held);
    }
}
