using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The scenes build from the content the host handed in, on every visit, instead of the files beside the program.</summary>
public class GameContentTests
{
    [Fact]
    public void Every_visit_of_the_play_and_menu_scenes_builds_from_the_content_handed_in()
    {
        var shipped = GameContent.Load();
        // A designer's content with a single mine kind: the shipped files hold several.
        Assert.True(shipped.Map.Mines.Count > 1);
        var oneKind = new MapContent(shipped.Map.Mines.Take(1).ToList(), shipped.Map.Traps, shipped.Map.BreakLabel);
        var content = new GameContent(shipped.Parts, oneKind, shipped.Achievements);
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        var game = new TestGame(store);
        GameContent.Use(game.World, content);

        game.Start(Scenes.DeformtestScene.Name);
        game.Host.Frames(2);
        Assert.Equal(["Mine " + shipped.Map.Mines[0].Name], MineKinds(game.World));

        game.World.Scenes.Load(Scenes.UiScene.Name);
        game.Host.Frames(2);
        game.World.Scenes.Load(Scenes.DeformtestScene.Name);
        game.Host.Frames(2);
        Assert.Equal(["Mine " + shipped.Map.Mines[0].Name], MineKinds(game.World));
        Assert.Same(content, GameContent.Of(game.World));
        Assert.DoesNotContain(game.Log.Lines, l => l.Error);
    }

    private static string[] MineKinds(World world) => world.MapGenerator()!.n.Select(m => m.gameObject.name).Distinct().ToArray();
}
