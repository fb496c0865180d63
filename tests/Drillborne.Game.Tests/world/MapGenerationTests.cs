using System.Globalization;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// Exact draws for the map generator: the budget (range 11..17) and the trap draws r (range 0..100) come
/// from the test; mine indices take their lowest value and float draws the middle of their range. Every
/// request is logged as "i min max" or "f min max".
/// </summary>
internal sealed class ScriptedDraws : IMapDraws
{
    public int Budget = 11;
    public Queue<int> R = new();
    /// <summary>The r used once the queue is empty: no chance step succeeds.</summary>
    public int RestR = 99;
    public List<string> Log { get; } = new();

    public ScriptedDraws WithR(params int[] r)
    {
        R = new Queue<int>(r);
        return this;
    }

    public int Range(int min, int maxExclusive)
    {
        Log.Add($"i {min} {maxExclusive}");
        if (min == 11 && maxExclusive == 17) return Budget;
        if (min == 0 && maxExclusive == 100) return R.Count > 0 ? R.Dequeue() : RestR;
        return min;
    }

    public float Range(float min, float max)
    {
        Log.Add(string.Create(CultureInfo.InvariantCulture, $"f {min} {max}"));
        return (min + max) / 2f;
    }
}

/// <summary>
/// A play-scene stand-in for the map: a vehicle (tag Player) that the test moves, and the generator (tag
/// MapsG) equipped by <see cref="MapTemplates"/> from the shipped content or from given kinds.
/// </summary>
internal sealed class MapRig
{
    public MapRig(IReadOnlyList<MineKind>? mines = null, IReadOnlyList<TrapKind>? traps = null, ScriptedDraws? draws = null)
    {
        Game = new TestGame();
        var world = World;
        var shipped = MapContent.Load();
        world.BeginBuild();
        Player = world.Create("vehicle");
        Player.tag = Tags.Player;
        Holder = world.Create("templates");
        Holder.SetActive(false);
        SegmentRoot = world.Create("ground").transform;
        var gen = world.Create("map");
        gen.tag = Tags.MapsG;
        Map = gen.AddComponent<Resourcegenerte>();
        Map.player = Player.transform;
        Map.parent = SegmentRoot;
        MapTemplates.Equip(world, Map, Holder.transform, new MapContent(mines ?? shipped.Mines, traps ?? shipped.Traps));
        world.EndBuild();
        Draws = draws ?? new ScriptedDraws();
        Map.Draws = Draws;
        // The first frame runs the generator's start: a fresh map.
        Game.Host.Frame();
    }

    public TestGame Game { get; }
    public World World => Game.World;
    public GameObject Player { get; }
    public GameObject Holder { get; }
    public Transform SegmentRoot { get; }
    public Resourcegenerte Map { get; }
    public ScriptedDraws Draws { get; }

    public void MoveTo(float depth) => Player.transform.position = new Vector3(0, 1, -depth);

    public void Frame() => Game.Host.Frame();

    /// <summary>Builds the segment at <paramref name="met"/> with the given accumulators and returns it.</summary>
    public GameObject Build(float met, int[]? creator = null)
    {
        if (creator is not null) Map.creator = (int[])creator.Clone();
        Map.StartSequence(Map.newmap(met));
        return Map.maps[^1];
    }

    public static List<T> Under<T>(GameObject segment) where T : Component =>
        segment.GetComponentsInChildren<T>(includeInactive: true);

    public static int[] TrapCounts(GameObject segment)
    {
        var counts = new int[4];
        foreach (var trap in Under<Trap>(segment)) counts[(int)trap.traptype]++;
        return counts;
    }

    public static MineKind Kind(string name, float val, float min = 0, float max = 10000, float height = 1.2f) =>
        new(name, 10, 1, val, min, max, height, new MapLook(ShapeKind.Cube, Colour.White, Vector3.One, "icon_" + name));
}

public class MapGenerationTests
{
    private static float DepthOf(GameObject segment) => -segment.transform.position.Z;

    [Fact]
    public void A_new_map_holds_segments_at_0_and_50_with_fresh_accumulators()
    {
        var rig = new MapRig();

        Assert.Equal(new[] { 0f, 50f }, rig.Map.maps.Select(DepthOf));
        Assert.All(rig.Map.maps, s => Assert.Equal(rig.SegmentRoot, s.transform.parent));
        Assert.Equal(50f, rig.Map.metercount);
        Assert.Equal(new[] { 200, 100, 100, 100 }, rig.Map.creator);
        Assert.True(rig.Map.game);
        // The shallow segments hold mines and no traps.
        Assert.All(rig.Map.maps, s => Assert.NotEmpty(MapRig.Under<Mine>(s)));
        Assert.All(rig.Map.maps, s => Assert.Empty(MapRig.Under<Trap>(s)));
    }

    // Trap table: depth, the four draws r, accumulators before, traps placed per kind, accumulators after.
    [Theory]
    // At 400 and shallower nothing happens, not even the band increments, whatever the draws.
    [InlineData(400f, new[] { 0, 0, 0, 0 }, new[] { 400, 300, 150, 300 }, new[] { 0, 0, 0, 0 }, new[] { 400, 300, 150, 300 })]
    // The first trap step from fresh accumulators: kind 0 (250 ≥ 150), kind 1 (starts at 100, r 0 ≤ 10), kind 2
    // (chance 0, still succeeds on r 0); kind 3's 100 is below its minimum.
    [InlineData(450f, new[] { 0, 0, 0, 0 }, new[] { 200, 100, 100, 100 }, new[] { 1, 1, 1, 0 }, new[] { 0, 0, 0, 100 })]
    [InlineData(450f, new[] { 15, 10, 1, 0 }, new[] { 200, 100, 100, 100 }, new[] { 1, 1, 0, 0 }, new[] { 0, 0, 100, 100 })]
    [InlineData(450f, new[] { 16, 11, 1, 0 }, new[] { 200, 100, 100, 100 }, new[] { 0, 0, 0, 0 }, new[] { 250, 100, 100, 100 })]
    // A succeeding chance does nothing below the kind's minimum.
    [InlineData(450f, new[] { 0, 0, 1, 0 }, new[] { 50, 40, 0, 0 }, new[] { 0, 0, 0, 0 }, new[] { 100, 40, 0, 0 })]
    // 800 still belongs to the first band (kind 2's chance 0), 850 to the second (chance 20).
    [InlineData(800f, new[] { 99, 99, 1, 99 }, new[] { 0, 0, 0, 0 }, new[] { 0, 0, 0, 0 }, new[] { 50, 0, 0, 0 })]
    [InlineData(850f, new[] { 99, 99, 1, 99 }, new[] { 0, 0, 0, 0 }, new[] { 0, 0, 1, 0 }, new[] { 50, 30, 0, 0 })]
    // Sure steps: 400, 300, 150 and 300 after the band's increments place one trap each and clear the entry.
    [InlineData(850f, new[] { 99, 99, 99, 99 }, new[] { 350, 270, 120, 0 }, new[] { 1, 1, 1, 0 }, new[] { 0, 0, 0, 0 })]
    [InlineData(1850f, new[] { 99, 99, 99, 99 }, new[] { 0, 0, 0, 270 }, new[] { 0, 0, 0, 1 }, new[] { 50, 50, 30, 0 })]
    [InlineData(1850f, new[] { 99, 99, 99, 15 }, new[] { 0, 0, 0, 120 }, new[] { 0, 0, 0, 1 }, new[] { 50, 50, 30, 0 })]
    // A chance step that places and clears leaves nothing for the sure step.
    [InlineData(850f, new[] { 0, 99, 99, 99 }, new[] { 360, 0, 0, 0 }, new[] { 1, 0, 0, 0 }, new[] { 0, 30, 30, 0 })]
    // Second copies: kind 1 needs r ≥ 23 (reachable from 5000 m on, chance 25), kind 2 r ≥ 26 (from 2500 m on, chance 30).
    [InlineData(5050f, new[] { 99, 23, 26, 99 }, new[] { 0, 100, 0, 0 }, new[] { 0, 2, 2, 0 }, new[] { 50, 0, 0, 70 })]
    [InlineData(5050f, new[] { 99, 22, 25, 99 }, new[] { 0, 100, 0, 0 }, new[] { 0, 1, 1, 0 }, new[] { 50, 0, 0, 70 })]
    [InlineData(2550f, new[] { 99, 22, 26, 99 }, new[] { 0, 100, 0, 0 }, new[] { 0, 1, 2, 0 }, new[] { 50, 0, 0, 30 })]
    [InlineData(2500f, new[] { 99, 18, 20, 99 }, new[] { 0, 100, 0, 0 }, new[] { 0, 1, 1, 0 }, new[] { 50, 0, 0, 30 })]
    [InlineData(7050f, new[] { 99, 30, 45, 99 }, new[] { 0, 100, 0, 0 }, new[] { 0, 2, 2, 0 }, new[] { 50, 0, 0, 90 })]
    public void Traps_follow_the_depth_table(float met, int[] r, int[] before, int[] placed, int[] after)
    {
        var rig = new MapRig();
        rig.Draws.WithR(r);

        var segment = rig.Build(met, before);

        Assert.Equal(placed, MapRig.TrapCounts(segment));
        Assert.Equal(after, rig.Map.creator);
        Assert.All(MapRig.Under<Trap>(segment), trap => Assert.True(trap.gameObject.activeSelf, "trap copies are shown"));
    }

    // Deeper than 5000 m the chance step's explosive and lava copies burn harder; sure-step copies and
    // copies at 5000 m or shallower keep the template's fuel.
    [Theory]
    [InlineData(5050f, new[] { 99, 0, 0, 99 }, new[] { 0, 100, 0, 0 }, true)]
    [InlineData(5000f, new[] { 99, 0, 0, 99 }, new[] { 0, 100, 0, 0 }, false)]
    [InlineData(5050f, new[] { 99, 99, 99, 99 }, new[] { 0, 250, 70, 0 }, false)]
    public void Chance_step_copies_deeper_than_5000_carry_the_harsh_fuel(float met, int[] r, int[] before, bool harsh)
    {
        var rig = new MapRig();
        rig.Draws.WithR(r);
        float explosiveTemplate = rig.Map.t[1].fuel, lavaTemplate = rig.Map.t[2].fuel;
        Assert.NotEqual(-30f, explosiveTemplate);
        Assert.NotEqual(-3.5f, lavaTemplate);

        var traps = MapRig.Under<Trap>(rig.Build(met, before));

        var explosive = Assert.Single(traps, x => x.traptype == Traptype.explodegas);
        var lava = Assert.Single(traps, x => x.traptype == Traptype.lava);
        Assert.Equal(harsh ? -30f : explosiveTemplate, explosive.fuel);
        Assert.Equal(harsh ? -3.5f : lavaTemplate, lava.fuel);
        // The templates themselves are never changed.
        Assert.Equal(explosiveTemplate, rig.Map.t[1].fuel);
        Assert.Equal(lavaTemplate, rig.Map.t[2].fuel);
    }

    [Theory]
    [InlineData(5f, 11, 2)]     // 11 → 6 → 1
    [InlineData(1f, 16, 15)]    // down to 1
    [InlineData(2f, 11, 5)]     // 11 → 9 → 7 → 5 → 3 → 1
    [InlineData(20f, 16, 1)]    // the loop runs at least once
    public void The_mine_loop_spends_the_budget(float val, int budget, int mines)
    {
        var rig = new MapRig(mines: new[] { MapRig.Kind("only", val) });
        rig.Draws.Budget = budget;

        var segment = rig.Build(100f);

        Assert.Equal(mines, MapRig.Under<Mine>(segment).Count);
    }

    // A band [100, 200]: chosen on either bound, not outside; a segment no kind covers gets no mines and
    // draws no budget.
    [Theory]
    [InlineData(100f, new[] { "a", "b" })]
    [InlineData(150f, new[] { "a", "b" })]
    [InlineData(200f, new[] { "a", "b" })]
    [InlineData(250f, new[] { "b" })]
    [InlineData(50f, new string[0])]
    [InlineData(350f, new string[0])]
    public void Mine_templates_are_chosen_by_their_inclusive_band(float met, string[] eligible)
    {
        var rig = new MapRig(mines: new[] { MapRig.Kind("a", 2, 100, 200), MapRig.Kind("b", 2, 100, 300) });

        Assert.Equal(eligible.Select(e => "Mine " + e), rig.Map.searchlist(met).Select(g => g.name));
        rig.Draws.Log.Clear();
        var segment = rig.Build(met);
        Assert.Equal(eligible.Length == 0 ? 0 : 5, MapRig.Under<Mine>(segment).Count);
        Assert.Equal(eligible.Length > 0, rig.Draws.Log.Contains("i 11 17"));
    }

    [Fact]
    public void Draws_come_budget_then_per_mine_then_per_trap_kind()
    {
        var rig = new MapRig(mines: new[] { MapRig.Kind("only", 5) });
        rig.Draws.WithR(0, 99, 0, 99);
        rig.Draws.Log.Clear();

        rig.Build(450f);

        string[] mine = { "i 0 1", "f -8 8", "f -22 22", "f 0 360" };
        Assert.Equal(
            new[] { "i 11 17" }
                .Concat(mine).Concat(mine)
                .Concat(new[] { "i 0 100", "f -7 7", "f -22 22", "f 0 360" })   // kind 0 places one
                .Concat(new[] { "i 0 100" })                                     // kind 1 misses
                .Concat(new[] { "i 0 100", "f -6.5 6.5", "f -22 22", "f 0 360" }) // kind 2, narrower
                .Concat(new[] { "i 0 100" }),                                    // kind 3 below its minimum
            rig.Draws.Log);
    }

    [Fact]
    public void Copies_stand_where_the_templates_say_under_their_segment()
    {
        var traps = MapContent.Load().Traps.Select((t, k) => t with { Height = 1f + k }).ToArray();
        var rig = new MapRig(mines: new[] { MapRig.Kind("only", 20, height: 2.5f) }, traps: traps);
        rig.Draws.WithR(0, 0, 0, 0);

        var segment = rig.Build(1850f, new[] { 200, 100, 0, 150 });

        var mine = Assert.Single(MapRig.Under<Mine>(segment));
        Assert.Equal(Tags.Mine, mine.gameObject.tag);
        Assert.Equal(segment.transform, mine.transform.parent);
        Assert.Equal(new Vector3(0f, 2.5f, -1850f), mine.transform.position);
        Assert.True(Quaternion.Dot(Rotations.Euler(-90, 0, 180), mine.transform.rotation) > 0.9999f);
        Assert.Equal(mine.hp, mine.maxhp);   // a live copy: its creation has run

        var placed = MapRig.Under<Trap>(segment);
        Assert.Equal(new[] { 1, 1, 1, 1 }, MapRig.TrapCounts(segment));
        foreach (var trap in placed)
        {
            Assert.Equal(segment.transform, trap.transform.parent);
            // The gas cloud sits at the fuel pickup's height.
            float height = trap.traptype == Traptype.gas ? 1f : 1f + (int)trap.traptype;
            Assert.Equal(new Vector3(0f, height, -1850f), trap.transform.position);
            Assert.True(Quaternion.Dot(Rotations.Euler(0, 180, 0), trap.transform.rotation) > 0.9999f);
            Assert.Null(trap.player);
        }
    }

    [Fact]
    public void Segments_follow_the_vehicle_one_change_a_frame_and_at_most_three_alive()
    {
        var rig = new MapRig();
        var seen = new HashSet<GameObject>(rig.Map.maps);
        var dropped = new List<GameObject>();
        float depth = 0f;

        // Steady driving, then a jump far ahead that the map has to catch up with one segment a frame.
        for (int frame = 0; frame < 600; frame++)
        {
            depth = frame < 400 ? depth + 2f : 2000f;
            var before = rig.Map.maps.ToList();
            float meterBefore = rig.Map.meter;
            rig.MoveTo(depth);
            rig.Frame();
            var now = rig.Map.maps;

            Assert.InRange(now.Except(before).Count(), 0, 1);
            Assert.InRange(before.Except(now).Count(), 0, 1);
            Assert.InRange(now.Count, 1, 3);
            foreach (var gone in before.Except(now))
            {
                // Dropped only once the vehicle (as of the frame before) is more than 50 m beyond its centre.
                Assert.True(meterBefore - 50f > DepthOf(gone), $"segment {DepthOf(gone)} dropped at {meterBefore}");
                dropped.Add(gone);
            }
            foreach (var s in now) Assert.True(seen.Add(s) || before.Contains(s), "a segment is never reused");
        }

        Assert.Equal(2000f, rig.Map.metercount);
        Assert.Equal(new[] { 1950f, 2000f }, rig.Map.maps.Select(DepthOf));
        // Dropped segments and their contents are destroyed, never kept for reuse.
        Assert.All(dropped, s => Assert.False(s.Exists()));
        Assert.Equal(rig.Map.maps.Count, rig.World.Objects.Count(o => o.Exists() && o.name == "Plane" && o != rig.Map.Plane));
        Assert.Equal(rig.Map.maps.Sum(s => MapRig.Under<Mine>(s).Count), rig.World.FindAllWithTag(Tags.Mine).Count);
    }

    [Fact]
    public void A_halted_map_stays_put_and_a_restart_begins_again_from_the_surface()
    {
        var rig = new MapRig();
        rig.MoveTo(300f);
        for (int i = 0; i < 10; i++) rig.Frame();
        var old = rig.Map.maps.ToList();

        rig.Map.game = false;
        rig.MoveTo(900f);
        for (int i = 0; i < 10; i++) rig.Frame();
        Assert.Equal(old, rig.Map.maps);
        Assert.Equal(300f, rig.Map.meter);

        rig.Map.creator = new[] { 5, 5, 5, 5 };
        rig.Map.startmap();
        Assert.All(old, s => Assert.False(s.Exists()));
        Assert.Equal(new[] { 0f, 50f }, rig.Map.maps.Select(DepthOf));
        Assert.Equal(new[] { 200, 100, 100, 100 }, rig.Map.creator);
        Assert.Equal(0f, rig.Map.meter);
        Assert.True(rig.Map.game);
    }

    [Theory]
    [InlineData(0, 12.9f, 12)]
    [InlineData(100, 50f, 100)]
    [InlineData(100, 100.7f, 100)]
    [InlineData(100, 101.2f, 101)]
    public void The_best_depth_is_only_raised_in_whole_metres(int saved, float meter, int expected)
    {
        var rig = new MapRig();
        rig.Game.Store.SetInt(PrefKeys.MeterReach, saved);
        rig.Map.meter = meter;

        rig.Map.endgame();

        Assert.Equal(expected, rig.Game.Store.GetInt(PrefKeys.MeterReach));
        Assert.False(rig.Map.game);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1000f, 0.3f)]
    [InlineData(8000f, 1f)]   // the gradient's end holds below 3333 m
    public void The_ground_is_tinted_by_the_depth_of_the_frame_before(float depth, float position)
    {
        var rig = new MapRig();
        rig.MoveTo(depth);
        rig.Frame();   // the depth is read at the end of this frame
        rig.Frame();   // and tints in this one

        var material = rig.Map.meshmate!;
        var expected = rig.Map.matercolor!.Evaluate(position);
        var actual = material.GetColor("_BaseColor");
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 1e-4f, $"{actual} is not {expected}");
        var renderer = rig.Map.maps[0].GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(material, renderer.material);
    }
}
