namespace Drillborne.Game.Tests;

/// <summary>The autopilot's whole loop: a run, the result, the menu, the loading screen, the next run.</summary>
public sealed class AutopilotLoopTests
{
    [Fact]
    public void After_a_result_the_autopilot_goes_through_the_menu_and_the_loading_screen_into_the_next_run()
    {
        var game = new TestGame(seed: 3);
        game.Store.SetInt(PrefKeys.firstPlayThrough, 1);
        game.Start(GameApp.StartScene);
        var pilot = new Autopilot(game.World, 3) { PlaysTheLoop = true };
        game.Host.Input = pilot;

        var scenes = new List<string>();
        bool sawLoading = false;
        for (int frame = 0; frame < 60 * 60 * 8 && pilot.BookedRuns < 2; frame++)
        {
            game.Host.Frame();
            var scene = game.World.Scenes.ActiveScene;
            if (scenes.Count == 0 || scenes[^1] != scene) scenes.Add(scene);
            if (UIManager._instance(game.World) is { loading: true }) sawLoading = true;
        }

        Assert.Equal(2, pilot.BookedRuns);
        Assert.Equal(new[] { "UI", "Deformtest", "UI", "Deformtest" }, scenes);
        Assert.True(sawLoading);
        Assert.Equal(2, pilot.Progress.Rows.Count);
        Assert.All(pilot.Progress.Rows, r => Assert.True(r.Depth > 100 && r.CoinsEarned > 0));
        var (first, second) = (pilot.Progress.Rows[0], pilot.Progress.Rows[1]);
        Assert.Equal(first.CoinsEarned, first.Bank);
        // The first run's coins bought something in the workshop, fitted at once, and the next run drove it.
        Assert.NotEmpty(first.Bought);
        Assert.Contains(new[] { PrefKeys.DrillLevel, PrefKeys.BodyLevel, PrefKeys.EngineLevel, PrefKeys.FuelLevel }, k => game.Store.GetString(k) != PrefKeys.FirstLevels);
        Assert.True(second.Bank >= second.CoinsEarned);
        Assert.DoesNotContain(game.Log.Lines, l => l.Error);
    }
}
