/*
 * Drives two achievement panels built by AchievementRig against a shared preference store, and
 * pins what they pay, show and save. The tests put depth, gold and claim flags in the store, call
 * a refresh (Achievement_Drilled_Depth on the ladder, Achievements_Btn on the manager), press a
 * claim where payment matters, then read both the store and the panel's own fields. Order matters:
 * a refresh decides what is on offer, and in the manager a refresh can itself pay. Expected values
 * record present behaviour down to spacing in the texts, so a change to wording or payout shows up
 * here.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The older achievement panels: the total-depth ladder of the panel and the three-line manager, with their quirks kept.</summary>
public class LegacyAchievementTests
{
    /// <summary>
    /// Reads the claim mark from the store, not from the panel's arrays, so it proves what was
    /// saved. Ranks here count from 1, while the panel's arrays count from 0.
    /// </summary>
    private static int Flag(AchievementRig rig, int rank) => rig.Store.GetInt(PrefKeys.AchievementClaimed(rank));

    /// <summary>
    /// Each row sits on or beside a rank's edge: 999 is still rank 1, while exactly 2500 has
    /// already passed rank 2 and makes rank 3 current.
    /// </summary>
    [Theory]
    // lifetime depth, ranks offered (1-based), current rank (1-based), its texts
    [InlineData(2500, new[] { 1, 2 }, 3, "3", "Drive 7500 meters deep", "2500/7500", "7500")]
    [InlineData(7500, new[] { 1, 2, 3 }, 4, "4", "Drive 15 000 meters deep", "7500/15000", "15 000")]
    [InlineData(999, new int[0], 1, "1", "Drive 1000 meters deep", "999/1000", "1000")]
    [InlineData(20000, new[] { 1, 2, 3, 4 }, 5, "5", "Drive 300 000 meters deep", "20000/300 000", "30 000")]
    public void TheLadderOffersThePassedRanksMarksTheCurrentOneAndClearsItsFlag(int depth, int[] offered, int current,
        string rank, string task, string progress, string reward)
    {
        var rig = new AchievementRig();
        rig.Store.SetInt(PrefKeys.DrilledDepth, depth);
        // Only the current rank starts as claimed. The passed ranks are therefore free to be
        // offered, and a flag that drops from 1 to 0 can only have been cleared by the refresh.
        for (int k = 1; k <= 5; k++) rig.Store.SetInt(PrefKeys.AchievementClaimed(k), k == current ? 1 : 0);
        var ladder = rig.Ladder();

        ladder.Achievement_Drilled_Depth();

        // Turns the list of ranks into five booleans in rank order: offered ranks 1 and 2 become
        // true, true, false, false, false.
        Assert.Equal(Enumerable.Range(1, 5).Select(offered.Contains), ladder.CanReward);
        Assert.Equal(offered.Length > 0, ladder.Achie_1_Compplete!.activeSelf);
        Assert.Equal(Enumerable.Range(1, 5).Select(k => k == current), ladder.Achie1_Ranks);
        // The counter is the zero-based index of the current rank, so rank 3 gives 2.
        Assert.Equal(current - 1, ladder.counter_achie_1);
        // Ranks 1 to 4 have their flag cleared while current; rank 5's is left alone.
        Assert.Equal(current == 5 ? 1 : 0, Flag(rig, current));
        Assert.Equal((rank, task, progress, reward),
            (ladder.Achie1_Rank_Text!.text, ladder.Achie1_Description_Text!.text, ladder.Achie1_Progress_Text!.text, ladder.Achie1_Reward_Text!.text));
        // The cast keeps the division in floating point; with two integers, a depth below the
        // target would come to 0. The target is taken from Achievement.Targets, not from the
        // progress text.
        float fraction = depth / (float)Achievement.Targets[current - 1];
        Assert.Equal(fraction, ladder.dephSliderInt);
        Assert.Equal(fraction, ladder.DepthSlider!.value);
        Assert.Contains(fraction.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Log.Infos);
    }

    [Fact]
    public void ARankIsOfferedOnlyWhileUnclaimedAndOfferedByTheScene()
    {
        // A depth of 2600 passes ranks 1 and 2, and each is held back by a different condition:
        // rank 1 by its saved claim flag, rank 2 by the false at index 1 of loopArray. Either one
        // alone must withhold the offer.
        var rig = new AchievementRig();
        rig.Store.SetInt(PrefKeys.DrilledDepth, 2600);
        rig.Store.SetInt(PrefKeys.AchievementClaimed(1), 1);
        var ladder = rig.Ladder();
        ladder.loopArray[1] = false;

        ladder.Achievement_Drilled_Depth();

        Assert.Equal([false, false, false, false, false], ladder.CanReward);
        Assert.False(ladder.Achie_1_Compplete!.activeSelf);
    }

    [Fact]
    public void ClaimingRanksOneAndTwoPays3500CoinsSetsBothFlagsAndLogsError()
    {
        var rig = new AchievementRig();
        rig.Store.SetInt(PrefKeys.DrilledDepth, 2500);
        // Starting this high makes the payout cross one million: 999,000 + 3,500 = 1,002,500. A
        // claim that stopped at 1,000,000 would fail the check.
        rig.Store.SetInt(PrefKeys.Gold, 999_000);
        var ladder = rig.Ladder();
        ladder.Achievement_Drilled_Depth();

        ladder.Achievement_1_Claim_Reward();

        Assert.Equal(1_002_500, rig.Store.GetInt(PrefKeys.Gold)); // the ladder pays without the cap
        Assert.Equal(1_002_500, ladder.gold);
        Assert.Equal((1, 1, 0), (Flag(rig, 1), Flag(rig, 2), Flag(rig, 3)));
        // Both arrays change only for the ranks just paid: indexes 0 and 1 become 1 in
        // hasClaimedAchievement and false in loopArray.
        Assert.Equal([1, 1, 0, 0, 0], ladder.hasClaimedAchievement);
        Assert.Equal([false, false, true, true, true], ladder.loopArray);
        Assert.False(ladder.Achie_1_Compplete!.activeSelf);
        // The "ERROR" entry is expected after a claim that leaves ranks open; the claim of all
        // five ranks must not log it.
        Assert.Contains("ERROR", rig.Log.Infos);
        Assert.False(ladder.CompletedAcheivement!.activeSelf);

        // Nothing waits any more: a second claim pays nothing.
        ladder.Achievement_1_Claim_Reward();
        Assert.Equal(1_002_500, rig.Store.GetInt(PrefKeys.Gold));
    }

    [Fact]
    public void AtThirtyThousandMetresAllFiveRanksPayAndTheLadderShowsComplete()
    {
        var rig = new AchievementRig();
        rig.Store.SetInt(PrefKeys.DrilledDepth, 30000);
        var ladder = rig.Ladder();
        ladder.Achievement_Drilled_Depth();

        ladder.Achievement_1_Claim_Reward();

        // The test stores no gold beforehand, so this checks the whole balance and not a
        // difference.
        Assert.Equal(26000, rig.Store.GetInt(PrefKeys.Gold));
        Assert.True(ladder.CompletedAcheivement!.activeSelf);
        Assert.DoesNotContain("ERROR", rig.Log.Infos);
        // The next refresh finds rank 5 claimed and shows the completed marker again.
        ladder.CompletedAcheivement.SetActive(false);
        // The marker was just hidden by hand, so only this refresh can switch it on again.
        ladder.Achievement_Drilled_Depth();
        Assert.True(ladder.CompletedAcheivement.activeSelf);
        Assert.Equal([false, false, false, false, false], ladder.CanReward);
    }

    /// <summary>
    /// Ranks change exactly at the target: 7500 coins already show rank 4. At 300000 the line
    /// counts as complete, and its texts are expected to read as rank 1 again, as in "300000/1000",
    /// while 299999 still shows rank 5.
    /// </summary>
    [Theory]
    // key, value, rank text, task, progress, complete shown (line index 1 depth, 2 coins, 3 mined)
    [InlineData(3, PrefKeys.Mined, 500, "(1/5)", "Mine 1000 resource", "500/1000", false)]
    [InlineData(3, PrefKeys.Mined, 15000, "(5/5)", "Mine 30 000 resource", "15000/30 000", false)]
    [InlineData(2, PrefKeys.TotalCoins, 300000, "(1/5)", "Collect 1000 coins", "300000/1000", true)]
    [InlineData(2, PrefKeys.TotalCoins, 299999, "(5/5)", "Collect 30 000 coins", "299999/300000", false)]
    [InlineData(2, PrefKeys.TotalCoins, 7500, "(4/5)", "Collect 15 000 coins", "7500/15000", false)]
    [InlineData(1, PrefKeys.DrilledDepth, 2499, "(2/5)", "Drive 2500 meters deep", "2499/2500", false)]
    [InlineData(1, PrefKeys.DrilledDepth, 300000, "(1/5)", "Drive 1000 meters deep", "300000/1000", true)]
    public void TheManagersLinesShowTheirRankOrTheirCompletion(int line, string key, int value, string rank, string task, string progress, bool complete)
    {
        var rig = new AchievementRig();
        rig.Store.SetInt(key, value);
        var manager = rig.Manager();

        manager.Achievements_Btn();

        // Picks the widgets of the line under test; a line number other than 1 or 2 means the
        // third line.
        var (r, d, p, done) = line switch
        {
            1 => (manager.Achie1_Rank_Text!, manager.Achie1_Description_Text!, manager.Achie1_Progress_Text!, manager.Achie_1_Compplete!),
            2 => (manager.Achie2_Rank_Text!, manager.Achie2_Description_Text!, manager.Achie2_Progress_Text!, manager.Achie_2_Compplete!),
            _ => (manager.Achie3_Rank_Text!, manager.Achie3_Description_Text!, manager.Achie3_Progress_Text!, manager.Achie_3_Compplete!),
        };
        Assert.Equal((rank, task, progress, complete), (r.text, d.text, p.text, done.activeSelf));
        var ranks = line switch { 1 => manager.Achie1_Ranks, 2 => manager.Achie2_Ranks, _ => manager.Achie3_Ranks };
        // An unfinished line marks exactly one rank as current, and a completed line marks none.
        Assert.Equal(complete ? 0 : 1, ranks.Count(x => x));
    }

    [Fact]
    public void TheDepthLineLeavesItsMarkerAloneInRankOneAndTheOtherLinesHideTheirs()
    {
        var rig = new AchievementRig();
        var manager = rig.Manager();
        // Both markers start switched on, so a refresh that hides one can be told from a refresh
        // that does not touch it.
        manager.Achie_1_Compplete!.SetActive(true);
        manager.Achie_2_Compplete!.SetActive(true);

        manager.Achievements_Btn();

        Assert.True(manager.Achie_1_Compplete.activeSelf);
        Assert.False(manager.Achie_2_Compplete.activeSelf);
    }

    [Fact]
    public void TheManagersClaimPaysOnceButEachPressFollowedByARefreshBetween1000And2499MetresPaysAgain()
    {
        var rig = new AchievementRig();
        rig.Store.SetInt(PrefKeys.DrilledDepth, 1500);
        rig.Store.SetInt(PrefKeys.Gold, 999_500);
        // With this value at 1 the first press pays directly: 999,500 + 1,000 = 1,000,500. The
        // press sets it back to 0, and the later press, made while it is 0, adds nothing by
        // itself.
        rig.Store.SetInt(PrefKeys.Achie_1_Bool, 1);
        var manager = rig.Manager();
        manager.Achie_1_Compplete!.SetActive(true);

        manager.ClaimAchie1();
        Assert.Equal(1_000_500, rig.Store.GetInt(PrefKeys.Gold)); // no cap
        Assert.Equal((1, 0), (rig.Store.GetInt(PrefKeys.Achie_Reward_1), rig.Store.GetInt(PrefKeys.Achie_1_Bool)));
        Assert.False(manager.Achie_1_Compplete.activeSelf);

        // This refresh pays another 1,000 for the mark the claim left, then resets that mark to 0,
        // which is why the following refresh leaves the gold alone.
        manager.Achievements_Btn();
        Assert.Equal(1_001_500, rig.Store.GetInt(PrefKeys.Gold));
        Assert.Equal(0, manager.Achie1_Rewards_Claimed[0]);
        Assert.True(rig.Store.HasKey(PrefKeys.Achie_Reward_1_1));
        manager.Achievements_Btn();
        Assert.Equal(1_001_500, rig.Store.GetInt(PrefKeys.Gold)); // a refresh alone pays nothing

        manager.ClaimAchie1(); // pays nothing itself, but marks the reward again
        Assert.Equal(1_001_500, rig.Store.GetInt(PrefKeys.Gold));
        Assert.Equal(1, manager.Achie1_Rewards_Claimed[0]);
        manager.Achievements_Btn();
        Assert.Equal(1_002_500, rig.Store.GetInt(PrefKeys.Gold));

        // Outside 1000 to 2499 metres the mark does not pay.
        manager.ClaimAchie1();
        // The mark is set again, but the depth moves to 2500 before the refresh, just past the
        // paying range, so the gold must stay at 1,002,500.
        rig.Store.SetInt(PrefKeys.DrilledDepth, 2500);
        manager.Achievements_Btn();
        Assert.Equal(1_002_500, rig.Store.GetInt(PrefKeys.Gold));
    }
}
