/*
 * Follows one Achieveobj from store to widgets and back. Checkachie reads the line's step counter
 * and statistic, picks the step and fills the labels, bar, claim button and marker; getreward then
 * pays, moves the counter on and shows the line anew. The tests set the store first, refresh,
 * claim, and compare both widgets and stored values. Gem farming is the exception: its claim
 * lowers the statistic and leaves the step counters alone.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>One achievement line: its refresh from the store, its claim with the caps, gem farming, and the keys it reads and writes.</summary>
public class AchieveobjTests
{
    /// <summary>
    /// Reads the button's own flag, so the state of its parents plays no part.
    /// </summary>
    private static bool ClaimShown(Achieveobj line) => line.achbtn!.gameObject.activeSelf;

    /// <summary>
    /// The percentage is (statistic − min) × 100 / (max − min) in whole numbers, held to 100 at the
    /// top but not at zero. For example (299 − 100) × 100 / 200 = 99.5 shows 99 %, and (90 − 100) ×
    /// 100 / 200 shows -5 %.
    /// </summary>
    [Theory]
    // statistic, step min, step max, percentage shown, claimable, bar value, value kept by the line
    [InlineData(300, 100, 300, "100 %", true, 300f, 300)]     // exactly max: claimable (at least, not above)
    [InlineData(450, 100, 300, "100 %", true, 300f, 300)]     // above max: 100 %, the bar full, the line's value clamped
    [InlineData(90, 100, 300, "-5 %", false, 100f, 90)]       // below min: a negative percentage, the bar at its start
    [InlineData(299, 100, 300, "99 %", false, 299f, 299)]     // truncated, never rounded up to complete
    [InlineData(1200, 1000, 2500, "13 %", false, 1200f, 1200)] // 200 × 100 / 1500 = 13.3
    [InlineData(-1, 0, 3, "-33 %", false, 0f, -1)]            // truncated toward zero, not down
    public void TheRefreshShowsTheStepsPercentageBarAndClaimAsTheStatisticStands(int statistic, int min, int max, string shown, bool claimable, float bar, int kept)
    {
        var rig = new AchievementRig();
        rig.Store.SetInt(PrefKeys.DrilledDepth, statistic);
        var line = rig.Line(Achievetype.Drive, AchievementRig.Step(min, max, 50));

        Assert.True(line.Checkachie());

        Assert.Equal(shown, line.Achie1_Progress_Text!.text);
        Assert.Equal(claimable, line.f);
        Assert.Equal(claimable, ClaimShown(line));
        // The bar is held at both ends, while the line's value is held only at the top: 90 in a
        // step from 100 to 300 puts the bar at 100 but keeps 90.
        Assert.Equal((min, max, bar), (line.progs!.minValue, line.progs.maxValue, line.progs.value));
        Assert.Equal(kept, line.value);
        Assert.Equal(statistic, rig.Store.GetInt(PrefKeys.DrilledDepth)); // the statistic itself is only read
        // Reaching the maximum is not enough for the marker; the step would have to be claimed as
        // well.
        Assert.False(line.Achie_1_Compplete!.activeSelf);
    }

    [Fact]
    public void TheWorkedExampleClaimsTheFirstStepAndShowsTheSecondAtThirteenPercentInGems()
    {
        var rig = new AchievementRig();
        // 1200 completes the first step and already stands 200 into the second, so a single claim
        // shows both states.
        rig.Store.SetInt(PrefKeys.DrilledDepth, 1200);
        rig.Store.SetInt(PrefKeys.Gold, 40);
        var line = rig.Line(Achievetype.Drive, AchievementRig.Step(0, 1000, 500, id: "a"), AchievementRig.Step(1000, 2500, 10, gems: true, id: "b"));

        line.Checkachie();
        Assert.Equal(("100 %", "500"), (line.Achie1_Progress_Text!.text, line.Achie1_Reward_Text!.text));
        Assert.True(ClaimShown(line));
        // The first icon is the coin and the second the gem; they swap after the claim because the
        // second step pays in gems.
        Assert.Equal((true, false), (line.rewardobj[0]!.activeSelf, line.rewardobj[1]!.activeSelf));

        line.getreward();

        // 40 + 500. The gem balance was not written and reads as 0.
        Assert.Equal(540, rig.Store.GetInt(PrefKeys.Gold));
        Assert.Equal(0, rig.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(1, rig.Store.GetInt(PrefKeys.Achievement_1));
        // No refresh is called here, so getreward itself has brought the second step on screen:
        // (1200 − 1000) × 100 / 1500 = 13.
        Assert.Equal(("13 %", "10"), (line.Achie1_Progress_Text.text, line.Achie1_Reward_Text.text));
        Assert.Equal((false, true), (line.rewardobj[0]!.activeSelf, line.rewardobj[1]!.activeSelf));
        Assert.False(ClaimShown(line));
        Assert.Equal("title.Drive: 2", line.Achie1_Description_Text!.text);
        Assert.Equal("b text", line.Achie1_Rank_Text!.text);
    }

    [Fact]
    public void ClaimingTheLastStepLeavesTheLineDoneOnItsLastStepWithTheMarkerAndNoClaim()
    {
        var rig = new AchievementRig();
        rig.Store.SetInt(PrefKeys.Totalmine, 80);
        // A counter of 1 means one step claimed, so the line opens on its second and last step.
        rig.Store.SetInt(PrefKeys.Achievement_3, 1);
        var line = rig.Line(Achievetype.Totalmine, AchievementRig.Step(0, 10, 5, id: "a"), AchievementRig.Step(10, 50, 7, id: "b"));
        line.Checkachie();
        Assert.True(ClaimShown(line));

        line.getreward();

        // The counter goes to 2, one past the last index, which is how a finished line is stored.
        // The line's own index stays at 1 so that it still has a step to show.
        Assert.Equal(2, rig.Store.GetInt(PrefKeys.Achievement_3));
        Assert.Equal(1, line.steps);
        Assert.True(line.Achie_1_Compplete!.activeSelf);
        Assert.False(ClaimShown(line));
        Assert.False(line.f);
        // The title number stays at 2 and does not run on to 3.
        Assert.Equal(("100 %", "title.Totalmine: 2"), (line.Achie1_Progress_Text!.text, line.Achie1_Description_Text!.text));
        // A later refresh agrees, and no further claim is offered.
        line.Checkachie();
        Assert.Equal((true, false, false), (line.Achie_1_Compplete.activeSelf, ClaimShown(line), line.f));
    }

    /// <summary>
    /// With two steps a counter runs from 0 to 2. 9 is treated like 2, done on the last step, and
    /// -3 like 0, the first step still open.
    /// </summary>
    [Theory]
    // saved counter, step shown (1-based), all done
    [InlineData(9, 2, true)]
    [InlineData(-3, 1, false)]
    public void ACounterNoClaimCouldHaveWrittenIsShownFromItsNearestEndWithOneErrorLine(int counter, int shown, bool done)
    {
        var rig = new AchievementRig();
        rig.Store.SetInt(PrefKeys.Achievement_4, counter);
        var line = rig.Line(Achievetype.Unlockpast, AchievementRig.Step(0, 1, 5, id: "a"), AchievementRig.Step(1, 4, 5, id: "b"));

        // An odd counter is logged but does not make the refresh fail.
        Assert.True(line.Checkachie());

        Assert.Equal($"title.Unlockpast: {shown}", line.Achie1_Description_Text!.text);
        Assert.Equal(done, line.Achie_1_Compplete!.activeSelf);
        Assert.Single(rig.Log.Errors, e => e.Contains($"counter {counter}"));
        // The refresh leaves the stored counter as it was; only the display is adjusted.
        Assert.Equal(counter, rig.Store.GetInt(PrefKeys.Achievement_4));
    }

    [Fact]
    public void GemFarmingPaysOnEachClaimAndTakesTheStepsMaximumOffItsCounter()
    {
        var rig = new AchievementRig();
        // Two and a half times the step's maximum of 100, so two claims are due and 50 is left
        // over.
        rig.Store.SetInt(PrefKeys.GemFarming, 250);
        rig.Store.SetInt(PrefKeys.Gems, 3);
        var line = rig.Line(Achievetype.farming, AchievementRig.Step(0, 100, 5, gems: true));

        line.Checkachie();
        Assert.True(line.farming);
        Assert.Equal((250, "100 %"), (line.value, line.Achie1_Progress_Text!.text)); // not clamped while farming
        Assert.True(ClaimShown(line));

        line.getreward();
        // One claim takes 100 and pays 5 gems, even though 250 would cover two.
        Assert.Equal((150, 8), (rig.Store.GetInt(PrefKeys.GemFarming), rig.Store.GetInt(PrefKeys.Gems)));
        // 150 still reaches 100, so the claim stays on offer and the line remains on its only
        // step.
        Assert.True(ClaimShown(line));
        Assert.Equal(0, line.steps);

        line.getreward();
        // With 50 left, under the maximum, the claim disappears.
        Assert.Equal((50, 13), (rig.Store.GetInt(PrefKeys.GemFarming), rig.Store.GetInt(PrefKeys.Gems)));
        Assert.False(ClaimShown(line));
        Assert.Equal("50 %", line.Achie1_Progress_Text.text);
        // Looks for the keys themselves, because a counter written as 0 would read the same as one
        // that was not written.
        Assert.False(rig.Store.HasKey(PrefKeys.Achievement_1) || rig.Store.HasKey(PrefKeys.Achievement_2)
            || rig.Store.HasKey(PrefKeys.Achievement_3) || rig.Store.HasKey(PrefKeys.Achievement_4));
    }

    /// <summary>
    /// 9990 + 20 would be 10010 and ends at 9999. A balance already over the cap, such as two
    /// billion coins, is pulled down to it by the claim.
    /// </summary>
    [Theory]
    // reward in gems, balance before, reward, balance after
    [InlineData(true, 9990, 20, 9999)]
    [InlineData(true, 9999, 5, 9999)]
    [InlineData(true, 100, 20, 120)]
    [InlineData(false, 999990, 500, 999999)]
    [InlineData(false, 2_000_000_000, 500, 999999)]
    [InlineData(false, 100, 500, 600)]
    public void AClaimCapsGemsAt9999AndCoinsAt999999AndLeavesTheOtherCurrencyAlone(bool gems, int before, int reward, int after)
    {
        var rig = new AchievementRig();
        // The first key is the currency paid, the second the one that must not move.
        var (key, other) = gems ? (PrefKeys.Gems, PrefKeys.Gold) : (PrefKeys.Gold, PrefKeys.Gems);
        rig.Store.SetInt(key, before);
        rig.Store.SetInt(other, 7);
        // Meets the step's maximum of 10 exactly, so the reward can be claimed.
        rig.Store.SetInt(PrefKeys.MeterReach, 10);
        var line = rig.Line(Achievetype.MeterReach, AchievementRig.Step(0, 10, reward, gems));
        line.Checkachie();

        line.getreward();

        Assert.Equal(after, rig.Store.GetInt(key));
        Assert.Equal(7, rig.Store.GetInt(other));
    }

    [Theory]
    // The mines line counts its steps in Achievement_3 and the deepest-depth line in Achievement_2.
    [InlineData(Achievetype.Drive, PrefKeys.Achievement_1, PrefKeys.DrilledDepth)]
    [InlineData(Achievetype.Totalmine, PrefKeys.Achievement_3, PrefKeys.Totalmine)]
    [InlineData(Achievetype.MeterReach, PrefKeys.Achievement_2, PrefKeys.MeterReach)]
    [InlineData(Achievetype.Unlockpast, PrefKeys.Achievement_4, PrefKeys.Unlock)]
    public void EachLineReadsItsOwnCounterAndStatisticAndClaimsIntoItsCounter(Achievetype type, string counter, string statistic)
    {
        var rig = new AchievementRig();
        // Every other key holds values that would show if the line read the wrong one.
        foreach (var key in new[] { PrefKeys.Achievement_1, PrefKeys.Achievement_2, PrefKeys.Achievement_3, PrefKeys.Achievement_4 }) rig.Store.SetInt(key, 2);
        // A line that read one of these would show (1 − 10) × 100 / 10 = -90 % on its second step.
        foreach (var key in new[] { PrefKeys.DrilledDepth, PrefKeys.Totalmine, PrefKeys.MeterReach, PrefKeys.Unlock, PrefKeys.GemFarming }) rig.Store.SetInt(key, 1);
        // These two writes must follow the loops, which have just put filler into the same keys.
        // The counter of 1 selects the second step, where the filler 2 would select the third.
        rig.Store.SetInt(counter, 1);
        rig.Store.SetInt(statistic, 25);
        var line = rig.Line(type, AchievementRig.Step(0, 10, 1, id: "a"), AchievementRig.Step(10, 20, 1, id: "b"), AchievementRig.Step(20, 40, 1, id: "c"));

        line.Checkachie();
        // 25 is over the second step's 20, so the line keeps 20.
        Assert.Equal((1, 20, "100 %"), (line.steps, line.value, line.Achie1_Progress_Text!.text));

        line.getreward();
        Assert.Equal(2, rig.Store.GetInt(counter));
        // The value is 25 again, so the claim has read the statistic anew and not gone on from the
        // clamped 20. In the third step that is (25 − 20) × 100 / 20 = 25 %.
        Assert.Equal((2, 25, "25 %"), (line.steps, line.value, line.Achie1_Progress_Text.text));
        // The line's own counter is left out because it also stands at 2 by now, but through the
        // claim.
        Assert.All(new[] { PrefKeys.Achievement_1, PrefKeys.Achievement_2, PrefKeys.Achievement_3, PrefKeys.Achievement_4 }.Where(k => k != counter),
            k => Assert.Equal(2, rig.Store.GetInt(k)));
    }

    [Fact]
    public void WithALanguageTableTheTitleAndStepComeFromItAndWithoutOneTheFallbacksShow()
    {
        // The title is looked up by the line's name and the step by its id. The space before the
        // colon appears only with a table.
        var withTable = new AchievementRig(new() { ["title.Drive"] = "Long Haul", ["s"] = "Drill far" });
        var line = withTable.Line(Achievetype.Drive, AchievementRig.Step(0, 10, 1, id: "s"));
        line.Checkachie();
        Assert.Equal(("Long Haul : 1", "Drill far"), (line.Achie1_Description_Text!.text, line.Achie1_Rank_Text!.text));

        // With no table the line shows its own name and the step's Description instead.
        var bare = new AchievementRig();
        var fallback = bare.Line(Achievetype.Drive, AchievementRig.Step(0, 10, 1, id: "s"));
        fallback.Checkachie();
        Assert.Equal(("title.Drive: 1", "s text"), (fallback.Achie1_Description_Text!.text, fallback.Achie1_Rank_Text!.text));
    }
}
