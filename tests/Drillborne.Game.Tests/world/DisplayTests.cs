/*
 * Drives the heads-up display through a DisplayRig and checks its labels, continue offer, result
 * booking, coin flights, fades and restart. Each test has its own rig, whose constructor has
 * already run one frame; the test then sets fuel, depth or coins by hand, takes steps of 0.02 s
 * and reads the widgets, the store and the copies made from templates. An empty tank opens the
 * offer, its running out leads to the result, which books coins and depth, and allreset or a fade
 * leads on from there. Coins meant for the booking must therefore be set before RunDryToResult.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class DisplayTests
{
    private const int OfferSteps = 250;   // five seconds of 0.02 s steps

    /// <summary>
    /// The first empty step already takes its 0.02 s, so the label starts at 4 and not 5. After 61
    /// steps 5 - 1.22 = 3.78 is cut to 3. At 250 steps the offer must still be open.
    /// </summary>
    [Theory]
    [InlineData(1, "4")]     // 4.98 s left
    [InlineData(61, "3")]    // 3.78 s left
    [InlineData(220, "0")]   // 0.6 s left
    [InlineData(250, "0")]   // the sliver that single precision leaves of the five seconds
    public void The_continue_offer_counts_down_whole_seconds_from_the_first_empty_step(int emptySteps, string shown)
    {
        var rig = new DisplayRig();
        rig.Vehicle.fuel = 0f;

        rig.Steps(emptySteps);

        Assert.True(rig.Offer.activeSelf);
        Assert.Equal(shown, rig.Countdown.text);
        // The map stops as soon as the offer opens, not only when the result shows.
        Assert.False(rig.Map.game);
        Assert.False(rig.EndUi.activeSelf);
        Assert.False(rig.Display.watched);
    }

    [Fact]
    public void An_offer_that_runs_out_leads_to_the_result_after_five_seconds()
    {
        var rig = new DisplayRig();

        int steps = rig.RunDryToResult();

        // Taking 0.02 off 5 in single precision leaves a sliver after 250 steps, worth one step more.
        Assert.InRange(steps, OfferSteps, OfferSteps + 1);
        Assert.False(rig.Offer.activeSelf);
        Assert.True(rig.Display.watched);
        Assert.False(rig.Display.gamestart);
        Assert.Equal("0", rig.Countdown.text);
        // Exactly zero: the last step takes more than the sliver that was left, and the remainder
        // must not stay negative.
        Assert.Equal(0f, rig.Display.advtime);
        Assert.False(rig.Map.game);
    }

    [Fact]
    public void After_a_continue_the_next_empty_tank_goes_to_the_result_in_the_same_step_without_a_second_offer()
    {
        // The rig leaves advPanel unset; this test gives the controller the offer panel, which has
        // to be closed after the advert.
        var rig = new DisplayRig(build: r => r.Controller.advPanel = r.Offer);
        rig.Vehicle.fuel = 0f;
        rig.Step();
        Assert.True(rig.Offer.activeSelf);

        // The second-life advert is watched to the end: half a tank after the 3-2-1 countdown.
        rig.Controller.advmode = 0;
        // The handler picks the reward by advmode, so the mode is set first: 0 here for the second
        // life, 1 for double coins in a later test.
        rig.Controller.HandleShowResult(ShowResult.Finished);
        // Four seconds, enough for the 3-2-1 countdown to end and play to resume.
        rig.Steps(200);
        Assert.True(rig.Vehicle.fuel > 0f);
        Assert.False(rig.Offer.activeSelf);
        Assert.False(rig.EndUi.activeSelf);
        Assert.True(rig.Display.gamestart);

        rig.Vehicle.fuel = 0f;
        rig.Step();

        Assert.True(rig.EndUi.activeSelf);
        Assert.False(rig.Offer.activeSelf);
        Assert.Equal("0", rig.Countdown.text);
    }

    /// <summary>
    /// The cap applies to Gold alone: 999,989 + 50 would be 1,000,039 and is held at 999,999, while
    /// the same booking takes TotalCoins from 7,000 to 7,050.
    /// </summary>
    [Theory]
    [InlineData(999_989, 50, 999_999)]      // ten below the cap: the rest is lost
    [InlineData(1_000, 50, 1_050)]
    [InlineData(1_200_000, 0, 999_999)]     // above the cap already when read
    public void The_result_books_the_coins_with_gold_capped_and_the_lifetime_count_in_full(int gold, int coins, int expectedGold)
    {
        var rig = new DisplayRig(savedGold: gold, savedTotalCoins: 7_000);
        rig.Display.matchcoins = coins;

        rig.RunDryToResult();

        Assert.Equal(expectedGold, rig.Store.GetInt(PrefKeys.Gold));
        Assert.Equal(expectedGold, rig.Display.Money);
        Assert.Equal(7_000 + coins, rig.Store.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(coins.ToString(), rig.ResultCoins.text);
    }

    /// <summary>
    /// Depth is the negated z with its fraction dropped, so both 0.4 and -0.9 give 0 and no minus
    /// sign appears.
    /// </summary>
    [Theory]
    [InlineData(-45.7f, "45M", 45)]
    [InlineData(0.4f, "0M", 0)]
    [InlineData(-0.9f, "0M", 0)]
    [InlineData(-300f, "300M", 300)]
    public void Depth_is_shown_booked_and_kept_as_best_in_whole_metres_truncated_toward_zero(float z, string shown, int metres)
    {
        var rig = new DisplayRig(savedDepth: 1_000);
        rig.AtZ(z);

        rig.RunDryToResult();

        Assert.Equal(shown, rig.Meter.text);
        Assert.Equal(shown, rig.Meter2.text);
        // Added once, in the result step, although the car stands at this depth for some 250
        // steps: 1,000 + 45 = 1,045. The depth_total field keeps the sum that was loaded.
        Assert.Equal(1_000 + metres, rig.Store.GetInt(PrefKeys.DrilledDepth));
        Assert.Equal(1_000, rig.Display.depth_total);
        Assert.Equal(metres, rig.Store.GetInt(PrefKeys.MeterReach));
    }

    [Fact]
    public void The_best_depth_is_only_raised()
    {
        // Written from the build callback, so the best depth is in the store before the display
        // goes through its first frame.
        var rig = new DisplayRig(build: r => r.Store.SetInt(PrefKeys.MeterReach, 120));
        rig.AtZ(-80f);
        rig.Step();
        Assert.Equal(120, rig.Store.GetInt(PrefKeys.MeterReach));

        // Deeper than the stored 120, so one step raises it; 130.5 is kept as 130.
        rig.AtZ(-130.5f);
        rig.Step();
        Assert.Equal(130, rig.Store.GetInt(PrefKeys.MeterReach));
    }

    /// <summary>
    /// The fuel and depth labels are formatted only when the number or the label's text changed: over steps
    /// that keep the numbers, change them, and write other texts into the labels from elsewhere (also the
    /// same text in a string of its own), each label must show the step's number again after every step.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_labels_show_the_steps_numbers_whatever_was_written_into_them(int seed)
    {
        var rig = new DisplayRig();
        var random = new Random(seed);
        rig.Vehicle.MaxFuel = 100f;
        float z = -10f;
        for (int k = 0; k < 120; k++)
        {
            // Draws 4 and 5 change nothing, which gives steps where numbers and labels both stay
            // as they were.
            switch (random.Next(6))
            {
                case 0: z -= (float)random.NextDouble() * 3f; break;
                // The new string has equal characters but is another object, so a check by
                // reference and one by value see different things; the label must come out right
                // either way.
                case 1: rig.FuelText.text = random.Next(2) == 0 ? "?" : new string(rig.FuelText.text.AsSpan()); break;
                case 2: rig.Meter.text = random.Next(2) == 0 ? "0M" : new string(rig.Meter.text.AsSpan()); break;
                case 3: rig.Vehicle.fuel = random.Next(10, 100); break;
            }
            rig.AtZ(z);
            // Taken before the step, because the fuel label shows the bar's value from the step
            // before.
            float before = rig.FuelBar.value;
            float max = rig.Vehicle.MaxFuel;
            rig.Step();

            Assert.Equal(((int)(before * 100f / max)).ToString(), rig.FuelText.text);
            // The cast drops the fraction before the sign is turned: -12.7 becomes -12 and shows
            // as 12M.
            Assert.Equal((-(int)z).ToString() + "M", rig.Meter.text);
            Assert.Equal(rig.Meter.text, rig.Meter2.text);
        }
    }

    /// <summary>
    /// The old bar value is measured against the new maximum: 37.5 * 100 / 50 = 75, and 33.3 gives
    /// 66.6, cut to 66. In the last row 80 is first limited to 50, hence 100.
    /// </summary>
    [Theory]
    [InlineData(100f, 37.5f, 50f, "75")]
    [InlineData(50f, 33.3f, 50f, "66")]
    [InlineData(100f, 80f, 50f, "100")]   // the bar limits the previous value to the new maximum
    public void The_percentage_shows_the_previous_steps_bar_value_against_the_new_maximum(float firstMax, float firstFuel, float max, string shown)
    {
        var rig = new DisplayRig();
        rig.Vehicle.MaxFuel = firstMax;
        rig.Vehicle.fuel = firstFuel;
        rig.Step();

        // Maximum and fuel change in one step, which pins the order: the new maximum is applied,
        // the label is worked out, and only then does the bar take the value 10.
        rig.Vehicle.MaxFuel = max;
        rig.Vehicle.fuel = 10f;
        rig.Step();

        Assert.Equal(shown, rig.FuelText.text);
        Assert.Equal(max, rig.FuelBar.maxValue);
        Assert.Equal(10f, rig.FuelBar.value);
    }

    [Fact]
    public void The_double_coins_bonus_books_the_coins_again_and_shows_twice_the_run()
    {
        var rig = new DisplayRig(savedGold: 100, savedTotalCoins: 500);
        rig.Display.matchcoins = 40;
        rig.RunDryToResult();

        // The run controller's finished double-coins advert.
        rig.Controller.advmode = 1;
        rig.Controller.HandleShowResult(ShowResult.Finished);

        Assert.Equal("80", rig.ResultCoins.text);
        // The result booked 40 on top of 100, and the advert books the same 40 again, giving 180;
        // TotalCoins likewise goes from 500 over 540 to 580.
        Assert.Equal(180, rig.Store.GetInt(PrefKeys.Gold));
        Assert.Equal(580, rig.Store.GetInt(PrefKeys.TotalCoins));
        Assert.Equal("180", rig.CoinText.text);
        Assert.Equal(100f, rig.Display.coin);

        // In the next run the first count writes the counter again.
        rig.Display.allreset();
        // The coin field stayed at 100 through both bookings, so this payout makes the counter
        // read 100 + 25 = 125.
        rig.Display.Fromto(rig.Icon, new Vector3(0, 0.5f, -4), 25, 1);
        rig.Steps(30);
        Assert.Equal("125", rig.CoinText.text);
        Assert.Equal(25, rig.Display.matchcoins);
    }

    [Fact]
    public void A_payout_of_two_flights_makes_two_icons_and_counts_the_full_amount_twice()
    {
        var rig = new DisplayRig(savedGold: 1_000);
        var camera = rig.World.MainCamera!;
        var pos = new Vector3(1.5f, 0.5f, -4f);
        float goalHeight = rig.Target.transform.position.Y;

        // The first flight leaves within this call, before any step; the second follows 0.1 s
        // later, the rig's rate.
        rig.Display.Fromto(rig.Icon, pos, 25, 2);

        var first = rig.CopiesOf(rig.Icon).Single();
        Assert.Same(rig.Origin.transform, first.transform.parent);
        Assert.Equal("+ 25", first.GetComponentInChildren<Text>()!.text);

        // A flight takes 0.3 s, or 15 steps, and its icon goes at 0.4 s, so step 16 falls in the
        // short span where the icon rests on its destination.
        rig.Steps(16);   // 0.32 s: the first flight has arrived, its copies are still there
        Assert.Equal(rig.Destination.transform.position, first.transform.position);
        var effects = rig.CopiesOf(rig.Effect);
        Assert.Equal(2, effects.Count);
        Assert.All(effects, e => Assert.Same(rig.Target.transform, e.transform.parent));
        Assert.Equal(rig.Target.transform.position, effects[0].transform.position);

        rig.Steps(24);   // 0.8 s: both counted

        // The icons are gone by now, so their starting points are read from the log that the
        // probes on the copies filled.
        var icons = rig.Starts.Entries.Where(e => e.Name == rig.Icon.name).Select(e => e.Position).ToArray();
        var raised = camera.WorldToScreenPoint(new Vector3(pos.X, goalHeight, pos.Z));
        var screen = camera.WorldToScreenPoint(pos);
        // The first icon starts at the screen point of the coin itself, the second at that of the
        // coin raised to the goal's height; both are shifted by 2 in y.
        Assert.Equal(new[] { screen + new Vector3(0, 2, 0), raised + new Vector3(0, 2, 0) }, icons);
        var effectStarts = rig.Starts.Entries.Where(e => e.Name == rig.Effect.name).Select(e => e.Position);
        Assert.All(effectStarts, p => Assert.Equal(new Vector3(pos.X, goalHeight, pos.Z), p));

        Assert.Equal(50, rig.Display.matchcoins);
        Assert.Equal(1_050f, rig.Display.coin);
        Assert.Equal("1050", rig.CoinText.text);
        var sounds = rig.CopiesOf(rig.CoinSound.gameObject);
        Assert.Equal(2, sounds.Count);
        Assert.All(sounds, s => Assert.Same(rig.Origin.transform, s.transform.parent));
        Assert.Empty(rig.CopiesOf(rig.Icon));   // gone 0.4 s after each launch
    }

    /// <summary>
    /// At half speed the 0.3 s flight still needs 15 steps, but the count needs 30. After 16 steps
    /// the icon has arrived with nothing counted; after 36 steps, 0.36 s of game time, the coins
    /// are in.
    /// </summary>
    [Fact]
    public void Flights_keep_their_pace_when_the_game_is_slowed_while_the_counts_follow_the_game_clock()
    {
        var rig = new DisplayRig();
        rig.World.Time.timeScale = 0.5f;

        rig.Display.Fromto(rig.Icon, new Vector3(0, 0.5f, -4), 10, 1);
        var icon = rig.CopiesOf(rig.Icon).Single();
        rig.Steps(16);   // 0.32 s of host time, 0.16 s of game time

        Assert.Equal(rig.Destination.transform.position, icon.transform.position);
        Assert.Equal(0, rig.Display.matchcoins);

        rig.Steps(20);
        Assert.Equal(10, rig.Display.matchcoins);
    }

    [Fact]
    public void The_result_step_drops_coins_in_flight_and_removes_the_sliders_under_the_display()
    {
        // Filled in by the build callback, which runs inside the rig's constructor, so both are
        // set before the steps below use them.
        Slider mineBar = null!, hiddenBar = null!;
        var rig = new DisplayRig(savedGold: 10, build: r =>
        {
            mineBar = r.World.Create("MineBar", r.Display.transform).AddComponent<Slider>();
            var holder = r.World.Create("Nested", r.Display.transform);
            r.World.Create("NestedBar", holder.transform).AddComponent<Slider>();
            hiddenBar = r.World.Create("BarTemplate", r.Display.transform).AddComponent<Slider>();
            hiddenBar.gameObject.SetActive(false);
        });
        rig.Vehicle.fuel = 0f;
        // Stops ten steps short of the offer's end. A flight launched now would land at about step
        // 255, after the result step at 250 or 251.
        rig.Steps(OfferSteps - 10);

        rig.Display.Fromto(rig.Icon, new Vector3(0, 0.5f, -4), 30, 1);   // would land 0.3 s later
        while (!rig.EndUi.activeSelf) rig.Step();

        // The two are MineBar and NestedBar, so the search goes below direct children. It passes
        // over the inactive slider, and the fuel bar escapes because it is not under the display.
        Assert.Equal(2, rig.Display.proslist.Length);
        Assert.Contains(mineBar, rig.Display.proslist);
        Assert.False(mineBar.gameObject.Exists());
        Assert.DoesNotContain(rig.World.Objects, o => o.name == "NestedBar");
        Assert.True(hiddenBar.gameObject.Exists());
        Assert.True(rig.FuelBar.gameObject.Exists());

        // Waits 1.2 s, well past the landing time, to show that the coins are dropped and not
        // merely late.
        rig.Steps(60);
        Assert.Equal(0, rig.Display.matchcoins);
        Assert.Equal(10f, rig.Display.coin);
        Assert.Equal("10", rig.CoinText.text);
        Assert.Equal(10, rig.Store.GetInt(PrefKeys.Gold));
        Assert.Equal(0, rig.Store.GetInt(PrefKeys.TotalCoins));
        Assert.Empty(rig.CopiesOf(rig.CoinSound.gameObject));
    }

    [Theory]
    [InlineData(0, 1, false)]   // a new run; the menu request during the fade is ignored
    [InlineData(1, 0, true)]    // back to the menu; the new-run request is ignored
    public void A_second_fade_request_during_a_fade_is_ignored(int first, int second, bool toMenu)
    {
        var rig = new DisplayRig();
        rig.RunDryToResult();
        Assert.True(rig.Reveal.activeSelf);

        rig.Display.blackin(first);
        Assert.True(rig.Cover.activeSelf);
        Assert.False(rig.Reveal.activeSelf);
        rig.Steps(10);
        // Comes 0.2 s into the fade and asks for the opposite outcome, so the final state tells
        // which request was obeyed.
        rig.Display.blackin(second);
        rig.Steps(45);   // 1.1 s after the first request

        Assert.Equal(toMenu ? Scenes.UiScene.Name : "", rig.World.Scenes.ActiveScene);
        if (!toMenu)
        {
            Assert.False(rig.Display.bl);
            Assert.False(rig.EndUi.activeSelf);
            Assert.True(rig.Reveal.activeSelf);
            Assert.False(rig.Cover.activeSelf);
        }
    }

    [Fact]
    public void A_new_run_restarts_the_map_the_vehicle_the_offer_and_the_camera()
    {
        var rig = new DisplayRig();
        rig.Display.matchcoins = 12;
        rig.AtZ(-80f);
        rig.RunDryToResult();
        // Moved far away so that only the restart can bring the camera back: no frame runs between
        // allreset and the checks, which leaves the follower no time to move it.
        rig.Camera.transform.position = new Vector3(5, 50, -200);

        rig.Display.allreset();

        Assert.True(rig.Map.game);
        Assert.Equal(new Vector3(0, 1, 0), rig.Player.transform.position);
        Assert.Equal(rig.Vehicle.MaxFuel, rig.Vehicle.fuel);
        Assert.Equal(new Vector3(0, 32, -7), rig.Camera.transform.position);
        Assert.False(rig.EndUi.activeSelf);
        Assert.Equal((0, false, true, 5f, false, false),
            (rig.Display.matchcoins, rig.Display.lifeadv, rig.Display.gamestart, rig.Display.advtime, rig.Display.watched, rig.Display.bl));

        // The new run has its own continue offer.
        rig.Vehicle.fuel = 0f;
        // One step opens the offer again, since lifeadv was cleared, and the refilled five seconds
        // show as 4 after their first 0.02 s.
        rig.Step();
        Assert.True(rig.Offer.activeSelf);
        Assert.Equal("4", rig.Countdown.text);
    }

    /// <summary>
    /// The rig's particles run 0.5 s and live up to 0.7 s, so the copy is due to go at 1.2 s, step
    /// 60. The checks at steps 55 and 61 leave a margin on both sides.
    /// </summary>
    [Fact]
    public void The_tap_effect_lasts_its_particles_duration_plus_their_longest_life()
    {
        var rig = new DisplayRig();

        rig.Display.Spawnclikcdvfx();
        var copy = rig.CopiesOf(rig.Tap).Single();
        Assert.Same(rig.Origin.transform, copy.transform.parent);
        Assert.Equal(rig.Origin.transform.position, copy.transform.position);

        rig.Steps(55);   // 1.1 s of the 1.2 s
        Assert.True(copy.Exists());
        rig.Steps(6);
        Assert.False(copy.Exists());
    }

    /// <summary>
    /// No step is taken here: the frame run by the rig's constructor must be enough to load the
    /// gold and start the brightening.
    /// </summary>
    [Fact]
    public void Creation_shows_the_saved_gold_on_the_counter_and_brightens_the_screen()
    {
        var rig = new DisplayRig(savedGold: 1_250);

        Assert.Equal(1_250, rig.Display.Money);
        Assert.Equal("1250", rig.CoinText.text);
        Assert.True(rig.Reveal.activeSelf);
        Assert.False(rig.Cover.activeSelf);
    }
}
