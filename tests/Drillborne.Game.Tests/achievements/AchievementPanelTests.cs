/*
 * Builds panels with AchievementRig, where creating the panel is what refreshes its lines in array
 * order and sets the badge. The tests therefore fill the store and make the lines first, then
 * create the panel and read the results without any refresh call. A line that fails to refresh
 * ends the pass for the lines behind it.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The achievements panel: its refresh of the lines and the badge at creation, a missing text, and the test operations.</summary>
public class AchievementPanelTests
{
    [Theory]
    // paying mines broken (the second line's statistic), badge shown at creation
    [InlineData(0, false)]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void TheBadgeShowsAtCreationWhenAnyLineHasARewardWaitingAndAClaimDoesNotHideIt(int mines, bool badge)
    {
        var rig = new AchievementRig();
        // 10 of 1000 leaves this line without a reward, so the badge depends on the mines alone:
        // 49 of 50 is not enough, 50 is.
        rig.Store.SetInt(PrefKeys.DrilledDepth, 10);
        rig.Store.SetInt(PrefKeys.Totalmine, mines);
        var depth = rig.Line(Achievetype.Drive, AchievementRig.Step(0, 1000, 5));
        var paying = rig.Line(Achievetype.Totalmine, AchievementRig.Step(0, 50, 5));

        var panel = rig.Panel(depth, paying);

        Assert.Equal(badge, panel.achishow!.activeSelf);
        Assert.Equal(0.5f, panel.dephSliderInt);
        if (!badge) return;
        // The claim goes straight to the line and not through the panel, so the badge set at
        // creation stays on although nothing is waiting.
        paying.getreward();
        Assert.False(paying.f);
        Assert.True(panel.achishow.activeSelf);
        // The next creation of the panel finds nothing waiting.
        Assert.False(rig.Panel(depth, paying).achishow!.activeSelf);
    }

    [Fact]
    public void ALineWhoseTextIsMissingStopsTheRefreshWithAnErrorAndTheLinesAfterItAreNotRefreshed()
    {
        var rig = new AchievementRig(new()
        {
            ["title.Drive"] = "Long Haul", ["d"] = "Drill",
            ["title.Totalmine"] = "Prospector", // its step "m" is missing
            ["title.farming"] = "Gem Farming", ["f"] = "Farm",
        });
        // 500 is well above the step's 100, so the last line would offer a claim if the refresh
        // got to it. Without this the checks on it would prove nothing.
        rig.Store.SetInt(PrefKeys.GemFarming, 500);
        var first = rig.Line(Achievetype.Drive, AchievementRig.Step(0, 10, 1, id: "d"));
        var broken = rig.Line(Achievetype.Totalmine, AchievementRig.Step(0, 10, 1, id: "m"));
        var later = rig.Line(Achievetype.farming, AchievementRig.Step(0, 100, 1, gems: true, id: "f"));

        var panel = rig.Panel(first, broken, later);

        Assert.Equal("Long Haul : 1", first.Achie1_Description_Text!.text);
        Assert.Equal("", broken.Achie1_Description_Text!.text);
        Assert.Equal("", broken.Achie1_Progress_Text!.text);
        Assert.Equal("", later.Achie1_Description_Text!.text);
        Assert.False(later.f);
        // The later line's waiting reward is not seen: the refresh never reached it.
        Assert.False(panel.achishow!.activeSelf);
        Assert.Contains(rig.Log.Errors, e => e.Contains("\"m\"") && e.Contains("Totalmine"));
    }

    /// <summary>
    /// The starting values differ from the expected ones, so an operation that writes nothing
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(nameof(Achievement.TestAchie), "Achievement_5_Claimed", 1, 0)]
    [InlineData(nameof(Achievement.TestDist), PrefKeys.DrilledDepth, 7, 28000)]
    [InlineData(nameof(Achievement.ResetDsitance), PrefKeys.DrilledDepth, 7, 5)]
    public void TheTestOperationsWriteTheirFixedValues(string operation, string key, int before, int after)
    {
        var rig = new AchievementRig();
        rig.Store.SetInt(key, before);
        var panel = rig.Panel();
        // The lookup by name finds public methods only, and the call passes no arguments, so the
        // operations have to stay public and without parameters.
        typeof(Achievement).GetMethod(operation)!.Invoke(panel, null);
        Assert.Equal(after, rig.Store.GetInt(key));

        // The manager has its own reset. The depth is set to 900 first because the panel's reset
        // may already have left 5 there.
        rig.Store.SetInt(PrefKeys.DrilledDepth, 900);
        rig.Manager().ResetDsitance();
        Assert.Equal(5, rig.Store.GetInt(PrefKeys.DrilledDepth));
    }
}
