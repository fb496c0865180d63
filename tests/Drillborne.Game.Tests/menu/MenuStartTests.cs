/*
 * Checks what the menu does with saved progress when its scene starts: it builds a vehicle, hands
 * it to a tagged object that outlives scene loads, and goes on to the tutorial run if that has not
 * been played. Expected builds a reference vehicle from the same models and level strings, and
 * AssertStats compares it with the one found on the object's UpgradeParts. The remaining tests
 * load the menu again, add a second manager, and run two worlds at once, to hold the rule of one
 * global object and one manager per world.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class MenuStartTests
{
    /// <summary>
    /// Loaded once for the class; Expected takes the parts of each reference vehicle from it.
    /// </summary>
    private static readonly PartCatalog Catalog = PartCatalog.Load();

    /// <summary>
    /// Destroyed objects can still be in the world's list, so they are filtered out before the
    /// tests count what is left.
    /// </summary>
    private static List<GameObject> GlobalObjects(World world) =>
        world.Objects.Where(o => !o.IsDestroyed && o.CompareTag(Tags.Globel)).ToList();

    /// <summary>The stats a vehicle of these models and levels must have, by the vehicle's own formulas.</summary>
    private static Vehicle Expected(int[] models, string[] levels)
    {
        var parts = new List<VehicleP>();
        // This world exists just to hold the part objects; it has its own store and log, so
        // nothing leaks into the game under test.
        var world = new World(new WorldServices { Log = new CaptureLog(), Store = new MemoryPreferenceStore() });
        // The enum's values serve as indexes into both arrays, so models and levels must be in its
        // order: drill, body, engine, fuel.
        foreach (Vparts kind in Enum.GetValues<Vparts>())
        {
            int m = models[(int)kind];
            var p = Catalog.AddPart(world.Create("part"), kind, m);
            // A level string has one digit per model. For "12000" and model 1 the character is
            // '2', and '2' - '0' gives level 2.
            p.upgradelevel = levels[(int)kind][m] - '0';
            parts.Add(p);
        }
        var v = new Vehicle { vparts = parts.ToArray() };
        // Stats come from the vehicle's own calls, not from written numbers. A changed formula
        // therefore moves both sides, and what the comparison really checks is that the right
        // models and levels were read.
        v.setvalue();
        v.returnabilty();
        v.fuelbouns();
        return v;
    }

    private static void AssertStats(Vehicle expected, Vehicle actual)
    {
        Assert.Equal(expected.drilldamage, actual.drilldamage, 4);
        Assert.Equal(expected.MAXHP, actual.MAXHP, 4);
        Assert.Equal(expected.HP, actual.HP, 4);
        Assert.Equal(expected.speed, actual.speed, 4);
        Assert.Equal(expected.MaxFuel, actual.MaxFuel, 4);
        Assert.Equal(expected.fuel, actual.fuel, 4);
        Assert.Equal(expected.abilitycount, actual.abilitycount);
    }

    /// <summary>
    /// Null levels and models mean that no progress is written at all, leaving the menu to fill in
    /// its first-start values.
    /// </summary>
    public static TheoryData<string, string[], int[], int, int, string> Stores => new()
    {
        // name, level strings (drill, body, engine, fuel), chosen models, firstPlayThrough, Unlock, scene after one frame
        { "fresh store", null!, null!, 0, 0, "Deformtest" },
        { "seasoned store", new[] { "55000", "12000", "10300", "10055" }, new[] { 1, 1, 2, 4 }, 1, 4, "UI" },
        { "tutorial not seen yet", new[] { "30000", "10000", "10000", "15000" }, new[] { 0, 0, 0, 1 }, 0, 1, "Deformtest" },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_menu_builds_the_vehicle_from_the_saved_progress_and_hands_it_to_one_kept_global_object(
        string name, string[]? levels, int[]? models, int firstPlayThrough, int unlock, string sceneAfterOneFrame)
    {
        var store = new MemoryPreferenceStore();
        if (levels is not null)
        {
            store.SetInt(PrefKeys.New, 1);
            store.SetString(PrefKeys.DrillLevel, levels[0]);
            store.SetString(PrefKeys.BodyLevel, levels[1]);
            store.SetString(PrefKeys.EngineLevel, levels[2]);
            store.SetString(PrefKeys.FuelLevel, levels[3]);
            store.SetInt(PrefKeys.PartsDrill, models![0]);
            store.SetInt(PrefKeys.PartsBody, models[1]);
            store.SetInt(PrefKeys.PartsEngine, models[2]);
            store.SetInt(PrefKeys.PartsFuel, models[3]);
            // A deliberately stale count that the menu must replace. In each row the expected
            // value equals the number of 5s in the level strings: 2 + 0 + 0 + 2 = 4 for the
            // seasoned store.
            store.SetInt(PrefKeys.Unlock, 17);
        }
        store.SetInt(PrefKeys.firstPlayThrough, firstPlayThrough);

        var game = new TestGame(store);
        // LoadNow switches scene at once, so the menu can be seen as active before the first
        // frame, where an unplayed tutorial sends the game on.
        game.World.Scenes.LoadNow(GameApp.StartScene);
        Assert.Equal(GameApp.StartScene, game.World.Scenes.ActiveScene);
        game.Host.Frame();

        Assert.Equal(1, store.GetInt(PrefKeys.New));
        var global = Assert.Single(GlobalObjects(game.World));
        Assert.True(global.KeptAcrossLoads, name);
        var vehicle = global.GetComponent<UpgradeParts>()!.vehicle;
        // A fresh store is expected to give model 0 of each kind, with FirstLevels as its level
        // string.
        AssertStats(Expected(models ?? new int[4], levels ?? Enumerable.Repeat(PrefKeys.FirstLevels, 4).ToArray()), vehicle);
        Assert.Equal(unlock, store.GetInt(PrefKeys.Unlock));
        Assert.Equal(sceneAfterOneFrame, game.World.Scenes.ActiveScene);
        Assert.Equal(60, game.World.Screen.targetFrameRate);
        Assert.True(game.World.Screen.neverSleep);
    }

    [Fact]
    public void A_second_load_of_the_menu_keeps_the_one_global_object_and_hands_it_the_new_vehicle()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        var game = new TestGame(store).Start(GameApp.StartScene);
        var global = Assert.Single(GlobalObjects(game.World));
        var first = global.GetComponent<UpgradeParts>()!.vehicle;

        // The player now owns and fits body model 2.
        store.SetString(PrefKeys.BodyLevel, "10100");
        store.SetInt(PrefKeys.PartsBody, 2);
        game.World.Scenes.Load(GameApp.StartScene);
        game.Host.Frames(2);

        Assert.Same(global, Assert.Single(GlobalObjects(game.World)));
        var second = global.GetComponent<UpgradeParts>()!.vehicle;
        Assert.NotSame(first, second);
        // Just the body differs from a fresh start; the other three kinds keep model 0 and the
        // first-start levels.
        AssertStats(Expected(new[] { 0, 2, 0, 0 }, new[] { "10000", "10100", "10000", "10000" }), second);
        Assert.DoesNotContain(game.Log.Lines, l => l.Error);
    }

    [Fact]
    public void A_second_menu_manager_in_the_same_scene_removes_its_own_object()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        var game = new TestGame(store).Start(GameApp.StartScene);
        var live = UIManager._instance(game.World);
        Assert.NotNull(live);

        var extra = game.World.Create("Second Manager");
        extra.AddComponent<UIManager>();
        game.Host.Frame();

        // The whole object goes, not just the extra component, and the first manager remains the
        // world's instance.
        Assert.False(extra.Exists());
        Assert.Same(live, UIManager._instance(game.World));
    }

    [Fact]
    public void Worlds_side_by_side_each_make_their_own_global_object()
    {
        // Both games are alive together. A global object held in static state would be shared, and
        // one of the two worlds would come up without its own.
        var a = new TestGame().Start(GameApp.StartScene);
        var b = new TestGame().Start(GameApp.StartScene);
        Assert.Single(GlobalObjects(a.World));
        Assert.Single(GlobalObjects(b.World));
    }
}
