/*
 * Checks the loading sequence at three depths. Bare builds a manager with stand-alone tips, bar
 * and cover; one test steps its iterator by hand, and another lets the host run it in frame time
 * until the play scene is active. The last test starts it from the real menu with a click and also
 * checks layout and the back key. The stored tip index links one loading to the next: a step reads
 * it, advances it and writes it back.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The loading sequence: its tips in turn across loadings, its bar, its cover and the play scene after it.</summary>
public sealed class LoadingScreenTests
{
    /// <summary>A manager alone in a world, with <paramref name="tipCount"/> tips and a bar.</summary>
    private static (TestGame Game, UIManager Manager, Text[] Tips) Bare(int tipCount, int storedTip)
    {
        var game = new TestGame();
        game.Store.SetInt(PrefKeys.firstPlayThrough, 1);
        game.Store.SetInt(PrefKeys.tips, storedTip);
        var manager = game.World.Create("Manager").AddComponent<UIManager>();
        var tips = new Text[tipCount];
        for (int i = 0; i < tipCount; i++)
        {
            tips[i] = game.World.Create("Tip " + i).AddComponent<Text>();
            // Just the stored tip starts active, as if an earlier loading had left it on screen,
            // so the first step has a tip to hide.
            tips[i].gameObject.SetActive(i == storedTip);
        }
        manager.tips = [.. tips];
        manager.loadbar = game.World.Create("Bar").AddComponent<Slider>();
        manager.cover = game.World.Create("Cover");
        manager.cover.SetActive(false);
        game.Host.Frame();
        return (game, manager, tips);
    }

    /// <summary>
    /// Assert.Single fails on no match as well as on several, so the returned index also proves
    /// that exactly one tip is showing.
    /// </summary>
    private static int Shown(Text[] tips) => Assert.Single(Enumerable.Range(0, tips.Length), i => tips[i].gameObject.activeSelf);

    [Theory]
    // tips, stored tip, steps of the sequence, tip shown after each step
    [InlineData(3, 2, 2, new[] { 0, 1 })]
    [InlineData(3, 0, 3, new[] { 1, 2, 0 })]
    [InlineData(6, 5, 3, new[] { 0, 1, 2 })]
    [InlineData(1, 0, 2, new[] { 0, 0 })]
    public void Each_step_hides_the_last_tip_shows_the_next_and_stores_it(int tipCount, int stored, int steps, int[] shown)
    {
        var (game, manager, tips) = Bare(tipCount, stored);
        // The iterator is advanced directly, without host frames, so its waits take no time. With
        // 3 tips and stored tip 2, the steps show (2 + 1) % 3 = 0 and then 1.
        var sequence = manager.fakeloading(steps);
        for (int step = 0; step < steps; step++)
        {
            Assert.True(sequence.MoveNext());
            Assert.Equal(shown[step], Shown(tips));
            Assert.Equal(shown[step], game.Store.GetInt(PrefKeys.tips));
        }
        // The cover stays hidden through the tip steps; it takes one more MoveNext to show it and
        // fill the bar.
        Assert.False(manager.cover!.activeSelf);
        Assert.True(sequence.MoveNext()); // the cover's wait
        Assert.True(manager.cover.activeSelf);
        Assert.Equal(1f, manager.loadbar!.value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Loading_lasts_six_to_nine_seconds_with_a_growing_bar_then_loads_the_play_scene(int seed)
    {
        var (game, manager, _) = Bare(3, 0);
        // Seeding comes before the loading starts, so whatever the sequence draws from the world's
        // random source repeats for each row.
        game.World.Random.Reseed(seed);
        manager.LoadPlayScene();
        float last = -1f, seconds = 0f;
        // The 12-second limit, 720 frames of 1/60 s, ends the loop if the play scene never comes;
        // the scene check below then fails.
        while (game.World.Scenes.ActiveScene != "Deformtest" && seconds < 12f)
        {
            game.Host.Frame();
            seconds += 1f / 60f;
            // The bar belongs to the menu side, so it is no longer read once the play scene is
            // active.
            if (game.World.Scenes.ActiveScene == "Deformtest") break;
            Assert.True(manager.loadbar!.value >= last, "the bar went back");
            last = manager.loadbar.value;
        }
        Assert.Equal("Deformtest", game.World.Scenes.ActiveScene);
        // The upper bound leaves 0.2 s, or 12 frames, above nine seconds for the scene change.
        Assert.InRange(seconds, 6f, 9.2f);
        Assert.True(last > 0.95f);
    }

    [Fact]
    public void The_menus_play_control_shows_the_loading_screen_and_tips_go_on_where_the_last_loading_stopped()
    {
        var s = new MenuStage();
        var m = s.Manager;
        // From stored tip 4 the first step, taken within the click, shows and stores tip 5. Later
        // steps wrap past the last tip, so the loading ends on 0 or 1 depending on how many steps
        // it took.
        s.Store.SetInt(PrefKeys.tips, 4);
        Assert.False(m.fakeload!.activeSelf);
        s.Click(s.World.FindAll<Button>().Single(b => b.method == nameof(UIManager.LoadPlayScene)));
        Assert.True(m.loading);
        Assert.True(m.fakeload.activeInHierarchy);
        Assert.Equal(5, s.Store.GetInt(PrefKeys.tips));
        Assert.True(m.tips[5]!.gameObject.activeInHierarchy);
        // The tip reads inside its box under the bar, wherever the column placed the box.
        var (tipMin, tipSize) = m.tips[5]!.ScreenRect;
        var (boxMin, boxSize) = ((Widget)m.tips[5]!.transform.parent!.gameObject.GetComponent<Panel>()!).ScreenRect;
        Assert.InRange(tipMin.X + tipSize.X / 2, boxMin.X, boxMin.X + boxSize.X);
        Assert.InRange(tipMin.Y + tipSize.Y / 2, boxMin.Y, boxMin.Y + boxSize.Y);
        // Screen Y grows upwards: the box's top edge, boxMin.Y + boxSize.Y, must be lower than the
        // bar's bottom edge.
        Assert.True(boxMin.Y + boxSize.Y < m.loadbar!.ScreenRect.Min.Y, "the tip box is not under the bar");
        // The back key cannot leave the loading screen.
        s.Game.Input.Back();
        s.Frames();
        Assert.True(m.fakeload.activeInHierarchy);
        // Ten seconds outlast the longest loading that the timing test allows.
        s.Seconds(10f);
        Assert.Equal("Deformtest", s.World.Scenes.ActiveScene);
        Assert.Contains(s.Store.GetInt(PrefKeys.tips), new[] { 0, 1 });
    }
}
