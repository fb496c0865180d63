/*
 * Drives the run controller through a RunFixture and checks that its flags, the map, the display
 * and the panels change together. The tests call a pause, resume, advert or run-start method,
 * advance the world by 0.02-second steps and read the state again. Pause picks the kind of pause,
 * RunCountdown and AssertThreeOneSecondSteps record and judge the countdown, and AssertRunning
 * checks the state after it. OutOfFuel prepares the stopped run that the advert tests start from.
 * Calls and steps are kept apart because some effects are immediate and others appear only at the
 * next step.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>Start-up, pauses, the resume countdown, the tutorial hold, adverts and the run start.</summary>
public sealed class RunFlowTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 4, 1)]
    [InlineData(4, 2, 3)]
    public void Start_shows_the_chosen_body_drill_and_tank_and_takes_the_workshop_vehicle(int body, int drill, int tank)
    {
        var ads = new ScriptedAdvertising();
        var vehicle = new Vehicle { fuel = 10f };
        var f = new RunFixture(new RunOptions { PartsBody = body, PartsDrill = drill, PartsFuel = tank, Ads = ads, Vehicle = vehicle }).Started();

        // Checking all five entries, not just the chosen one, also catches a part that was left
        // visible beside it.
        for (int b = 0; b < 5; b++) Assert.Equal(b == body, f.Bodies[b].activeSelf);
        var holder = f.Bodies[body].GetComponent<Partsholder>()!;
        for (int m = 0; m < 5; m++)
        {
            Assert.Equal(m == drill, holder.drills[m].activeSelf);
            Assert.Equal(m == tank, holder.tanks[m].activeSelf);
        }
        // Identity matters here: the run has to drive the very object handed in, not a copy with
        // equal values.
        Assert.Same(vehicle, f.Run.vehicle);
        // The map generator's run start came after and refilled it.
        Assert.Equal(vehicle.MaxFuel, vehicle.fuel, 0);
        Assert.Equal(1, ads.Initialized);
        Assert.Equal(f.World.Settings().AdsGameId, ads.GameId);
        Assert.True(ads.TestMode);
        Assert.True(f.World.Screen.neverSleep);
    }

    public enum PauseKind { Menu, Quit, Tutorial }

    /// <summary>
    /// Maps a kind to its controller method, so that the theories can state the kind as plain data;
    /// Tutorial is the default branch.
    /// </summary>
    private static void Pause(RunFixture f, PauseKind kind)
    {
        switch (kind)
        {
            case PauseKind.Menu: f.Run.PauseGame(); break;
            case PauseKind.Quit: f.Run.PauseGame2(); break;
            default: f.Run.PauseGame3(); break;
        }
    }

    [Theory]
    [InlineData(PauseKind.Menu, true, false)]
    [InlineData(PauseKind.Quit, false, false)]
    [InlineData(PauseKind.Tutorial, false, true)]
    public void A_pause_halts_the_run_the_map_and_the_display(PauseKind kind, bool pausePanel, bool tutorialPanel)
    {
        var f = new RunFixture().Started();
        Pause(f, kind);
        // A second request while paused changes nothing.
        f.Run.PauseGame();
        f.Run.PauseGame3();
        // Read after the pause, so the five steps that follow must leave the vehicle exactly here.
        var at = f.VehicleObject.transform.position;
        f.Steps(5);

        Assert.True(f.Run.paused);
        Assert.False(f.Run.game);
        // The trap flag goes up with the pause and stays up through the countdown, which
        // RunCountdown samples at each step.
        Assert.True(f.Run.loading);
        Assert.False(f.Map.game);
        Assert.False(f.Map.t[2].lava);
        Assert.True(f.Map.t[3].lava, "only the third template is switched");
        Assert.False(f.Display.gamestart);
        Assert.Equal(pausePanel, f.PausePanel.activeSelf);
        Assert.Equal(tutorialPanel, f.TutorialPanel.activeSelf);
        Assert.Equal(at, f.VehicleObject.transform.position);
    }

    /// <summary>Runs until the countdown is over and returns, per step, the text shown and the trap flag.</summary>
    private static List<(string Text, bool Loading, bool Panel)> RunCountdown(RunFixture f)
    {
        var seen = new List<(string, bool, bool)>();
        // The limit of 400 steps ends the loop if the pause is never lifted; a normal countdown
        // needs 150. The method does not report that case itself, so callers check the result and
        // then use AssertRunning.
        for (int i = 0; i < 400 && f.Run.paused; i++)
        {
            // Sampled before the step, so the first entry is the state right after the resume
            // call, and the state after the lift is not recorded.
            seen.Add((f.CountDownText.text, f.Run.loading, f.CountDownPanel.activeSelf));
            Assert.False(f.Run.game);
            f.Step();
        }
        return seen;
    }

    /// <summary>
    /// Joins equal neighbouring texts into runs with a length, then compares the runs. Fifty
    /// samples of "3" become ("3", 50), which is one second at 0.02 second a step. A skipped
    /// number, a wrong order or a text that comes back later changes the list and fails.
    /// </summary>
    private static void AssertThreeOneSecondSteps(List<(string Text, bool Loading, bool Panel)> seen)
    {
        Assert.All(seen, s => Assert.True(s.Loading && s.Panel));
        var runs = new List<(string Text, int Steps)>();
        foreach (var s in seen)
        {
            if (runs.Count > 0 && runs[^1].Text == s.Text) runs[^1] = (s.Text, runs[^1].Steps + 1);
            else runs.Add((s.Text, 1));
        }
        Assert.Equal(new[] { ("3", 50), ("2", 50), ("1", 50) }, runs);
    }

    /// <summary>
    /// The full state after a lifted pause. The counter has to be back at −1, not merely past its
    /// last number, and the map and display have to run again along with the controller.
    /// </summary>
    private static void AssertRunning(RunFixture f)
    {
        Assert.True(f.Run.game);
        Assert.False(f.Run.paused);
        Assert.False(f.Run.loading);
        Assert.Equal(-1, f.Run.counter);
        Assert.False(f.CountDownPanel.activeSelf);
        Assert.True(f.Map.game);
        Assert.True(f.Map.t[2].lava);
        Assert.True(f.Display.gamestart);
    }

    [Theory]
    [InlineData(PauseKind.Menu)]
    [InlineData(PauseKind.Quit)]
    public void Resume_counts_three_two_one_a_second_each_then_runs(PauseKind kind)
    {
        var f = new RunFixture().Started();
        Pause(f, kind);
        // Some steps pass while paused, so the resume starts from a settled pause and not from the
        // same instant.
        f.Steps(3);

        f.Run.CallCoroutine();
        // The pause panel closes with the call itself, before any step, while the run stays paused
        // for the countdown.
        Assert.False(f.PausePanel.activeSelf);
        AssertThreeOneSecondSteps(RunCountdown(f));
        AssertRunning(f);

        // The flags alone don't prove that the run goes on, so one further step has to move the
        // vehicle.
        var at = f.VehicleObject.transform.position;
        f.Step();
        Assert.NotEqual(at, f.VehicleObject.transform.position);
    }

    [Fact]
    public void Resume_with_an_empty_tank_lifts_the_pause_at_once_and_the_run_stops_again()
    {
        var f = new RunFixture().Started();
        f.Run.PauseGame();
        // Emptied after the pause, so it is the resume that meets the empty tank. It then skips
        // the countdown and sets the run going within the call.
        f.Vehicle.fuel = 0f;

        f.Run.CallCoroutine();
        Assert.False(f.Run.paused);
        Assert.True(f.Run.game);
        Assert.False(f.CountDownPanel.activeSelf);
        Assert.True(f.Run.loading, "the lift leaves the trap flag as it was");

        // The lift does not refuse the empty tank; the run's own step finds it and stops the run.
        f.Step();
        Assert.False(f.Run.game);
    }

    [Fact]
    public void A_lift_without_a_pause_is_ignored()
    {
        var f = new RunFixture().Started();
        // Serves as a marker: a lift that took effect would switch the map back on.
        f.Map.game = false;
        f.Run.Pausereturn();
        Assert.False(f.Map.game);
    }

    [Fact]
    public void First_launch_holds_the_run_behind_the_tutorial_until_it_is_closed()
    {
        var f = new RunFixture(new RunOptions { FirstPlayThrough = 0 }).Started();
        // Ten steps without closing the tutorial show that the hold does not run out by itself and
        // that the stored mark stays 0.
        f.Steps(10);
        Assert.True(f.Run.paused);
        Assert.False(f.Run.game);
        Assert.True(f.TutorialPanel.activeSelf);
        Assert.Equal(0, f.Run.firstPlayThrough);

        // Closing the tutorial stores the mark and starts the countdown by itself, so no
        // CallCoroutine is needed here.
        f.Run.endTutorial();
        Assert.False(f.TutorialPanel.activeSelf);
        Assert.Equal(1, f.Store.GetInt(PrefKeys.firstPlayThrough));
        Assert.Equal(1, f.Run.firstPlayThrough);
        AssertThreeOneSecondSteps(RunCountdown(f));
        AssertRunning(f);
    }

    [Fact]
    public void Reset_tutorial_during_a_run_holds_it_at_the_next_step()
    {
        var f = new RunFixture().Started();
        // Only the stored mark is reset by this call; the controller acts on it in its next step.
        f.Run.resetTutorial();
        Assert.Equal(0, f.Store.GetInt(PrefKeys.firstPlayThrough));
        Assert.True(f.Run.game, "nothing happens before the next step");

        f.Step();
        Assert.True(f.Run.paused);
        Assert.True(f.TutorialPanel.activeSelf);
    }

    [Fact]
    public void Reset_tutorial_while_paused_keeps_the_pause_as_it_is()
    {
        var f = new RunFixture().Started();
        f.Run.PauseGame();
        // The mark is reset under an existing pause. The steps after it must not swap the pause
        // panel for the tutorial.
        f.Run.resetTutorial();
        f.Steps(5);
        Assert.True(f.PausePanel.activeSelf);
        Assert.False(f.TutorialPanel.activeSelf);
    }

    /// <summary>
    /// Gives a run that has just stopped for lack of fuel, along with the advertising double that
    /// the test scripts. The step is needed because the controller notices the empty tank only
    /// while stepping.
    /// </summary>
    private static (RunFixture F, ScriptedAdvertising Ads) OutOfFuel()
    {
        var ads = new ScriptedAdvertising();
        var f = new RunFixture(new RunOptions { Ads = ads }).Started();
        f.Vehicle.fuel = 0f;
        f.Vehicle.HP = 100f;
        f.Step();
        Assert.False(f.Run.game);
        return (f, ads);
    }

    [Theory]
    [InlineData(ShowResult.Failed, "The Ad was failed")]
    [InlineData(ShowResult.Skipped, "The Ad was skipped")]
    [InlineData(ShowResult.Finished, "The Ad was successfuly shown")]
    public void Second_life_advert_result_is_logged_and_ends_the_offer(ShowResult result, string line)
    {
        var (f, ads) = OutOfFuel();
        // Mode 0 asks for the second life and mode 1 for doubled coins; both end through the same
        // advertising double.
        f.Run.showAdd(0);
        Assert.Equal(new[] { "rewardedVideo" }, ads.Shown);
        // The advert holds the world's clock while it shows.
        long steps = f.World.Time.physicsStepCount;
        f.Steps(20);
        Assert.Equal(steps, f.World.Time.physicsStepCount);

        // The outcome is given while the clock is held, and the step after it lets the run deal
        // with it.
        ads.End(result);
        f.Step();

        Assert.Equal(new[] { line }, f.Log.Infos.Where(l => l.StartsWith("The Ad", StringComparison.Ordinal)));
        Assert.True(f.Display.watched);
        Assert.Equal(0f, f.Display.advtime);

        bool finished = result == ShowResult.Finished;
        Assert.Equal(finished, f.Run.hasSeenRewardedAd);
        if (finished)
        {
            // A second life fills half the tank but restores the hull completely.
            Assert.Equal(f.Vehicle.MaxFuel * 0.5f, f.Vehicle.fuel);
            Assert.Equal(f.Vehicle.MAXHP, f.Vehicle.HP);
            Assert.False(f.AdButton.activeSelf);
            Assert.False(f.GameOverScreen.activeSelf);
            Assert.False(f.AdvertPanel.activeSelf);
            Assert.True(f.CountDownPanel.activeSelf);
            // Counts the steps until the run is live again. The countdown takes about 150, and one
            // step has already passed since the advert ended, hence the small range. A run that
            // never restarts leaves n at 401, outside the range.
            int n = 0;
            while (!f.Run.game && n++ < 400) f.Step();
            Assert.InRange(n, 148, 151);
            Assert.False(f.Run.loading);
            Assert.True(f.Map.game);
            Assert.True(f.Display.gamestart);
        }
        else
        {
            // Longer than the 150 steps of a countdown, so one started by mistake would have set
            // the run going by now.
            f.Steps(200);
            Assert.False(f.Run.game);
            Assert.Equal(0f, f.Vehicle.fuel);
            Assert.True(f.AdButton.activeSelf);
            Assert.False(f.CountDownPanel.activeSelf);
        }
    }

    [Fact]
    public void Finished_double_coins_advert_doubles_once_and_hides_its_button()
    {
        var (f, ads) = OutOfFuel();
        // 30 coins must become 60; a second doubling during the 200 steps would show as 120.
        f.Display.matchcoins = 30;
        f.Run.showAdd(1);
        ads.End(ShowResult.Finished);
        f.Steps(200);

        Assert.Equal(60, f.Display.matchcoins);
        Assert.False(f.DoubleCoinsButton.activeSelf);
        // The two offers are independent: using up the coins offer leaves the second life
        // available.
        Assert.True(f.AdButton.activeSelf);
        Assert.False(f.Run.game);
        Assert.Equal(0f, f.Vehicle.fuel);
        Assert.False(f.CountDownPanel.activeSelf);
    }

    [Fact]
    public void An_advert_that_is_not_ready_is_not_shown_and_nothing_is_reported()
    {
        var (f, ads) = OutOfFuel();
        // Switched off only after the run has stopped, so the request itself meets an advert that
        // is not ready.
        ads.Ready = false;
        f.Run.showAdd(0);
        f.Steps(3);
        Assert.Empty(ads.Shown);
        Assert.DoesNotContain(f.Log.Infos, l => l.StartsWith("The Ad", StringComparison.Ordinal));
        Assert.False(f.Display.watched);
        Assert.Equal(0, f.Run.advmode);
    }

    [Fact]
    public void Run_start_puts_the_vehicle_back_and_refills_it()
    {
        var f = new RunFixture().Started();
        f.Steps(30);
        // From here on the state is spoiled on purpose, so that each value checked below has to
        // come from the run start and not from the fixture. Pause and time2 are set too, because
        // they must survive it.
        f.VehicleObject.transform.position = new Vector3(2f, 1.3f, -140f);
        f.Vehicle.fuel = 3f;
        f.Vehicle.HP = 5f;
        f.Run.hack = 2f;
        f.Run.game = false;
        f.Run.PauseGame();
        f.Run.time2 = 0.3f;

        f.Map.startmap();

        Assert.Equal(new Vector3(0f, 1.3f, 0f), f.VehicleObject.transform.position);
        // Compared as an angle with a small tolerance, since the components of a rotation may
        // differ by rounding.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 180, 0), f.VehicleObject.transform.rotation) < 1e-3f);
        Assert.Equal(f.Vehicle.MaxFuel, f.Vehicle.fuel);
        Assert.Equal(f.Vehicle.MAXHP, f.Vehicle.HP);
        Assert.Equal(0f, f.Run.hack);
        // The run start sets this flag even under a pause, so game and paused are both true here,
        // unlike after a pause request.
        Assert.True(f.Run.game);
        Assert.True(f.Run.paused, "a pause stays in force");
        Assert.True(f.Run.loading);
        Assert.Equal(0.3f, f.Run.time2);
    }

    [Fact]
    public void Main_menu_loads_the_menu_scene()
    {
        var f = new RunFixture().Started();
        f.Run.MainMenu();
        // The active scene is read one step after the request, which gives the load time to
        // happen.
        f.Step();
        Assert.Equal(Scenes.UiScene.Name, f.World.Scenes.ActiveScene);
    }
}
