using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// The end of a run in the real play scene: the continue offer with each advert outcome, declining it,
/// pausing at awkward moments, and a result that books the run's coins and depth exactly once.
/// </summary>
public sealed class RunEndTests
{
    public enum Poke { PauseControl, PauseOperation, Escape, FocusLoss, AppPause, Enter }

    [Theory]
    [InlineData(Poke.PauseControl)]
    [InlineData(Poke.PauseOperation)]
    [InlineData(Poke.Escape)]
    [InlineData(Poke.FocusLoss)]
    [InlineData(Poke.AppPause)]
    [InlineData(Poke.Enter)]
    public void Nothing_pressed_on_the_result_screen_restarts_or_books_the_run_again(Poke poke)
    {
        var s = new PlayStage().ToResult();
        var booked = s.Booked;
        Assert.Equal(40, booked.Gold);
        Assert.Equal(40, booked.Total);
        Assert.True(booked.Depth > 0);

        for (int round = 0; round < 3; round++)
        {
            switch (poke)
            {
                case Poke.PauseControl: s.PressButton(s.PauseButton); break;
                case Poke.PauseOperation: s.Run.PauseGame(); break;
                case Poke.Escape: s.Escape(); break;
                case Poke.FocusLoss: s.World.SetFocus(false); s.Host.Frame(); s.World.SetFocus(true); break;
                case Poke.AppPause: s.World.SetPaused(true); s.Host.Frame(); s.World.SetPaused(false); break;
                case Poke.Enter: break;
            }
            // Whatever panel came up, its resume is pressed too: the old fault restarted the stopped run here.
            if (s.PausePanelShown) s.Press(s.Run.pausePanel!, nameof(Drillmovement.CallCoroutine));
            s.Run.CallCoroutine();
            s.Seconds(2f);

            Assert.False(s.PausePanelShown, "a pause panel over the result screen");
            Assert.True(s.ResultShown);
            Assert.False(s.Run.game, "the stopped run went on");
            Assert.Equal(booked, s.Booked);
        }
        Assert.False(s.PauseButton.interactable);
    }

    public enum Outcome { Finished, Skipped, Failed, NeverReady, Declined, TimedOut }

    [Theory]
    [InlineData(Outcome.Finished)]
    [InlineData(Outcome.Skipped)]
    [InlineData(Outcome.Failed)]
    [InlineData(Outcome.NeverReady)]
    [InlineData(Outcome.Declined)]
    [InlineData(Outcome.TimedOut)]
    public void Every_way_through_the_continue_offer_ends_in_one_booked_result(Outcome outcome)
    {
        var mode = outcome switch { Outcome.Failed => AdvertMode.Fail, Outcome.NeverReady => AdvertMode.NeverReady, _ => AdvertMode.Ready };
        var s = new PlayStage(mode).ToOffer();
        var before = s.Booked;

        switch (outcome)
        {
            case Outcome.Finished:
            case Outcome.Skipped:
            case Outcome.Failed:
            case Outcome.NeverReady:
                s.Press(s.Display.endav!, nameof(Drillmovement.showAdd));
                if (outcome == Outcome.Skipped)
                {
                    Assert.True(s.Ads.IsShowing);
                    s.Ads.Tick(0.6f);
                    s.Ads.Skip();
                }
                break;
            case Outcome.Declined:
                s.Press(s.Display.endav!, nameof(UI_vfx_from_to.declineoffer));
                Assert.True(s.ResultShown, "declining shows the result at once");
                break;
        }

        if (outcome == Outcome.Finished)
        {
            // The second life: half a tank, a countdown, the run goes on; the next empty tank has no offer.
            Assert.True(s.Until(() => s.Live, 8f), "the second life never started");
            Assert.Equal(before, s.Booked);
            s.Vehicle.fuel = 0.2f;
            Assert.True(s.Until(() => s.ResultShown || s.OfferShown, 4f));
            Assert.False(s.OfferShown, "a second offer in one run");
        }
        else
        {
            Assert.True(s.Until(() => s.ResultShown, 7f), "the offer never ended");
        }

        s.Seconds(3f);
        var after = s.Booked;
        Assert.Equal(before.Gold + 40, after.Gold);
        Assert.Equal(before.Total + 40, after.Total);
        Assert.Equal(before.Depth, s.Display.depth_total);
        Assert.Equal(before.Depth + -(int)s.Run.transform.position.Z, after.Depth);
    }

    [Fact]
    public void Declining_is_ignored_outside_the_offer()
    {
        var s = new PlayStage();
        Assert.True(s.Until(() => s.Live, 2f));
        s.Display.declineoffer();
        s.Seconds(1f);
        Assert.True(s.Live);
        Assert.False(s.ResultShown);

        s.ToResult();
        var booked = s.Booked;
        s.Display.declineoffer();
        s.Seconds(1f);
        Assert.Equal(booked, s.Booked);
    }

    [Fact]
    public void A_pause_during_the_offer_holds_its_countdown_and_its_resume_lets_it_run_out()
    {
        var s = new PlayStage().ToOffer();
        s.Seconds(1f);
        s.Escape();
        Assert.True(s.PausePanelShown);
        float left = s.Display.advtime;
        s.Seconds(10f);
        Assert.Equal(left, s.Display.advtime);
        Assert.False(s.ResultShown);
        Assert.Equal((0, 0, 0), s.Booked);

        s.Escape();
        Assert.False(s.PausePanelShown, "the pause panel stayed over the offer");
        Assert.True(s.Until(() => s.ResultShown, 6f));
        s.Seconds(1f);
        Assert.Equal(40, s.Booked.Gold);

        // The same with the panel's own control, and again on the result screen: nothing comes back.
        var t = new PlayStage().ToOffer();
        t.PressButton(t.PauseButton);
        Assert.True(t.PausePanelShown);
        t.Press(t.Run.pausePanel!, nameof(Drillmovement.CallCoroutine));
        Assert.False(t.PausePanelShown);
        Assert.True(t.Until(() => t.ResultShown, 6f));
        Assert.False(t.PausePanelShown);
    }

    [Fact]
    public void A_fuel_pickup_met_by_the_last_motion_of_a_run_does_not_freeze_the_offer()
    {
        var s = new PlayStage();
        Assert.True(s.Until(() => s.Live, 2f));
        s.Seconds(3f);
        s.Vehicle.fuel = 0.5f;
        // Up to the physics step in which the half-second fuel tick fires.
        while (!(s.Run.time2 + s.World.Time.fixedDeltaTime > 0.5f)) s.Host.PhysicsSteps(1);
        var pickup = s.Map.t[0];
        Assert.Equal(Traptype.fuel, pickup.traptype);
        // Templates wait hidden; the generator shows the copies it places, and so does this.
        s.World.Instantiate(pickup.gameObject, s.Run.transform.position, Quaternion.Identity).SetActive(true);
        s.Host.PhysicsSteps(1);

        Assert.False(s.Run.game);
        Assert.Equal(0f, s.Vehicle.fuel);
        Assert.True(s.Until(() => s.ResultShown, 8f), "the continue offer froze");
        Assert.True(s.Booked.Depth > 0);
    }

    [Fact]
    public void Escape_resumes_from_the_pause_panel_and_is_ignored_mid_countdown()
    {
        // In a live run Escape brings the quit panel (the settings' tests); the pause control brings this panel.
        var s = new PlayStage();
        Assert.True(s.Until(() => s.Live, 2f));
        s.PressButton(s.PauseButton);
        Assert.True(s.PausePanelShown);
        Assert.False(s.Run.game);

        s.Escape();
        Assert.True(s.CountdownShown);
        s.Seconds(0.5f);
        s.Escape(); // mid-countdown: nothing
        Assert.False(s.PausePanelShown);
        Assert.True(s.Until(() => s.Live, 4f));
        Assert.False(s.PausePanelShown);
        Assert.Equal(-1, s.Run.counter);
    }

    [Fact]
    public void The_keyboard_reaches_every_end_of_run_control()
    {
        var s = new PlayStage().ToOffer();
        // The offer opens with its first control focused; Tab moves to "no thanks", Enter presses it.
        var focus = s.World.Ui.Keyboard;
        Assert.Equal(nameof(Drillmovement.showAdd), focus.Focused?.method);
        s.Input.StepFocus(1);
        s.Host.Frame();
        Assert.Equal(nameof(UI_vfx_from_to.declineoffer), focus.Focused?.method);
        s.Input.Activate();
        s.Host.Frame();
        Assert.True(s.ResultShown);

        // The result screen starts on "drill again".
        s.Host.Frame();
        Assert.Equal((nameof(UI_vfx_from_to.blackin), "0"), (focus.Focused?.method, Convert.ToString(focus.Focused?.argument)));
        s.Input.Activate();
        s.Host.Frame();
        Assert.True(s.Until(() => s.Live && !s.ResultShown, 4f), "enter did not start a new run");
        s.Host.Frame();
        // In the run the keys are the game's again: nothing holds the focus.
        Assert.Null(focus.Focused);
    }

    [Theory]
    [InlineData(0, 300, true, "")]
    [InlineData(120, 300, true, "PREVIOUS BEST 120M")]
    [InlineData(5000, 300, false, "BEST 5000M")]
    public void The_result_marks_a_new_best_depth(int bestBefore, int depth, bool marked, string best)
    {
        var s = new PlayStage(meterReach: bestBefore);
        Assert.True(s.Until(() => s.Live, 2f));
        var p = s.Run.transform.position;
        s.Run.transform.position = new Vector3(p.X, p.Y, -depth);
        s.Vehicle.fuel = 0.2f;
        s.ToResult(decline: true);
        Assert.Equal(marked, PlayStage.Shown(s.Display.newbest));
        Assert.Equal(best, s.Display.besttext!.text);

        // The next run starts unmarked.
        s.Press(s.Display.endui!, nameof(UI_vfx_from_to.blackin));
        Assert.True(s.Until(() => s.Live, 4f));
        Assert.False(PlayStage.Shown(s.Display.newbest));
    }
}
