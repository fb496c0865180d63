using System.Globalization;
using System.Numerics;
using System.Text.Json;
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
        return new MapContent(ParseMines(Read(minesPath, "mine kinds"), minesPath), ParseTraps(Read(trapsPath, "trap templates"), trapsPath));
    }

    private static string Read(string path, string what)
    {
        try { return File.ReadAllText(path); }
        catch (Exception ex) { throw new ContentException($"{path}: cannot read {what}: {ex.Message}"); }
    }

    // ---- mines ----------------------------------------------------------------------------

    public static IReadOnlyList<MineKind> ParseMines(string json, string source = "mines.json")
    {
        using var doc = Open(json, source);
        var list = RequireArray(doc.RootElement, "mines", source);
        var kinds = new List<MineKind>();
        int i = 0;
        foreach (var m in list.EnumerateArray()) kinds.Add(ReadMine(m, $"{source}: mine {i++}"));
        if (kinds.Count == 0) throw new ContentException($"{source}: \"mines\" holds no mine kind");

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in kinds)
            if (!names.Add(k.Name)) throw new ContentException($"{source}: mine name \"{k.Name}\" is used twice");

        CheckOreLooks(kinds, source);
        CheckCoverage(kinds, source);
        return kinds;
    }

    private static MineKind ReadMine(JsonElement m, string where)
    {
        string name = RequireString(m, "name", where);
        where = $"{where} ({name})";
        float hp = RequireNumber(m, "hp", where);
        if (hp <= 0f) throw new ContentException($"{where}: hp must be above 0");
        int amount = RequireInt(m, "amount", where);
        if (amount < 0) throw new ContentException($"{where}: amount must be 0 (worthless block) or more");
        // The segment's mine loop ends only by spending its budget, so every weight must be positive.
        float val = RequireNumber(m, "val", where);
        if (!(val > 0f)) throw new ContentException($"{where}: val must be above 0");
        float min = RequireNumber(m, "minmeter", where);
        float max = RequireNumber(m, "maxmeter", where);
        if (min < 0f || max > DeepestMeter)
            throw new ContentException($"{where}: band {Num(min)}..{Num(max)} must lie within 0..{Num(DeepestMeter)}");
        if (min > max) throw new ContentException($"{where}: minmeter {Num(min)} is above maxmeter {Num(max)}");
        float height = RequireNumber(m, "height", where);
        return new MineKind(name, hp, amount, val, min, max, height, ReadLook(m, where));
    }

    /// <summary>
    /// Ores (kinds that pay) are told apart by icon and shape, never by colour alone: every ore has an icon of
    /// its own, and two ores that can share a segment differ in shape.
    /// </summary>
    private static void CheckOreLooks(List<MineKind> kinds, string source)
    {
        var ores = kinds.Where(k => k.Amount > 0).ToList();
        for (int a = 0; a < ores.Count; a++)
            for (int b = a + 1; b < ores.Count; b++)
            {
                var x = ores[a]; var y = ores[b];
                if (x.Look.Icon == y.Look.Icon)
                    throw new ContentException($"{source}: ores \"{x.Name}\" and \"{y.Name}\" share the icon \"{x.Look.Icon}\"");
                bool overlap = x.MinMeter <= y.MaxMeter && y.MinMeter <= x.MaxMeter;
                if (overlap && x.Look.Shape == y.Look.Shape)
                    throw new ContentException($"{source}: ores \"{x.Name}\" and \"{y.Name}\" share depths and the shape {x.Look.Shape}");
            }
    }

    /// <summary>Every depth from 0 to the deepest must be covered by at least one kind's band.</summary>
    private static void CheckCoverage(List<MineKind> kinds, string source)
    {
        float reach = 0f;
        foreach (var k in kinds.OrderBy(k => k.MinMeter))
        {
            if (k.MinMeter > reach)
                throw new ContentException($"{source}: no mine kind covers the depths from {Num(reach)} to {Num(k.MinMeter)}");
            reach = MathF.Max(reach, k.MaxMeter);
        }
        if (reach < DeepestMeter)
            throw new ContentException($"{source}: no mine kind covers the depths from {Num(reach)} to {Num(DeepestMeter)}");
    }

    // ---- traps ----------------------------------------------------------------------------

    public static IReadOnlyList<TrapKind> ParseTraps(string json, string source = "traps.json")
    {
        using var doc = Open(json, source);
        var list = RequireArray(doc.RootElement, "traps", source);
        var traps = new List<TrapKind>();
        int i = 0;
        foreach (var t in list.EnumerateArray()) traps.Add(ReadTrap(t, i++, source));
        if (traps.Count < TrapOrder.Length)
            throw new ContentException($"{source}: needs at least {TrapOrder.Length} trap templates, found {traps.Count}");
        for (int k = 0; k < TrapOrder.Length; k++)
            if (traps[k].Type != TrapOrder[k])
                throw new ContentException($"{source}: trap {k} must be of type {TrapOrder[k]}, found {traps[k].Type}");
        return traps;
    }

    private static TrapKind ReadTrap(JsonElement t, int index, string source)
    {
        string where = $"{source}: trap {index}";
        string name = RequireString(t, "name", where);
        where = $"{where} ({name})";
        string typeText = RequireString(t, "traptype", where);
        if (!Enum.TryParse<Traptype>(typeText, false, out var type) || !Enum.IsDefined(type) || int.TryParse(typeText, out _))
            throw new ContentException($"{where}: unknown traptype \"{typeText}\"");
        float fuel = RequireNumber(t, "fuel", where);
        float hp = RequireNumber(t, "hp", where);
        float radius = RequireNumber(t, "radius", where);
        if (radius <= 0f) throw new ContentException($"{where}: radius must be above 0");
        float height = RequireNumber(t, "height", where);
        bool lava = t.TryGetProperty("lava", out var l) && (l.ValueKind is JsonValueKind.True or JsonValueKind.False)
            ? l.GetBoolean()
            : throw new ContentException($"{where}: missing true/false lava");
        // Pools and clouds act only through their tick, which runs while lava is set.
        if (type is Traptype.lava or Traptype.gas && !lava)
            throw new ContentException($"{where}: a {type} trap needs lava set, or it never ticks");

        float fuseRadius = 0f, fuseTime = 0f;
        if (type == Traptype.explodegas)
        {
            if (!t.TryGetProperty("fuse", out var f) || f.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{where}: an explodegas trap needs a fuse object");
            fuseRadius = RequireNumber(f, "radius", where + " fuse");
            fuseTime = RequireNumber(f, "time", where + " fuse");
            if (fuseRadius <= radius)
                throw new ContentException($"{where}: fuse radius {Num(fuseRadius)} must be wider than the trap radius {Num(radius)}");
            if (fuseTime <= 0f) throw new ContentException($"{where}: fuse time must be above 0");
        }
        return new TrapKind(name, type, fuel, hp, radius, height, lava, fuseRadius, fuseTime, ReadLook(t, where));
    }

    // ---- shared ---------------------------------------------------------------------------

    private static MapLook ReadLook(JsonElement e, string where)
    {
        if (!e.TryGetProperty("look", out var look) || look.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{where}: missing look");
        string shapeText = RequireString(look, "shape", where + " look");
        if (!Enum.TryParse<ShapeKind>(shapeText, false, out var shape) || !Enum.IsDefined(shape) || int.TryParse(shapeText, out _))
            throw new ContentException($"{where}: unknown shape \"{shapeText}\" (one of {string.Join(", ", Enum.GetNames<ShapeKind>())})");
        Colour colour;
        try { colour = Colour.FromHex(RequireString(look, "color", where + " look")); }
        catch (FormatException ex) { throw new ContentException($"{where}: bad color: {ex.Message}"); }
        if (!look.TryGetProperty("size", out var size) || size.ValueKind != JsonValueKind.Array || size.GetArrayLength() != 3)
            throw new ContentException($"{where}: look size must be three numbers");
        var s = new float[3];
        int i = 0;
        foreach (var v in size.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !(v.GetSingle() > 0f))
                throw new ContentException($"{where}: look size must be three numbers above 0");
            s[i++] = v.GetSingle();
        }
        string icon = RequireString(look, "icon", where + " look");
        return new MapLook(shape, colour, new Vector3(s[0], s[1], s[2]), icon);
    }

    private static JsonDocument Open(string json, string source)
    {
        try { return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new ContentException($"{source}: not valid JSON: {ex.Message}"); }
    }

    private static JsonElement RequireArray(JsonElement root, string name, string source)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{source}: missing array \"{name}\"");
        return list;
    }

    private static string RequireString(JsonElement e, string field, string where) =>
        e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())
            ? v.GetString()!
            : throw new ContentException($"{where}: missing {field}");

    private static float RequireNumber(JsonElement e, string field, string where)
    {
        if (!e.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new ContentException($"{where}: missing number {field}");
        float f = v.GetSingle();
        if (!float.IsFinite(f)) throw new ContentException($"{where}: {field} is not a finite number");
        return f;
    }

    private static int RequireInt(JsonElement e, string field, string where) =>
        e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)
            ? i
            : throw new ContentException($"{where}: missing whole number {field}");

    private static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
