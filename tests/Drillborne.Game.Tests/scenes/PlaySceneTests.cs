/*
 * Enters the play scene by way of the game's start scene, on an empty store, and checks how the
 * scene is wired, how the tutorial holds the first run, and what a finished run saves.
 * FreshStartIntoPlay does the shared setup and returns an autopilot, which steers nothing until a
 * test makes it the host's input. Results are read from the scene's tagged objects and from the
 * preference store.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class PlaySceneTests
{
    /// <summary>A fresh store started in the menu, which hands over to the play scene after one frame.</summary>
    private static (TestGame Game, Autopilot Pilot) FreshStartIntoPlay(int seed)
    {
        var game = new TestGame(seed: seed).Start(GameApp.StartScene);
        Assert.Equal(Scenes.DeformtestScene.Name, game.World.Scenes.ActiveScene);
        var pilot = new Autopilot(game.World, seed);
        return (game, pilot);
    }

    /// <summary>
    /// Looks the controller up by tag on every call, so a polling condition reads the current one.
    /// </summary>
    private static Drillmovement Run(World world) => world.FindWithTag(Tags.Player)!.GetComponent<Drillmovement>()!;

    [Fact]
    public void The_play_scene_takes_the_global_vehicle_and_holds_the_first_run_behind_the_tutorial()
    {
        var (game, _) = FreshStartIntoPlay(3);
        var world = game.World;
        game.Host.Frames(3);

        var run = Run(world);
        var global = world.FindWithTag(Tags.Globel)!.GetComponent<UpgradeParts>()!;
        // It must be the same object, not an equal one, so that a change made through the global
        // object reaches the run.
        Assert.Same(global.vehicle, run.vehicle);
        Assert.NotNull(world.FindWithTag(Tags.MapsG)?.GetComponent<Resourcegenerte>());
        Assert.NotNull(world.FindWithTag(Tags.Engine)?.GetComponent<UI_vfx_from_to>());
        Assert.NotNull(world.MainCamera?.GetComponent<MouseBehaviour>());

        Assert.True(run.paused);
        Assert.False(run.game);
        Assert.True(run.tutorialPanel!.activeInHierarchy);
        Assert.DoesNotContain(game.Log.Lines, l => l.Error);

        // Ending the tutorial saves the flag and hides the panel at once, but the run goes live
        // later, hence the wait of up to 300 frames.
        run.endTutorial();
        Assert.Equal(1, game.Store.GetInt(PrefKeys.firstPlayThrough));
        Assert.False(run.tutorialPanel.activeInHierarchy);
        Assert.True(game.Host.RunUntil(() => run.game && !run.paused, 60 * 5));
    }

    [Fact]
    public void Sliders_a_later_run_needs_do_not_lie_under_the_display()
    {
        var (game, _) = FreshStartIntoPlay(3);
        var display = game.World.FindWithTag(Tags.Engine)!;
        var ui = display.GetComponent<UI_vfx_from_to>()!;
        var combo = game.World.FindWithTag(Tags.Player)!.GetComponent<Combo>()!;
        // A child is inactive in the hierarchy while its parent is, so a slider under the display
        // would vanish whenever that object was hidden.
        foreach (var slider in new[] { ui.fuelbar!, combo.combobar! })
            Assert.False(slider.transform.IsChildOf(display.transform), slider.name);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    public void An_autopilot_run_ends_on_the_result_screen_and_books_its_coins_and_depth(int seed)
    {
        var (game, pilot) = FreshStartIntoPlay(seed);
        game.Host.Input = pilot;
        var store = game.Store;

        // The limit is 28,800 frames, eight minutes at 60 a second; the wait ends as soon as the
        // pilot counts one booked run.
        Assert.True(game.Host.RunUntil(() => pilot.BookedRuns >= 1, 60 * 60 * 8), "no result screen within eight minutes of play");

        var display = game.World.FindWithTag(Tags.Engine)!.GetComponent<UI_vfx_from_to>()!;
        Assert.True(display.endui!.activeInHierarchy);
        Assert.Equal(1, store.GetInt(PrefKeys.firstPlayThrough));
        Assert.True(store.GetInt(PrefKeys.DrilledDepth) > 0, "DrilledDepth");
        Assert.True(store.GetInt(PrefKeys.MeterReach) > 0, "MeterReach");
        Assert.True(store.GetInt(PrefKeys.Mined) > 0, "Mined");
        Assert.True(store.GetInt(PrefKeys.TotalCoins) > 0, "Total-coins");
        Assert.True(store.GetInt(PrefKeys.Gold) > 0, "Gold");
        // The store began empty and one run has been booked, so the balance and the lifetime total
        // must still agree.
        Assert.Equal(store.GetInt(PrefKeys.TotalCoins), store.GetInt(PrefKeys.Gold));
        Assert.DoesNotContain(game.Log.Lines, l => l.Error);

        // The new-run control starts the next run in the same scene.
        Assert.True(game.Host.RunUntil(() => !display.endui.activeInHierarchy && Run(game.World).game, 60 * 5));
    }
}
