using System.Runtime.CompilerServices;
using System.Collections;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>Where the map generator takes its random draws: the game's random source in play, exact values in tests.</summary>
internal interface IMapDraws
{
    /// <summary>An integer from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    float Range(float min, float max);
}

/// <summary>The game's own random source as the generator's draws.</summary>
internal sealed class WorldDraws(GameRandom random) : IMapDraws
{
    public int Range(int min, int maxExclusive) => random.Range(min, maxExclusive);
    public float Range(float min, float max) => random.Range(min, max);
}

#pragma warning disable CS8981, IDE1006 // the classes keep the names the scene data uses
/// <summary>
/// The map generator (tag MapsG). It lays ground segments 50 m apart in front of the vehicle, fills each
/// new one with mines chosen by depth and with traps that grow in number with depth, drops the segments the
/// vehicle has left behind, tints the ground by depth and books the deepest point reached. Segments and
/// their contents are copied from templates and freed by destroying them; nothing is pooled.
/// </summary>
public sealed class Resourcegenerte : Behaviour
#pragma warning restore CS8981, IDE1006
{
    /// <summary>Distance between consecutive segment centres.</summary>
    public const float SegmentSpacing = 50f;
    /// <summary>No traps in segments at this depth or shallower.</summary>
    public const float TrapsBelow = 400f;

    /// <summary>The vehicle, with the run controller and the combo meter.</summary>
    public Transform? player;
    /// <summary>The object under which segments are made.</summary>
    public Transform? parent;
    /// <summary>One ground segment.</summary>
    public GameObject? Plane;
    /// <summary>Holder whose children carry the mine templates.</summary>
    public GameObject? resourcess;
    /// <summary>Mine templates, gathered at creation from the children of <see cref="resourcess"/>.</summary>
    public Mine[] n = Array.Empty<Mine>();
    /// <summary>Trap templates, from the Trap components among the generator's own children; t[2] is the lava trap.</summary>
    public Trap[] t = Array.Empty<Trap>();
    /// <summary>Live segments, oldest first.</summary>
    public List<GameObject> maps = new();
    /// <summary>The vehicle's depth, refreshed each frame while the map runs.</summary>
    public float meter;
    /// <summary>Depth of the newest segment.</summary>
    public float metercount;
    /// <summary>The map advances only while this is set.</summary>
    public bool game = true;
    /// <summary>One trap accumulator per trap kind (at least four).</summary>
    public int[] creator = new int[4];
    /// <summary>The ground material shared by all segments; its colour follows the depth.</summary>
    public Material? meshmate;
    /// <summary>Ground colour by depth; spans the first 3333 m.</summary>
    public Gradient? matercolor;

    // Depth bands of the trap table: the band holds depths above the previous bound up to and including its own.
    // Each row: bound, increments of the four accumulators, chances of the four kinds (a draw r of 0..99
    // succeeds when r <= chance).
    private static readonly (float UpTo, int[] Add, int[] Chance)[] TrapBands =
    {
        (800f,                    new[] { 50, 0, 0, 0 },    new[] { 15, 10, 0, 0 }),
        (1600f,                   new[] { 50, 30, 30, 0 },  new[] { 15, 10, 20, 0 }),
        (1800f,                   new[] { 50, 50, 30, 0 },  new[] { 15, 18, 20, 0 }),
        (2500f,                   new[] { 50, 50, 30, 30 }, new[] { 15, 18, 20, 15 }),
        (3000f,                   new[] { 50, 50, 50, 30 }, new[] { 15, 22, 30, 15 }),
        (5000f,                   new[] { 50, 50, 65, 50 }, new[] { 18, 22, 30, 20 }),
        (7000f,                   new[] { 50, 50, 80, 70 }, new[] { 18, 25, 30, 25 }),
        (float.PositiveInfinity,  new[] { 50, 50, 100, 90 }, new[] { 15, 30, 45, 25 }),
    };

    /// <summary>Deeper than this, chance-placed explosive and lava copies get the harsher fuel values below.</summary>
    private const float HarshBelow = 5000f;
    private const float HarshExplosiveFuel = -30f;
    private const float HarshLavaFuel = -3.5f;

    private IMapDraws? _draws;

    /// <summary>The generator's random draws; the game's random source unless a test feeds its own.</summary>
    internal IMapDraws Draws
    {
        get => _draws ??= new WorldDraws(Random);
        set => _draws = value;
    }

    protected override void OnCreate()
    {
        var mines = new List<Mine>();
        if (resourcess is not null)
        {
            var holder = resourcess.transform;
            for (int i = 0; i < holder.childCount; i++)
                if (holder.GetChild(i).gameObject.GetComponent<Mine>() is { } mine) mines.Add(mine);
        }
        n = mines.ToArray();

        var traps = new List<Trap>();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.GetComponent<Trap>() is { } trap) traps.Add(trap);
        t = traps.ToArray();
    }

    // The run controller's start refills its vehicle; the map's first Reset must come after it, so the
    // map starts at the generator's start rather than at its creation.
    protected override void OnStart() => startmap();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        if (!game) return;
        changecolor();
        generatemap();
        if (player is not null) meter = -player.position.Z;
    }

    /// <summary>Starts a fresh map for a new run: drops the old segments, resets the run, builds depths 0 and 50.</summary>
    public void startmap()
    {
        foreach (var segment in maps) Destroy(segment);
        maps = new List<GameObject>();

        game = true;

        if (player is not null)
        {
            player.gameObject.GetComponent<Combo>()?.resetspread();
            var run = player.gameObject.GetComponent<Drillmovement>();
            if (run is not null)
            {
                run.Reset();
                run.adBtn?.SetActive(true);
                run.adbtn2?.SetActive(true);
            }
        }

        meter = 0f;
        metercount = 0f;
        StartSequence(newmap(0f));
        StartSequence(newmap(SegmentSpacing));
        metercount = SegmentSpacing;
        createreset();
    }

    /// <summary>Adds the next segment once the vehicle passes the newest one, and drops the oldest once it is 50 m behind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void generatemap()
    {
        if (meter > metercount)
        {
            metercount += SegmentSpacing;
            StartSequence(newmap(metercount));
        }

        if (maps.Count > 0 && meter - SegmentSpacing > -maps[0].transform.position.Z)
        {
            Destroy(maps[0]);
            maps.RemoveAt(0);
        }
    }

    /// <summary>
    /// Builds the segment centred at depth <paramref name="met"/> with its mines and traps, all at once when
    /// started; lists it in <see cref="maps"/>, then waits one frame. Without a segment template nothing is built.
    /// </summary>
    public IEnumerator newmap(float met)
    {
        if (Plane is null) yield break;

        var segment = Instantiate(Plane, new Vector3(0f, 0.5f, -met), Quaternion.Identity, parent);
        var under = segment.transform;
        var draws = Draws;

        PlaceMines(met, under, draws);
        if (met > TrapsBelow) PlaceTraps(met, under, draws);

        maps.Add(segment);
        yield return Waits.NextFrame;
    }

    private void PlaceMines(float met, Transform under, IMapDraws draws)
    {
        var list = searchlist(met);
        if (list.Count == 0) return;

        float budget = draws.Range(11, 17);
        do
        {
            var template = list[draws.Range(0, list.Count)];
            float x = draws.Range(-8f, 8f);
            float z = -met + draws.Range(-22f, 22f);
            var copy = Instantiate(template, new Vector3(x, template.transform.position.Y, z), Quaternion.Identity, under);
            copy.transform.rotation = Rotations.Euler(-90f, 0f, draws.Range(0f, 360f));
            copy.tag = Tags.Mine;
            budget -= copy.GetComponent<Mine>()?.val ?? budget;
        }
        while (budget >= 2f);
    }

    private void PlaceTraps(float met, Transform under, IMapDraws draws)
    {
        var band = TrapBands[^1];
        foreach (var b in TrapBands)
            if (met <= b.UpTo) { band = b; break; }
        for (int k = 0; k < band.Add.Length; k++) creator[k] += band.Add[k];
        var chance = band.Chance;
        bool harsh = met > HarshBelow;

        // Kind 0, fuel pickup.
        int r = draws.Range(0, 100);
        if (r <= chance[0] && creator[0] >= 150) { PlaceTrap(0, met, under, draws); creator[0] = 0; }
        if (creator[0] >= 400) { PlaceTrap(0, met, under, draws); creator[0] = 0; }

        // Kind 1, explosive gas: a lucky draw may bring a second one.
        r = draws.Range(0, 100);
        if (r <= chance[1] && creator[1] >= 100)
        {
            PlaceTrap(1, met, under, draws, harsh ? HarshExplosiveFuel : null);
            if (r >= 23) PlaceTrap(1, met, under, draws, harsh ? HarshExplosiveFuel : null);
            creator[1] = 0;
        }
        if (creator[1] >= 300) { PlaceTrap(1, met, under, draws); creator[1] = 0; }

        // Kind 2, lava: the chance step needs no minimum.
        r = draws.Range(0, 100);
        if (r <= chance[2])
        {
            PlaceTrap(2, met, under, draws, harsh ? HarshLavaFuel : null);
            creator[2] = 0;
            if (r >= 26) PlaceTrap(2, met, under, draws, harsh ? HarshLavaFuel : null);
        }
        if (creator[2] >= 150) { PlaceTrap(2, met, under, draws); creator[2] = 0; }

        // Kind 3, gas cloud.
        r = draws.Range(0, 100);
        if (r <= chance[3] && creator[3] >= 150) { PlaceTrap(3, met, under, draws); creator[3] = 0; }
        if (creator[3] >= 300) { PlaceTrap(3, met, under, draws); creator[3] = 0; }
    }

    private void PlaceTrap(int kind, float met, Transform under, IMapDraws draws, float? fuel = null)
    {
        var template = t[kind];
        float spread = kind == 2 ? 6.5f : 7f;
        float x = draws.Range(-spread, spread);
        float y = (kind == 3 ? t[0] : template).transform.position.Y;
        float z = -met + draws.Range(-22f, 22f);
        var copy = Instantiate(template.gameObject, new Vector3(x, y, z), Quaternion.Identity, under);
        copy.SetActive(true);
        copy.transform.rotation = Rotations.Euler(0f, draws.Range(0f, 360f), 0f);
        if (fuel.HasValue && copy.GetComponent<Trap>() is { } trap) trap.fuel = fuel.Value;
    }

    /// <summary>Every mine template whose band holds <paramref name="met"/> (bounds included), in template order.</summary>
    public List<GameObject> searchlist(float met)
    {
        var list = new List<GameObject>();
        foreach (var mine in n)
            if (mine.minmeter <= met && met <= mine.maxmeter) list.Add(mine.gameObject);
        return list;
    }

    /// <summary>Fresh trap accumulators: 200 for the fuel pickup, 100 for the others.</summary>
    public void createreset()
    {
        creator = new int[creator.Length];
        addcreate(100);
        if (creator.Length > 0) creator[0] += 100;
    }

    /// <summary>Adds <paramref name="c"/> to every trap accumulator.</summary>
    public void addcreate(int c)
    {
        for (int i = 0; i < creator.Length; i++) creator[i] += c;
    }

    /// <summary>Tints the shared ground material by the depth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void changecolor()
    {
        if (meshmate is null || matercolor is null) return;
        meshmate.SetColor("_BaseColor", matercolor.Evaluate(meter * 0.0003f));
    }

    /// <summary>Books the depth as the saved best when it beats it (whole metres, only ever raised).</summary>
    public void resetmap()
    {
        if (meter > Store.GetInt(PrefKeys.MeterReach)) Store.SetInt(PrefKeys.MeterReach, (int)meter);
    }

    /// <summary>Halts the map, cuts its pending sequences short and books the best depth.</summary>
    public void endgame()
    {
        game = false;
        StopAllSequences();
        resetmap();
    }
}

/// <summary>A mine template with its depth band; kept for the scene data, the generator does not use it.</summary>
public sealed record Resourcesss
{
    public GameObject? resouce;
    public float minmeter;
    public float maxmeter;

    public T Get<T>() => throw new NotImplementedException("not implemented");
}
