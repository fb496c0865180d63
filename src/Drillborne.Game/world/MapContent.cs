using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>How a mine or trap looks: a primitive of the engine's shapes, its colour and size, and an icon name.</summary>
public sealed record MapLook(ShapeKind Shape, Colour Colour, Vector3 Size, string Icon);

/// <summary>One mine kind as content/mines.json describes it.</summary>
public sealed record MineKind(string Name, float Hp, int Amount, float Val, float MinMeter, float MaxMeter, float Height, MapLook Look);

/// <summary>One trap template as content/traps.json describes it; the fuse values matter only for the explosive kind.</summary>
public sealed record TrapKind(string Name, Traptype Type, float Fuel, float Hp, float Radius, float Height, bool Lava, float FuseRadius, float FuseTime, MapLook Look);

/// <summary>
/// The mine kinds and trap templates of the underground, loaded from content/mines.json and content/traps.json
/// and validated at load, so that a bad file is rejected with a clear message instead of hanging the mine
/// loop or leaving depths bare later in a run.
/// </summary>
public sealed class MapContent
{
    /// <summary>Deepest depth the content has to serve.</summary>
    public const float DeepestMeter = 10000f;

    /// <summary>The first four trap templates, in the order the generator and the run controller rely on.</summary>
    public static readonly Traptype[] TrapOrder = { Traptype.fuel, Traptype.explodegas, Traptype.lava, Traptype.gas };

    public MapContent(IReadOnlyList<MineKind> mines, IReadOnlyList<TrapKind> traps)
    {
        Mines = mines;
        Traps = traps;
    }

    public IReadOnlyList<MineKind> Mines { get; }
    public IReadOnlyList<TrapKind> Traps { get; }

    public static string DefaultMinesPath => Path.Combine(AppContext.BaseDirectory, "content", "mines.json");
    public static string DefaultTrapsPath => Path.Combine(AppContext.BaseDirectory, "content", "traps.json");

    /// <summary>Loads both files (the shipped ones unless paths are given).</summary>
    public static MapContent Load(string? minesPath = null, string? trapsPath = null)
    {
        minesPath ??= DefaultMinesPath;
        trapsPath ??= DefaultTrapsPath;
        return new MapContent(ParseMines(ContentEntry.ReadFile(minesPath, "mine kinds"), minesPath),
                              ParseTraps(ContentEntry.ReadFile(trapsPath, "trap templates"), trapsPath));
    }

    // ---- mines ----------------------------------------------------------------------------

    public static IReadOnlyList<MineKind> ParseMines(string json, string source = "mines.json")
    {
        using var doc = ContentEntry.Open(json, source);
        var top = ContentEntry.TopLevel(doc, source);
        var kinds = new List<MineKind>();
        var entries = new List<ContentEntry>();
        int i = 0;
        foreach (var m in top.Array("mines").EnumerateArray())
        {
            var entry = ContentEntry.Of(m, source, $"mines[{i++}]");
            kinds.Add(ReadMine(ref entry));
            entries.Add(entry);
        }
        if (kinds.Count == 0) throw top.Fault("mines", "holds no mine kind; needs at least one");

        for (int k = 0; k < kinds.Count; k++)
            for (int j = 0; j < k; j++)
                if (kinds[j].Name == kinds[k].Name)
                    throw entries[k].Fault("name", $"is used twice (also by mines[{j}])");

        CheckOreLooks(kinds, entries);
        CheckCoverage(kinds, top);
        return kinds;
    }

    private static MineKind ReadMine(ref ContentEntry m)
    {
        string name = m.String("name");
        m = m.Named(name);
        float hp = m.Number("hp", 0f, above: true);
        int amount = m.Int("amount", min: 0);
        // The segment's mine loop ends only by spending its budget, so every weight must be positive.
        float val = m.Number("val", 0f, above: true);
        float min = m.Number("minmeter", 0f, max: DeepestMeter);
        float max = m.Number("maxmeter", 0f, max: DeepestMeter);
        if (min > max) throw m.Fault("minmeter", $"{Num(min)} is above maxmeter {Num(max)}");
        float height = m.Number("height");
        return new MineKind(name, hp, amount, val, min, max, height, ReadLook(m));
    }

    /// <summary>
    /// Ores (kinds that pay) are told apart by icon and shape, never by colour alone: every ore has an icon of
    /// its own, and two ores that can share a segment differ in shape.
    /// </summary>
    private static void CheckOreLooks(List<MineKind> kinds, List<ContentEntry> entries)
    {
        for (int a = 0; a < kinds.Count; a++)
            for (int b = a + 1; b < kinds.Count; b++)
            {
                var x = kinds[a]; var y = kinds[b];
                if (x.Amount == 0 || y.Amount == 0) continue;
                if (x.Look.Icon == y.Look.Icon)
                    throw entries[b].Fault("look.icon", $"\"{y.Look.Icon}\" is also the icon of the ore {entries[a].Name}; ores need icons of their own");
                bool overlap = x.MinMeter <= y.MaxMeter && y.MinMeter <= x.MaxMeter;
                if (overlap && x.Look.Shape == y.Look.Shape)
                    throw entries[b].Fault("look.shape", $"{y.Look.Shape} is also the shape of the ore {entries[a].Name}, and they share depths; ores that share depths need different shapes");
            }
    }

    /// <summary>Every depth from 0 to the deepest must be covered by at least one kind's band.</summary>
    private static void CheckCoverage(List<MineKind> kinds, ContentEntry top)
    {
        float reach = 0f;
        foreach (var k in kinds.OrderBy(k => k.MinMeter))
        {
            if (k.MinMeter > reach)
                throw top.Fault("mines", $"no mine kind covers the depths from {Num(reach)} to {Num(k.MinMeter)} (minmeter/maxmeter)");
            reach = MathF.Max(reach, k.MaxMeter);
        }
        if (reach < DeepestMeter)
            throw top.Fault("mines", $"no mine kind covers the depths from {Num(reach)} to {Num(DeepestMeter)} (minmeter/maxmeter)");
    }

    // ---- traps ----------------------------------------------------------------------------

    public static IReadOnlyList<TrapKind> ParseTraps(string json, string source = "traps.json")
    {
        using var doc = ContentEntry.Open(json, source);
        var top = ContentEntry.TopLevel(doc, source);
        var list = top.Array("traps");
        if (list.GetArrayLength() < TrapOrder.Length)
            throw top.Fault("traps", $"holds {list.GetArrayLength()} trap templates; needs at least {TrapOrder.Length} trap templates");
        var traps = new List<TrapKind>();
        int i = 0;
        foreach (var t in list.EnumerateArray())
        {
            var entry = ContentEntry.Of(t, source, $"traps[{i}]");
            var trap = ReadTrap(ref entry);
            if (i < TrapOrder.Length && trap.Type != TrapOrder[i])
                throw entry.Fault("traptype", $"must be of type {TrapOrder[i]}, found {trap.Type} (the first {TrapOrder.Length} traps are {string.Join(", ", TrapOrder)} in that order)");
            traps.Add(trap);
            i++;
        }
        return traps;
    }

    private static TrapKind ReadTrap(ref ContentEntry t)
    {
        string name = t.String("name");
        t = t.Named(name);
        var type = t.Choice<Traptype>("traptype");
        float fuel = t.Number("fuel");
        float hp = t.Number("hp");
        float radius = t.Number("radius", 0f, above: true);
        float height = t.Number("height");
        bool lava = t.Bool("lava");
        // Pools and clouds act only through their tick, which runs while lava is set.
        if (type is Traptype.lava or Traptype.gas && !lava)
            throw t.Fault("lava", $"is false; a {type} trap needs lava set, or it never ticks");

        float fuseRadius = 0f, fuseTime = 0f;
        if (type == Traptype.explodegas)
        {
            if (!t.Has("fuse")) throw t.Fault("fuse", "is missing; an explodegas trap needs a fuse object");
            var fuse = t.Object("fuse");
            fuseRadius = fuse.Number("radius");
            fuseTime = fuse.Number("time", 0f, above: true);
            if (fuseRadius <= radius)
                throw fuse.Fault("radius", $"{Num(fuseRadius)} must be wider than the trap radius {Num(radius)}");
        }
        return new TrapKind(name, type, fuel, hp, radius, height, lava, fuseRadius, fuseTime, ReadLook(t));
    }

    // ---- shared ---------------------------------------------------------------------------

    private static MapLook ReadLook(ContentEntry e)
    {
        var look = e.Object("look");
        var shape = look.Choice<ShapeKind>("shape");
        var colour = look.Colour("color");
        var s = look.Numbers("size", 3, 0f);
        string icon = look.String("icon");
        return new MapLook(shape, colour, new Vector3(s[0], s[1], s[2]), icon);
    }

    private static string Num(float f) => ContentEntry.Num(f);
}
