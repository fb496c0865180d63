/*
 * Starts the play scene directly, without passing through the menu, and checks that it supplies
 * what a run needs. The first test follows the global object that holds the vehicle through a
 * change of scene; the second takes focus away from a live run. Both store firstPlayThrough as 1,
 * because otherwise the tutorial would hold the run.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class DirectPlayStartTests
{
    [Fact]
    public void The_play_scene_entered_directly_builds_the_global_vehicle_from_the_saved_progress()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        var game = new TestGame(store).Start(Scenes.DeformtestScene.Name);
        game.Host.Frames(2);

        Assert.DoesNotContain(game.Log.Lines, l => l.Error);
        Assert.Equal(1, store.GetInt(PrefKeys.New));
        var run = game.World.FindWithTag(Tags.Player)!.GetComponent<Drillmovement>()!;
        var global = game.World.FindWithTag(Tags.Globel)!;
        Assert.True(global.KeptAcrossLoads);
        // The run must share the workshop's vehicle object, not an equal copy.
        Assert.Same(global.GetComponent<UpgradeParts>()!.vehicle, run.vehicle);
        Assert.True(run.game);

        // Going back to the menu keeps that one global object.
        game.World.Scenes.Load(Scenes.UiScene.Name);
        game.Host.Frames(2);
        // A menu that built its own global object would leave two here.
        Assert.Single(game.World.FindAllWithTag(Tags.Globel));
    }

    [Fact]
    public void Losing_focus_pauses_a_live_run_and_never_stacks_pauses()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        var game = new TestGame(store).Start(Scenes.DeformtestScene.Name);
        game.Host.Frames(5);
        var run = game.World.FindWithTag(Tags.Player)!.GetComponent<Drillmovement>()!;
        Assert.True(run.game);

        game.World.SetFocus(false);
        Assert.True(run.paused);
        Assert.True(run.pausePanel!.activeInHierarchy);

        game.World.SetFocus(true);
        // Focus returned and was lost again while paused; the run must still be held.
        game.World.SetFocus(false);
        Assert.True(run.paused);
        Assert.False(run.game);
    }
}
