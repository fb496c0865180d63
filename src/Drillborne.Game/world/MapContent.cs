using System.Globalization;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// How a mine or trap looks: a primitive of the engine's shapes (turned by <see cref="Turn"/>, degrees), its
/// colour and size, and an icon name; optionally its own light, a pulse, a halo, a badge on the screen and,
/// for ores, the name its break label shows.
/// </summary>
public sealed record MapLook(ShapeKind Shape, Colour Colour, Vector3 Size, string Icon)
{
    public Vector3 Turn { get; init; }
    /// <summary>How far the shape lights itself, 0 to 1.</summary>
    public float Glow { get; init; }
    public PulseLook? Pulse { get; init; }
    public HaloLook? Halo { get; init; }
    public MarkerLook? Marker { get; init; }
    /// <summary>The name a break label shows ("Copper" in "+25 Copper"); ores must have one.</summary>
    public string? Label { get; init; }

    /// <summary>The outline the shape shows to the camera looking straight down.</summary>
    public Silhouette Silhouette => Silhouettes.FromAbove(Shape, Size, Turn);
}

/// <summary>A size and opacity swing and a lean toward a tint, on a wave of <see cref="Rate"/> cycles per second.</summary>
public sealed record PulseLook(float Rate, float Scale, float Alpha, Colour Tint, float TintAmount);

/// <summary>A flat ring (a disc when as thick as wide) around the object; it breathes, or ripples out to <see cref="RippleTo"/>; an edge band in a second colour keeps it readable on any ground.</summary>
public sealed record HaloLook(float Radius, float Thickness, Colour Colour, float Height, float PulseRate, float PulseAmount, float RippleTo, float Glow, Colour? Edge, float EdgeWidth);

/// <summary>The badge over the object on screen: its outline, the icon in it (none when null), its fill (chosen by the front-end when null), offset, size and throb.</summary>
public sealed record MarkerLook(BadgeShape Badge, string? Icon, Colour? Fill, Colour? IconColour, Vector2 Offset, float Size, float PulseRate);

/// <summary>What a shape looks like from straight above.</summary>
public enum Silhouette
{
    Round,
    Ring,
    Square,
    Triangle,
    Bar,
}

/// <summary>Outlines of the engine's shapes seen from above, the way the play camera sees the ground.</summary>
public static class Silhouettes
{
    /// <summary>Longer side over shorter side above which a round outline reads as a bar.</summary>
    public const float Elongated = 1.6f;

    /// <summary>The outline of a shape of the given size turned by the Euler angles (degrees), seen along −y.</summary>
    public static Silhouette FromAbove(ShapeKind shape, Vector3 size, Vector3 turn)
    {
        // A shape lies down when its own up axis is turned closer to level than to upright.
        var up = Vector3.Transform(Vector3.UnitY, Rotations.Euler(turn));
        bool lying = MathF.Abs(up.Y) < 0.5f;
        var outline = shape switch
        {
            ShapeKind.Cube => Silhouette.Square,
            ShapeKind.Quad => lying ? Silhouette.Bar : Silhouette.Square,
            ShapeKind.Torus => lying ? Silhouette.Bar : Silhouette.Ring,
            ShapeKind.Cone => lying ? Silhouette.Triangle : Silhouette.Round,
            ShapeKind.Sphere => Silhouette.Round,
            _ => lying ? Silhouette.Bar : Silhouette.Round,
        };
        if (outline is not (Silhouette.Round or Silhouette.Square)) return outline;
        // A round or square shape stretched along one level axis reads as a bar.
        var x = MathF.Abs(size.X);
        var other = lying ? MathF.Abs(size.Y) : MathF.Abs(size.Z);
        float longer = MathF.Max(x, other), shorter = MathF.Min(x, other);
        return shorter > 0f && longer / shorter >= Elongated ? Silhouette.Bar : outline;
    }
}

/// <summary>One mine kind as content/mines.json describes it.</summary>
public sealed record MineKind(string Name, float Hp, int Amount, float Val, float MinMeter, float MaxMeter, float Height, MapLook Look);

/// <summary>One trap template as content/traps.json describes it; the fuse values and the warning look matter only for the explosive kind.</summary>
public sealed record TrapKind(string Name, Traptype Type, float Fuel, float Hp, float Radius, float Height, bool Lava, float FuseRadius, float FuseTime, MapLook Look)
{
    /// <summary>Shown while the fuse burns.</summary>
    public MapLook? Warning { get; init; }
}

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

    /// <summary>
    /// Ores that can share a segment are at least this far apart in brightness (Rec. 709 luma of their
    /// colours, 0 to 1), so that they stay apart in greyscale and for players who do not see their hues.
    /// </summary>
    public const float BrightnessStep = 0.15f;

    /// <summary>The break label when the content names none: {0} the coins the ore paid, {1} its label.</summary>
    public const string DefaultBreakLabel = "+{0} {1}";

    public MapContent(IReadOnlyList<MineKind> mines, IReadOnlyList<TrapKind> traps, string breakLabel = DefaultBreakLabel)
    {
        Mines = mines;
        Traps = traps;
        BreakLabel = breakLabel;
    }

    public IReadOnlyList<MineKind> Mines { get; }
    public IReadOnlyList<TrapKind> Traps { get; }

    /// <summary>The format of the label a broken ore shows: {0} the coins it paid, {1} the ore's label.</summary>
    public string BreakLabel { get; }

    public static string DefaultMinesPath => Path.Combine(AppContext.BaseDirectory, "content", "mines.json");
    public static string DefaultTrapsPath => Path.Combine(AppContext.BaseDirectory, "content", "traps.json");

    /// <summary>Loads both files (the shipped ones unless paths are given).</summary>
    public static MapContent Load(string? minesPath = null, string? trapsPath = null)
    {
        minesPath ??= DefaultMinesPath;
        trapsPath ??= DefaultTrapsPath;
        var (mines, breakLabel) = ParseMineFile(ContentEntry.ReadFile(minesPath, "mine kinds"), minesPath);
        return new MapContent(mines, ParseTraps(ContentEntry.ReadFile(trapsPath, "trap templates"), trapsPath), breakLabel);
    }

    // ---- mines ----------------------------------------------------------------------------

    public static IReadOnlyList<MineKind> ParseMines(string json, string source = "mines.json") => ParseMineFile(json, source).Kinds;

    /// <summary>The mine kinds and the break label format of a mines file.</summary>
    public static (IReadOnlyList<MineKind> Kinds, string BreakLabel) ParseMineFile(string json, string source = "mines.json")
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
        return (kinds, ReadBreakLabel(top));
    }

    /// <summary>The break label format: it must take the coins ({0}) and the ore's label ({1}) and nothing else.</summary>
    private static string ReadBreakLabel(ContentEntry top)
    {
        if (!top.Has("breakLabel")) return DefaultBreakLabel;
        var format = top.String("breakLabel");
        string filled;
        try { filled = string.Format(CultureInfo.InvariantCulture, format, "\u0001", "\u0002"); }
        catch (FormatException)
        {
            throw top.Fault("breakLabel", $"\"{format}\" is not a usable format; write {{0}} for the coins and {{1}} for the ore's label, and {{{{ }}}} for a brace");
        }
        if (!filled.Contains('\u0001') || !filled.Contains('\u0002'))
            throw top.Fault("breakLabel", $"\"{format}\" must show both the coins {{0}} and the ore's label {{1}}");
        return format;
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
    /// Ores (kinds that pay) are told apart without colour: every ore has an icon of its own, a badge and a
    /// label; two ores that can share a segment differ in their outline seen from above, in their badge and
    /// by at least <see cref="BrightnessStep"/> in brightness.
    /// </summary>
    private static void CheckOreLooks(List<MineKind> kinds, List<ContentEntry> entries)
    {
        for (int a = 0; a < kinds.Count; a++)
        {
            if (kinds[a].Amount == 0) continue;
            if (kinds[a].Look.Marker is null) throw entries[a].Fault("look.marker", "is missing; an ore needs a badge");
            if (kinds[a].Look.Label is null) throw entries[a].Fault("look.label", "is missing; an ore needs the name its break label shows");
        }
        for (int a = 0; a < kinds.Count; a++)
            for (int b = a + 1; b < kinds.Count; b++)
            {
                var x = kinds[a]; var y = kinds[b];
                if (x.Amount == 0 || y.Amount == 0) continue;
                if (x.Look.Icon == y.Look.Icon)
                    throw entries[b].Fault("look.icon", $"\"{y.Look.Icon}\" is also the icon of the ore {entries[a].Name}; ores need icons of their own");
                bool overlap = x.MinMeter <= y.MaxMeter && y.MinMeter <= x.MaxMeter;
                if (!overlap) continue;
                if (x.Look.Silhouette == y.Look.Silhouette)
                    throw entries[b].Fault("look.shape", $"{y.Look.Shape} reads as {Article(y.Look.Silhouette)} from above, as the ore {entries[a].Name} does, and they share depths; ores that share depths need outlines of their own (another shape, or turn it)");
                if (x.Look.Marker!.Badge == y.Look.Marker!.Badge)
                    throw entries[b].Fault("look.marker.badge", $"{y.Look.Marker.Badge} is also the badge of the ore {entries[a].Name}, and they share depths; ores that share depths need badges of their own");
                float gap = MathF.Abs(Luma(x.Look.Colour) - Luma(y.Look.Colour));
                if (gap < BrightnessStep)
                    throw entries[b].Fault("look.color", $"is {ContentEntry.Num(gap)} in brightness from the ore {entries[a].Name}, and they share depths; ores that share depths need at least {ContentEntry.Num(BrightnessStep)} between them (Rec. 709 luma, 0 to 1)");
            }
    }

    /// <summary>Brightness as a greyscale picture shows it: Rec. 709 luma of the stored colour values.</summary>
    public static float Luma(Colour c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static string Article(Silhouette s) => s == Silhouette.Ring ? "a ring" : s == Silhouette.Round ? "round" : $"a {s.ToString().ToLowerInvariant()}";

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
        var entries = new List<ContentEntry>();
        int i = 0;
        foreach (var t in list.EnumerateArray())
        {
            var entry = ContentEntry.Of(t, source, $"traps[{i}]");
            var trap = ReadTrap(ref entry);
            if (i < TrapOrder.Length && trap.Type != TrapOrder[i])
                throw entry.Fault("traptype", $"must be of type {TrapOrder[i]}, found {trap.Type} (the first {TrapOrder.Length} traps are {string.Join(", ", TrapOrder)} in that order)");
            CheckTrapLook(trap, entry, traps, entries);
            traps.Add(trap);
            entries.Add(entry);
            i++;
        }
        return traps;
    }

    /// <summary>Every trap carries a badge, and traps of different kinds take different badges, so that no two kinds look alike in greyscale.</summary>
    private static void CheckTrapLook(TrapKind trap, ContentEntry entry, List<TrapKind> before, List<ContentEntry> entries)
    {
        if (trap.Look.Marker is not { } marker) throw entry.Fault("look.marker", "is missing; a trap needs a badge");
        for (int j = 0; j < before.Count; j++)
            if (before[j].Type != trap.Type && before[j].Look.Marker!.Badge == marker.Badge)
                throw entry.Fault("look.marker.badge", $"{marker.Badge} is also the badge of the trap {entries[j].Name}; trap kinds need badges of their own");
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
        MapLook? warning = null;
        if (type == Traptype.explodegas)
        {
            if (!t.Has("fuse")) throw t.Fault("fuse", "is missing; an explodegas trap needs a fuse object");
            var fuse = t.Object("fuse");
            fuseRadius = fuse.Number("radius");
            fuseTime = fuse.Number("time", 0f, above: true);
            if (fuseRadius <= radius)
                throw fuse.Fault("radius", $"{Num(fuseRadius)} must be wider than the trap radius {Num(radius)}");
            if (!fuse.Has("warning")) throw fuse.Fault("warning", "is missing; a lit fuse needs a look that warns the player");
            warning = ReadLook(fuse, "warning");
        }
        return new TrapKind(name, type, fuel, hp, radius, height, lava, fuseRadius, fuseTime, ReadLook(t)) { Warning = warning };
    }

    // ---- shared ---------------------------------------------------------------------------

    private static MapLook ReadLook(ContentEntry e, string field = "look")
    {
        var look = e.Object(field);
        var shape = look.Choice<ShapeKind>("shape");
        var colour = look.Colour("color");
        var s = look.Numbers("size", 3, 0f);
        string icon = look.String("icon");
        return new MapLook(shape, colour, new Vector3(s[0], s[1], s[2]), icon)
        {
            Turn = look.Has("turn") ? Vector(look.Numbers("turn", 3, float.NegativeInfinity)) : Vector3.Zero,
            Glow = look.Has("glow") ? look.Number("glow", 0f, max: 1f) : 0f,
            Pulse = look.Has("pulse") ? ReadPulse(look.Object("pulse")) : null,
            Halo = look.Has("halo") ? ReadHalo(look.Object("halo")) : null,
            Marker = look.Has("marker") ? ReadMarker(look.Object("marker")) : null,
            Label = look.Has("label") ? look.String("label") : null,
        };
    }

    private static PulseLook ReadPulse(ContentEntry p) => new(
        p.Number("rate", 0f, above: true),
        p.Has("scale") ? p.Number("scale", 0f, max: 0.5f) : 0f,
        p.Has("alpha") ? p.Number("alpha", 0f, max: 1f) : 0f,
        p.Has("tint") ? p.Colour("tint") : Colour.White,
        p.Has("tintAmount") ? p.Number("tintAmount", 0f, max: 1f) : 0f);

    private static HaloLook ReadHalo(ContentEntry h)
    {
        float radius = h.Number("radius", 0f, above: true);
        float thickness = h.Number("thickness", 0f, above: true);
        float rippleTo = h.Has("rippleTo") ? h.Number("rippleTo", 0f) : 0f;
        float pulseRate = h.Has("pulseRate") ? h.Number("pulseRate", 0f) : 0f;
        if (rippleTo > 0f && rippleTo <= radius)
            throw h.Fault("rippleTo", $"{Num(rippleTo)} must be wider than the radius {Num(radius)}, or left out");
        if (rippleTo > 0f && pulseRate <= 0f)
            throw h.Fault("pulseRate", "is missing or 0; a ripple needs a rate (cycles per second)");
        return new HaloLook(radius, thickness, h.Colour("color"),
            h.Has("height") ? h.Number("height") : 0f,
            pulseRate,
            h.Has("pulseAmount") ? h.Number("pulseAmount", 0f, max: 0.5f) : 0f,
            rippleTo,
            h.Has("glow") ? h.Number("glow", 0f, max: 1f) : 1f,
            h.Has("edge") ? h.Colour("edge") : null,
            h.Has("edgeWidth") ? h.Number("edgeWidth", 0f, above: true) : thickness * 0.5f);
    }

    private static MarkerLook ReadMarker(ContentEntry m) => new(
        m.Choice<BadgeShape>("badge"),
        m.Has("icon") ? m.String("icon") : null,
        m.Has("fill") ? m.Colour("fill") : null,
        m.Has("iconColor") ? m.Colour("iconColor") : null,
        m.Has("offset") ? Vector2Of(m.Numbers("offset", 2, float.NegativeInfinity)) : Vector2.Zero,
        m.Has("size") ? m.Number("size", 0f, above: true, max: 200f) : 40f,
        m.Has("pulseRate") ? m.Number("pulseRate", 0f) : 0f);

    private static Vector3 Vector(float[] v) => new(v[0], v[1], v[2]);

    private static Vector2 Vector2Of(float[] v) => new(v[0], v[1]);

    private static string Num(float f) => ContentEntry.Num(f);
}
