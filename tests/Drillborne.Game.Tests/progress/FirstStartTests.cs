using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class FirstStartTests
{
    [Fact]
    public void Fresh_store_gets_the_starting_progress_when_the_menu_scene_starts()
    {
        var game = new TestGame().Start(GameApp.StartScene);
        var s = game.Store;

        Assert.Equal(1, s.GetInt(PrefKeys.New));
        foreach (var key in new[] { PrefKeys.DrillLevel, PrefKeys.BodyLevel, PrefKeys.EngineLevel, PrefKeys.FuelLevel })
            Assert.Equal("10000", s.GetString(key));
        foreach (var key in new[] { PrefKeys.PartsDrill, PrefKeys.PartsBody, PrefKeys.PartsEngine, PrefKeys.PartsFuel, PrefKeys.Gold, PrefKeys.Gems })
        {
            Assert.True(s.HasKey(key), key);
            Assert.Equal(0, s.GetInt(key));
        }
        // Keys the block leaves alone start from their absent value.
        foreach (var key in new[] { PrefKeys.TotalCoins, PrefKeys.Mined, PrefKeys.Mines, PrefKeys.sec, PrefKeys.times,
                     PrefKeys.firstPlayThrough, PrefKeys.firstWorkShopPlayThrough, PrefKeys.firstLabPlayThrough, PrefKeys.achieveLabPlayThrough, PrefKeys.SeenTut })
            Assert.False(s.HasKey(key), key);
    }

    [Fact]
    public void The_block_writes_its_keys_once_in_a_fixed_order()
    {
        var store = new RecordingStore();
        Assert.True(FirstStart.Apply(store));
        Assert.Equal(new[]
        {
            "New", "DrillLevel", "BodyLevel", "EngineLevel", "FuelLevel",
            "PartsDrill", "PartsBody", "PartsEngine", "PartsFuel", "Gold", "Gems",
            "Achievement_1", "Achievement_2", "Achievement_3", "Achievement_4",
            "DrilledDepth", "MeterReach", "Totalmine", "Unlock", "CoinsMachine", "Rocket", "GemFarming",
        }, store.Writes);

        store.Writes.Clear();
        Assert.False(FirstStart.Apply(store));
        Assert.Empty(store.Writes);
    }

    [Fact]
    public void A_store_that_holds_New_is_never_reset_by_starting_the_menu_again()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.New, 1);
        store.SetInt(PrefKeys.Gold, 4321);
        store.SetString(PrefKeys.DrillLevel, "35210");
        store.SetInt(PrefKeys.PartsBody, 3);
        store.SetInt(PrefKeys.Rocket, 2);

        var game = new TestGame(store).Start(GameApp.StartScene);
        game.World.Scenes.Load(GameApp.StartScene);
        game.Host.Frames(2);

        Assert.Equal(4321, store.GetInt(PrefKeys.Gold));
        Assert.Equal("35210", store.GetString(PrefKeys.DrillLevel));
        Assert.Equal(3, store.GetInt(PrefKeys.PartsBody));
        Assert.Equal(2, store.GetInt(PrefKeys.Rocket));
        Assert.False(store.HasKey(PrefKeys.BodyLevel));
    }
}
