/*
 * Binds four keys in a store, starts the play scene on it and checks that the tutorial panel's
 * texts show those keys.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The run tutorial names the keys the player has bound, not the defaults.</summary>
public sealed class TutorialKeysTests
{
    [Fact]
    public void The_run_tutorial_names_the_bound_keys()
    {
        var store = new MemoryPreferenceStore();
        // The bindings are saved before the scene starts, so the tutorial finds them when it
        // opens.
        KeyBindings.Bind(store, KeyBindings.SteerLeft, "J");
        KeyBindings.Bind(store, KeyBindings.SteerRight, "L");
        KeyBindings.Bind(store, KeyBindings.Tap, "K");
        KeyBindings.Bind(store, KeyBindings.Pause, "Q");
        var game = new TestGame(store).Start(Scenes.DeformtestScene.Name);
        game.Host.Frames(3);

        var run = game.World.FindWithTag(Tags.Player)!.GetComponent<Drillmovement>()!;
        Assert.True(run.tutorialPanel!.activeInHierarchy);
        var lines = run.tutorialPanel.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(lines, l => l.Contains("J/L"));
        // The spaces keep a K inside a word from matching.
        Assert.Contains(lines, l => l.Contains(" K "));
        Assert.Contains(lines, l => l.Contains("Q or Esc"));
        // A remaining brace would mean a placeholder was never filled in.
        Assert.DoesNotContain(lines, l => l.Contains('{') || l.Contains("Space") || l.Contains("Left/Right"));
    }
}
