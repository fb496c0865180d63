/*
 * Buys through Lab.upgrade, where index 0 is the coin machine and index 1 the rocket, and compares
 * the saved levels and balances with the price tables. Each test puts its levels and money in the
 * store before the LabRig builds the lab, then checks the store and, for the rocket, the labels,
 * buttons, sound and burst objects as well. The workshop's rocket bonus comes in through setrocket
 * and the gem reward through getgem.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The lab's purchases: the coin machine's prices and limits, the rocket up to its top level, the workshop's report and the gem action.</summary>
public class LabPurchaseTests
{
    /// <summary>
    /// The price depends on the level already owned: 360 at level 0, 8460 at level 3 and 24660 at
    /// level 9, the last one sold.
    /// </summary>
    [Fact]
    public void TheCoinMachineCostsTwentySevenHundredCoinsALevelOverThreeHundredAndSixty()
    {
        for (int level = 0; level < Lab.CoinMachineTop; level++)
            Assert.Equal(2700 * level + 360, Lab.CoinMachinePrice(level));
    }

    /// <summary>
    /// Level 3 costs 2700 * 3 + 360 = 8460, which leaves 1540 of 10000. The rows at level 9 sit on
    /// both sides of the price, one coin short and exact. Levels 10 and 12 show that a level at or
    /// past the top is left alone however many coins there are.
    /// </summary>
    [Theory]
    // level, coins, level after, coins after
    [InlineData(0, 359, 0, 359)]
    [InlineData(0, 360, 1, 0)]
    [InlineData(3, 10000, 4, 1540)]
    [InlineData(9, 24659, 9, 24659)]
    [InlineData(9, 24660, 10, 0)]
    [InlineData(10, 999999, 10, 999999)]
    [InlineData(12, 999999, 12, 999999)]
    public void TheCoinMachineSellsALevelForItsPriceUpToLevelTen(int level, int gold, int levelAfter, int goldAfter)
    {
        using var rig = new LabRig(saved: s =>
        {
            s.SetInt(PrefKeys.CoinsMachine, level);
            s.SetInt(PrefKeys.Gold, gold);
            // A rocket level other than zero lets the test notice if buying the machine changed
            // the rocket too.
            s.SetInt(PrefKeys.Rocket, 2);
        });
        rig.Lab.upgrade(0);

        Assert.Equal(levelAfter, rig.Saved(PrefKeys.CoinsMachine));
        Assert.Equal(goldAfter, rig.Saved(PrefKeys.Gold));
        Assert.Equal(2, rig.Saved(PrefKeys.Rocket));
        Assert.Equal(2, rig.Lab.rocket);
    }

    [Fact]
    public void RocketLevelsAreBoughtOneByOneInTheirOwnCurrencyUpToSixThenTheMaxSignTakesTheButtonsPlace()
    {
        const int Gold = 100000, Gems = 500;
        using var rig = new LabRig(saved: s =>
        {
            s.SetInt(PrefKeys.Gold, Gold);
            s.SetInt(PrefKeys.Gems, Gems);
        });
        var lab = rig.Lab;
        var (button, max) = (lab.btn[0]!, lab.btn[1]!);
        // These running balances are the test's own account of what should be left, kept beside
        // the store through the six purchases.
        int gold = Gold, gems = Gems;

        for (int level = 0; level < Lab.RocketTop; level++)
        {
            // The price and its currency are read at the level owned before the purchase, because
            // entry n of both tables belongs to the step from n to n + 1.
            int price = lab.rocketcost[level];
            if (lab.rocketisgold[level]) gold -= price;
            else gems -= price;
            lab.upgrade(1);
            rig.Host.PhysicsSteps(1);

            Assert.Equal(level + 1, rig.Saved(PrefKeys.Rocket));
            Assert.Equal(level + 1, lab.rocket);
            Assert.Equal((gold, gems), (rig.Saved(PrefKeys.Gold), rig.Saved(PrefKeys.Gems)));
            Assert.Equal(level + 1, lab.rocketlevel!.value);
            // Each level adds 500 of depth, so the sixth gives 3000; no vehicle bonus has been
            // reported in this test.
            Assert.Equal(500f * (level + 1), lab.rockettime);
            Assert.Equal(lab.rockettime.ToString(System.Globalization.CultureInfo.InvariantCulture), lab.roeckttext!.text);
            // The log line carries the level before the purchase, followed by the price paid.
            Assert.Contains($"{level} {price}", rig.Log.Infos);
            bool top = level + 1 == Lab.RocketTop;
            Assert.Equal((!top, top), (button.activeSelf, max.activeSelf));
            // At the top there is no next level to price, so the label is left unchecked there.
            if (!top) Assert.Equal(lab.rocketcost[level + 1].ToString(), lab.costtext!.text);
        }
        // All six bursts are still alive here, as the loop runs just one physics step per purchase
        // and a burst lasts three and a half seconds.
        Assert.Equal(Lab.RocketTop, rig.World.Objects.Count(o => !o.IsDestroyed && o.name == "Upgrade Flash" && o.transform.parent == lab.pparent!.transform));

        // At the top nothing more is sold; the sign stays in the button's place.
        lab.upgrade(1);
        Assert.Equal((Lab.RocketTop, gold, gems), (rig.Saved(PrefKeys.Rocket), rig.Saved(PrefKeys.Gold), rig.Saved(PrefKeys.Gems)));
        Assert.Equal((false, true), (button.activeSelf, max.activeSelf));

        // Each purchase's burst leaves after three and a half seconds.
        rig.Host.Seconds(3.6f);
        Assert.DoesNotContain(rig.World.Objects, o => !o.IsDestroyed && o.name == "Upgrade Flash" && o.transform.parent == lab.pparent!.transform);
    }

    [Theory]
    // level, coins, gems, level after, coins after, gems after
    [InlineData(2, 0, 25, 3, 0, 0)]        // priced in gems, exactly the price: gems run out
    [InlineData(2, 99999, 24, 2, 99999, 24)] // one gem short: coins do not stand in
    [InlineData(0, 1499, 999, 0, 1499, 999)] // one coin short
    [InlineData(0, 1500, 0, 1, 0, 0)]
    public void ARocketLevelIsBoughtOnlyWhenItsOwnCurrencyCoversThePrice(int level, int gold, int gems, int levelAfter, int goldAfter, int gemsAfter)
    {
        using var rig = new LabRig(saved: s =>
        {
            s.SetInt(PrefKeys.Rocket, level);
            s.SetInt(PrefKeys.Gold, gold);
            s.SetInt(PrefKeys.Gems, gems);
        });
        // Confirms that the rows test the currency they mean to: coins at level 0, gems at level
        // 2. A row at another level has to fit this condition or change it.
        Assert.Equal(rig.Lab.rocketisgold[level], level == 0);
        rig.Lab.upgrade(1);

        Assert.Equal((levelAfter, goldAfter, gemsAfter), (rig.Saved(PrefKeys.Rocket), rig.Saved(PrefKeys.Gold), rig.Saved(PrefKeys.Gems)));
        // After a refusal levelAfter equals level, so the label must still show the price that
        // could not be paid.
        Assert.Equal(rig.Lab.rocketcost[levelAfter].ToString(), rig.Lab.costtext!.text);
        Assert.True(rig.Lab.btn[0]!.activeSelf);
        // The purchase sound doubles as a sign of success: one play for a sale, none for a
        // refusal.
        Assert.Equal(levelAfter > level ? 1 : 0, rig.Lab.buy!.playCount);
    }

    /// <summary>
    /// The depth is 500 a level plus the bonus, so level 2 with 250 shows 1250 and level 6 with 500
    /// shows 3500. At level 0 the bonus does not count and the depth stays 0. The last column is an
    /// index into rocketcost, not a price.
    /// </summary>
    [Theory]
    // rocket level, the vehicle's rocket bonus, depth shown, price shown (null: the max sign instead)
    [InlineData(2, 250f, "1250", 2)]
    [InlineData(0, 500f, "0", 0)]
    [InlineData(1, 0f, "500", 1)]
    [InlineData(6, 500f, "3500", null)]
    public void TheWorkshopsReportSetsTheRocketDepthWithTheBonusAndThePriceOfTheNextLevel(int level, float bonus, string depth, int? priceOf)
    {
        using var rig = new LabRig(saved: s => s.SetInt(PrefKeys.Rocket, level));
        Assert.Equal(level, rig.Lab.rocketlevel!.value);
        rig.Lab.setrocket(bonus);
        rig.Host.PhysicsSteps(1);

        Assert.Equal(depth, rig.Lab.roeckttext!.text);
        if (priceOf is { } l) Assert.Equal(rig.Lab.rocketcost[l].ToString(), rig.Lab.costtext!.text);
        Assert.Equal((priceOf is not null, priceOf is null), (rig.Lab.btn[0]!.activeSelf, rig.Lab.btn[1]!.activeSelf));
    }

    /// <summary>
    /// The mines act as a threshold and are not spent, so the second press pays as well: 5 + 10 +
    /// 10 = 25. At 199 neither press pays. The last row passes 10000 gems to show that the balance
    /// is not cut off there.
    /// </summary>
    [Theory]
    // mines counted, gems before, gems after two presses
    [InlineData(199, 5, 5)]
    [InlineData(200, 5, 25)]
    [InlineData(4000, 9995, 10015)]
    public void TheGemActionPaysTenGemsAtEveryPressWhileTwoHundredMinesAreCounted(int mines, int gems, int after)
    {
        using var rig = new LabRig(saved: s =>
        {
            s.SetInt(PrefKeys.Mines, mines);
            s.SetInt(PrefKeys.Gems, gems);
        });
        rig.Lab.getgem();
        rig.Lab.getgem();
        Assert.Equal((after, mines), (rig.Saved(PrefKeys.Gems), rig.Saved(PrefKeys.Mines)));
    }

    [Fact]
    public void AnotherIndexBuysNothing()
    {
        // This many coins would pay for the first level of either the machine or the rocket, so an
        // unchanged balance means the index was refused and not the price.
        using var rig = new LabRig(saved: s => s.SetInt(PrefKeys.Gold, 99999));
        rig.Lab.upgrade(2);
        rig.Lab.upgrade(-1);
        Assert.Equal((99999, 0, 0), (rig.Saved(PrefKeys.Gold), rig.Saved(PrefKeys.Rocket), rig.Saved(PrefKeys.CoinsMachine)));
    }
}
