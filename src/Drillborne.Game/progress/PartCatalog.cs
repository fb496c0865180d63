using System.Text.Json;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Invalid content data. The message names the file, the entry and the field (where the fault lies in one)
/// and says what is wrong, so that a broken install can be told in one line.
/// </summary>
public sealed class ContentException(string file, string? entry, string? field, string problem)
    : Exception(file + (entry is null ? "" : $": {entry}") + (field is null ? "" : $", field \"{field}\"") + $": {problem}")
{
    public string File { get; } = file;
    public string? Entry { get; } = entry;
    public string? Field { get; } = field;
    public string Problem { get; } = problem;
}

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
        return Parse(ContentEntry.ReadFile(path, "part models"), path);
    }

    public static PartCatalog Parse(string json, string source = "parts.json")
    {
        using var doc = ContentEntry.Open(json, source);
        var kinds = ContentEntry.TopLevel(doc, source).Object("kinds");
        var models = new PartModel[4][];
        foreach (Vparts kind in Enum.GetValues<Vparts>())
        {
            var list = kinds.Array(kind.ToString());
            if (list.GetArrayLength() != ModelsPerKind)
                throw kinds.Fault(kind.ToString(), $"holds {list.GetArrayLength()} models; needs exactly {ModelsPerKind}");
            models[(int)kind] = new PartModel[ModelsPerKind];
            int i = 0;
            foreach (var m in list.EnumerateArray())
            {
                var entry = ContentEntry.Of(m, source, $"{kind} model {i}");
                var model = ReadModel(entry, kind, i);
                // Higher tiers are better: a model that does not top the one before it is a mistake.
                if (i > 0 && model.BaseLevel <= models[(int)kind][i - 1].BaseLevel)
                    throw entry.Named(model.Name).Fault("baselevel",
                        $"is {model.BaseLevel}; needs more than model {i - 1}'s {models[(int)kind][i - 1].BaseLevel} (tiers rise with the model)");
                models[(int)kind][i] = model;
                i++;
            }
        }
        return new PartCatalog(models);
    }

    private static PartModel ReadModel(ContentEntry m, Vparts kind, int index)
    {
        string name = m.String("name");
        m = m.Named(name);
        int baseLevel = m.Int("baselevel", min: 1);
        var abt = m.Choice<Abilitytype>("abt");
        var coin = m.Ints("coincost", ModelsPerKind, min: 0);
        var gem = m.Ints("gemcost", ModelsPerKind, min: 0);
        // Model 0 of each kind is owned from the start, so its unlock is never charged; every other step has
        // to cost something, in one currency: a gem price makes the coin price of the same step dead.
        for (int lv = 0; lv < ModelsPerKind; lv++)
        {
            bool owned = lv == 0 && index == 0;
            if (owned && (coin[lv] != 0 || gem[lv] != 0))
                throw m.Fault(coin[lv] != 0 ? "coincost[0]" : "gemcost[0]", "is a price for unlocking model 0, which every player owns from the start; needs 0");
            if (coin[lv] == 0 && gem[lv] == 0 && !owned)
                throw m.Fault($"coincost[{lv}]", $"and gemcost[{lv}] are both 0: step {lv} costs nothing");
            if (coin[lv] != 0 && gem[lv] != 0)
                throw m.Fault($"coincost[{lv}]", $"is {coin[lv]} beside gemcost[{lv}] {gem[lv]}: a step is paid in one currency, and the gem price would win");
        }
        var colour = m.Has("color") ? m.Colour("color") : Colour.White;
        return new PartModel(kind, index, name, baseLevel, abt, coin, gem, colour);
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
