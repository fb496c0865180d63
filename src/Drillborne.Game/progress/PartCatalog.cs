using System.Text.Json;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>Invalid content data, with a message that names the file and the offending entry.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>One part model as the content file describes it.</summary>
public sealed record PartModel(Vparts Kind, int Index, string Name, int BaseLevel, Abilitytype Ability, int[] CoinCost, int[] GemCost, Colour Colour);

/// <summary>
/// The part models of the workshop, five per kind, loaded from content/parts.json and validated at load:
/// a bad file is rejected with a clear message instead of failing later in a purchase.
/// </summary>
public sealed class PartCatalog
{
    public const int ModelsPerKind = 5;

    private readonly PartModel[][] _models;

    private PartCatalog(PartModel[][] models) => _models = models;

    public PartModel Get(Vparts kind, int index) => _models[(int)kind][index];

    public IReadOnlyList<PartModel> Models(Vparts kind) => _models[(int)kind];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "parts.json");

    public static PartCatalog Load(string? path = null)
    {
        path ??= DefaultPath;
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception ex) { throw new ContentException($"{path}: cannot read part models: {ex.Message}"); }
        return Parse(json, path);
    }

    public static PartCatalog Parse(string json, string source = "parts.json")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new ContentException($"{source}: not valid JSON: {ex.Message}"); }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("kinds", out var kinds) || kinds.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{source}: missing object \"kinds\"");
            var models = new PartModel[4][];
            foreach (Vparts kind in Enum.GetValues<Vparts>())
            {
                if (!kinds.TryGetProperty(kind.ToString(), out var list) || list.ValueKind != JsonValueKind.Array)
                    throw new ContentException($"{source}: missing model list for {kind}");
                if (list.GetArrayLength() != ModelsPerKind)
                    throw new ContentException($"{source}: {kind} needs exactly {ModelsPerKind} models, found {list.GetArrayLength()}");
                models[(int)kind] = new PartModel[ModelsPerKind];
                int i = 0;
                foreach (var m in list.EnumerateArray())
                    models[(int)kind][i] = ReadModel(m, kind, i++, source);
            }
            return new PartCatalog(models);
        }
    }

    private static PartModel ReadModel(JsonElement m, Vparts kind, int index, string source)
    {
        string where = $"{source}: {kind} model {index}";
        string name = m.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new ContentException($"{where}: missing name");
        int baseLevel = m.TryGetProperty("baselevel", out var b) && b.TryGetInt32(out var bl) ? bl : throw new ContentException($"{where}: missing integer baselevel");
        if (baseLevel < 1) throw new ContentException($"{where}: baselevel must be at least 1");
        var abtText = m.TryGetProperty("abt", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString()! : throw new ContentException($"{where}: missing abt");
        if (!Enum.TryParse<Abilitytype>(abtText, false, out var abt) || !Enum.IsDefined(abt))
            throw new ContentException($"{where}: unknown ability \"{abtText}\"");
        var coin = Prices(m, "coincost", where);
        var gem = Prices(m, "gemcost", where);
        for (int lv = 0; lv < ModelsPerKind; lv++)
            if (coin[lv] == 0 && gem[lv] == 0 && !(lv == 0 && index == 0))
                throw new ContentException($"{where}: step {lv} costs nothing");
        Colour colour;
        try { colour = m.TryGetProperty("color", out var c) ? Colour.FromHex(c.GetString() ?? "") : Colour.White; }
        catch (FormatException ex) { throw new ContentException($"{where}: {ex.Message}"); }
        return new PartModel(kind, index, name, baseLevel, abt, coin, gem, colour);
    }

    private static int[] Prices(JsonElement m, string field, string where)
    {
        if (!m.TryGetProperty(field, out var arr) || arr.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{where}: missing {field}");
        var prices = new List<int>();
        foreach (var e in arr.EnumerateArray())
        {
            if (!e.TryGetInt32(out var v) || v < 0) throw new ContentException($"{where}: {field} holds a value that is not a whole number of at least 0");
            prices.Add(v);
        }
        if (prices.Count < ModelsPerKind) throw new ContentException($"{where}: {field} needs at least {ModelsPerKind} entries, found {prices.Count}");
        return prices.ToArray();
    }

    /// <summary>Adds a part record for a model to an object of the workshop scene.</summary>
    public VehicleP AddPart(GameObject holder, Vparts kind, int index)
    {
        var model = Get(kind, index);
        var p = holder.AddComponent<VehicleP>();
        p.vparts = kind;
        p.baselevel = model.BaseLevel;
        p.abt = model.Ability;
        p.coincost = (int[])model.CoinCost.Clone();
        p.gemcost = (int[])model.GemCost.Clone();
        p.modelName = model.Name;
        return p;
    }
}
