using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The gems-for-advert offer and the cooldown countdown on screen (without a time page).</summary>
public class LabAdvertTests
{
    [Theory]
    // seconds saved, what the countdown shows at its next tick, seconds saved after it, shown after it
    [InlineData(300, "05:00", 299, true)]
    [InlineData(65, "01:05", 64, true)]
    [InlineData(60, "01:00", 59, true)]
    [InlineData(9, "00:09", 8, true)]
    [InlineData(1, "00:01", 0, false)]
    [InlineData(0, "00:00", 0, false)]
    public void TheCountdownShowsTheSecondsBeforeItsTickAsMinutesAndSeconds(int saved, string shown, int after, bool stillShown)
    {
        using var rig = new LabRig(saved: s => s.SetInt(PrefKeys.sec, saved));
        // The first tick comes with the first physics step; the label shows what that tick read.
        rig.Host.PhysicsSteps(1);
        Assert.Equal(shown, rig.Lab.adst!.text);
        Assert.Equal((after, after), (rig.Saved(PrefKeys.sec), rig.Lab.sec));
        Assert.Equal(stillShown, rig.Lab.adst.gameObject.activeSelf);
    }

    [Fact]
    public void AFinishedAdvertPaysTenGemsAndStartsTheCooldownWhichStaysClosedAfterItRunsOutUntilFocusComesBack()
    {
        using var rig = new LabRig(saved: s => s.SetInt(PrefKeys.Gems, 7));
        var lab = rig.Lab;
        Assert.True(lab.isreward);

        lab.adswatch();
        Assert.Equal(new[] { Lab.Placement }, rig.Ads.Shown);
        rig.Ads.End(ShowResult.Finished);
        rig.Host.Frame();
        Assert.Contains("The Ad was successfuly shown", rig.Log.Infos);
        Assert.Equal((17, 17), (rig.Saved(PrefKeys.Gems), lab.Gems));
        Assert.False(lab.isreward);

        // The next tick shows 05:00, the one a second later 04:59.
        var shown = new List<string>();
        for (int i = 0; i < 130; i++)
        {
            rig.Host.Frame();
            if (lab.adst!.gameObject.activeSelf && (shown.Count == 0 || shown[^1] != lab.adst.text)) shown.Add(lab.adst.text);
        }
        Assert.Equal(new[] { "05:00", "04:59", "04:58" }, shown.Take(3));

        // The offer is closed while counting: a press shows nothing.
        lab.adswatch();
        Assert.Single(rig.Ads.Shown);

        rig.Host.Seconds(300f);
        Assert.Equal(0, rig.Saved(PrefKeys.sec));
        Assert.False(lab.adst!.gameObject.activeSelf);
        Assert.False(lab.isreward);

        rig.Refocus();
        Assert.True(lab.isreward);
        lab.adswatch();
        Assert.Equal(2, rig.Ads.Shown.Count);
    }

    [Theory]
    [InlineData(ShowResult.Skipped, "The Ad was skipped")]
    [InlineData(ShowResult.Failed, "The Ad was failed")]
    public void ASkippedOrFailedAdvertOnlyWritesItsLine(ShowResult result, string line)
    {
        using var rig = new LabRig(saved: s => s.SetInt(PrefKeys.Gems, 7));
        rig.Lab.adswatch();
        rig.Ads.End(result);
        rig.Host.Frame();

        Assert.Contains(line, rig.Log.Infos);
        Assert.Equal((7, 0), (rig.Saved(PrefKeys.Gems), rig.Saved(PrefKeys.sec)));
        Assert.True(rig.Lab.isreward);
    }

    [Fact]
    public void WithNoAdvertReadyNothingIsShown()
    {
        using var rig = new LabRig();
        rig.Ads.Ready = false;
        rig.Lab.adswatch();
        Assert.Empty(rig.Ads.Shown);
    }
}
