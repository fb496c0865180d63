/*
 * Drives SimulatedAdvertising through a headless host with a fixed frame time and checks when its
 * result reaches game code. Stage joins the adverts, the rig and a probe object; ShowFromGame asks
 * from inside the probe's frame callback and records each result with its thread and frame. While
 * an advert shows, host frames advance the advert and the world stands still; the result then
 * arrives in the next world frame. The tests therefore count frames exactly: the ask, the ticks of
 * the break, and one more for the callback.
 */
namespace Drillborne.Engine.Tests.Runtime;

/// <summary>The simulated advert network as the headless host drives it.</summary>
public sealed class AdvertisingTests
{
    private sealed class Stage
    {
        /// <summary>
        /// Game is filled in by the scene's setup callback, not here directly. The one frame run at
        /// the end lets tests begin from a world that is already going.
        /// </summary>
        public Stage(AdvertMode mode = AdvertMode.Ready, float breakSeconds = 5f, float skipAfter = 2f, float frameTime = 1f / 60f)
        {
            Ads = new SimulatedAdvertising(mode, breakSeconds, skipAfter);
            Rig = new Rig(frameTime, Ads);
            Rig.LoadScene("s", _ => Game = Rig.Probe("game"));
            Rig.Host.Frame();
        }

        public SimulatedAdvertising Ads { get; }
        public Rig Rig { get; }
        public Probe Game = null!;
        public List<(ShowResult Result, int Thread, long Frame, bool InWorldFrame)> Results { get; } = new();
        /// <summary>
        /// Set when the probe's frame callback runs, in later world frames as well, and cleared
        /// only at the end of ShowFromGame. A result thus counts as InWorldFrame only if it comes
        /// outside the asking frame and before the probe's next frame moment.
        /// </summary>
        private bool _inFrame;

        /// <summary>Asks for an advert from inside the game's frame moment, as game code does.</summary>
        public void ShowFromGame(string placement = "rewardedVideo")
        {
            // The callback stays attached to the probe, so without this flag it would ask for
            // another advert in each later world frame.
            bool asked = false;
            Game.onFrame = p =>
            {
                _inFrame = true;
                if (asked) return;
                asked = true;
                Ads.Show(placement, r => Results.Add((r, Environment.CurrentManagedThreadId, Rig.Time.frameCount, InsideWorldFrame())));
                // Written straight after Show returns: "after show: 0" proves that the result was
                // not delivered from within the call.
                Rig.Journal.Add($"after show: {Results.Count}");
            };
            Rig.Host.Frame();
            _inFrame = false;
        }

        // The main-loop queue drains at the start of a world frame, before any frame moment of that frame.
        private bool InsideWorldFrame() => !_inFrame && Rig.Time.frameCount > 0;
    }

    /// <summary>
    /// The ticks are the break divided by the frame time, for example 0.3 / 0.05 = 6.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 60f, 300)]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(2f, 1f / 60f, 120)]
    [InlineData(0.3f, 0.05f, 6)]
    [InlineData(3f, 0.1f, 30)]
    public void AReadyAdvertFinishesAfterItsBreakAndReportsOnTheMainLoop(float breakSeconds, float frameTime, int ticks)
    {
        var s = new Stage(breakSeconds: breakSeconds, frameTime: frameTime);
        Assert.True(s.Ads.IsReady("rewardedVideo"));
        s.ShowFromGame();
        Assert.Contains("after show: 0", s.Rig.Journal.Lines);
        Assert.True(s.Ads.IsShowing);
        Assert.Equal("rewardedVideo", s.Ads.Placement);

        // One tick short of the break the advert still shows, and the next one ends it. Even then
        // no result is out: that takes one more frame, in which the world runs again.
        s.Rig.Host.Frames(ticks - 1);
        Assert.True(s.Ads.IsShowing);
        s.Rig.Host.Frame();
        Assert.False(s.Ads.IsShowing);
        Assert.Empty(s.Results);

        s.Rig.Host.Frame();
        var r = Assert.Single(s.Results);
        Assert.Equal(ShowResult.Finished, r.Result);
        Assert.Equal(Environment.CurrentManagedThreadId, r.Thread);
        Assert.True(r.InWorldFrame);
    }

    [Fact]
    public void TheHostHoldsTheWorldsClockWhileAnAdvertShows()
    {
        var s = new Stage(breakSeconds: 1f);
        // Started before the advert, this sequence would log a tick in each world frame. An empty
        // journal shows that it was held, and IsRunning that it was not ended.
        var seq = s.Game.Run(Ticking(s.Rig));
        s.ShowFromGame();
        var time = (s.Rig.Time.frameCount, s.Rig.Time.time, s.Rig.Time.unscaledTime, s.Rig.Time.realtimeSinceStartup, s.Rig.Time.physicsStepCount);
        s.Rig.Journal.Clear();

        // 30 frames of 1/60 s are half of the 1 s break, so the advert is still up when the clock
        // is compared.
        s.Rig.Host.Frames(30);

        Assert.True(s.Ads.IsShowing);
        Assert.Equal(time, (s.Rig.Time.frameCount, s.Rig.Time.time, s.Rig.Time.unscaledTime, s.Rig.Time.realtimeSinceStartup, s.Rig.Time.physicsStepCount));
        Assert.Empty(s.Rig.Journal.Lines);
        Assert.True(seq.IsRunning);

        static IEnumerable<object?> Ticking(Rig rig) { while (true) { yield return null; rig.Journal.Add("seq.tick"); } }
    }

    /// <summary>
    /// Fail claims to be ready and then fails, while NeverReady says so beforehand. Neither shows
    /// anything, so the world is not held and the failure arrives with the very next frame.
    /// </summary>
    [Theory]
    [InlineData(AdvertMode.Fail, true)]
    [InlineData(AdvertMode.NeverReady, false)]
    public void FailingAndNeverReadyModesReportAFailureOnTheNextFrame(AdvertMode mode, bool ready)
    {
        var s = new Stage(mode);
        Assert.Equal(ready, s.Ads.IsReady("rewardedVideo"));
        s.ShowFromGame();
        Assert.Contains("after show: 0", s.Rig.Journal.Lines);
        Assert.False(s.Ads.IsShowing);

        s.Rig.Host.Frame();
        var r = Assert.Single(s.Results);
        Assert.Equal(ShowResult.Failed, r.Result);
        Assert.True(r.InWorldFrame);
    }

    /// <summary>
    /// 2 s at 60 frames a second is 120 ticks, so 119 is just too early. A limit of 0 allows
    /// skipping before the first tick.
    /// </summary>
    [Theory]
    [InlineData(2f, 119, false)]
    [InlineData(2f, 120, true)]
    [InlineData(0.5f, 30, true)]
    [InlineData(0f, 0, true)]
    public void SkippingWorksOnlyOnceItIsAllowed(float skipAfter, int ticks, bool skips)
    {
        var s = new Stage(skipAfter: skipAfter);
        s.ShowFromGame();
        s.Rig.Host.Frames(ticks);
        Assert.Equal(skips, s.Ads.CanSkip);

        s.Ads.Skip();
        Assert.Equal(!skips, s.Ads.IsShowing);
        // After a skip this is a world frame that delivers the result; otherwise it is just one
        // more tick of the advert.
        s.Rig.Host.Frame();

        if (skips) Assert.Equal(ShowResult.Skipped, Assert.Single(s.Results).Result);
        else Assert.Empty(s.Results);
    }

    [Fact]
    public void AnEarlySkipIsIgnoredAndTheBreakRunsOn()
    {
        var s = new Stage(breakSeconds: 1f, skipAfter: 0.5f);
        s.ShowFromGame();
        s.Rig.Host.Frames(10);
        s.Ads.Skip();
        // The skip came after 10 ticks, before the 30 that 0.5 s needs. 50 more complete the 60
        // ticks of the break, and the 51st frame delivers the result.
        s.Rig.Host.Frames(51);
        Assert.Equal(ShowResult.Finished, Assert.Single(s.Results).Result);
    }

    [Fact]
    public void AskingWhileAnAdvertShowsFailsTheSecondAsk()
    {
        var s = new Stage(breakSeconds: 1f);
        s.ShowFromGame("first");
        var second = new List<ShowResult>();
        Assert.False(s.Ads.IsReady("second"));
        // Asked directly by the test while the first advert is up. The refusal is not reported
        // inside the call either, so the list is still empty on the next line.
        s.Ads.Show("second", second.Add);
        Assert.Empty(second);
        s.Rig.Host.Frames(61);

        Assert.Equal(new[] { ShowResult.Failed }, second);
        Assert.Equal(ShowResult.Finished, Assert.Single(s.Results).Result);
        // The refused ask must not replace the placement of the advert that was showing.
        Assert.Equal("first", s.Ads.Placement);
    }

    [Fact]
    public void TheCountdownRunsDownWithTheTicks()
    {
        var s = new Stage(breakSeconds: 5f);
        s.ShowFromGame();
        s.Rig.Host.Frames(60);
        // Compared to three decimals, since 60 steps of 1/60 added up as floats need not give
        // exactly 1.
        Assert.Equal(4f, s.Ads.Remaining, 3);
        Assert.Equal(1f, s.Ads.Elapsed, 3);
    }

    [Fact]
    public void InitializeRemembersTheGameAndTestMode()
    {
        var ads = new SimulatedAdvertising();
        Assert.False(ads.Initialized);
        ads.Initialize("drillborne-desktop", testMode: true);
        Assert.True(ads.Initialized);
        Assert.Equal("drillborne-desktop", ads.GameId);
        Assert.True(ads.TestMode);
    }
}
