/*
 * Checks that PartCatalog accepts the shipped part models and refuses faulty ones with a
 * ContentException that says where the fault is. One group of tests builds small files in memory
 * and passes them to Parse. The other takes the shipped file, applies one edit from Breakages,
 * writes the result to a temporary folder and passes that path to Load, so that the reported path
 * can be checked too. Malformed text and a missing file go through Load as well.
 */
using System.Text.Json.Nodes;

namespace Drillborne.Game.Tests;

public sealed class PartCatalogTests : IDisposable
{
    [Fact]
    public void The_shipped_part_models_load_and_model_zero_of_each_kind_is_free()
    {
        var catalog = PartCatalog.Load();
        foreach (Vparts kind in Enum.GetValues<Vparts>())
        {
            var models = catalog.Models(kind);
            Assert.Equal(5, models.Count);
            // One sum is enough to show that both prices are 0, since the parser refuses negative
            // prices and they cannot cancel out.
            Assert.Equal(0, models[0].CoinCost[0] + models[0].GemCost[0]);
            // Sorting keeps equal values side by side, so two models on the same tier would pass
            // this line. The strict rise is covered by the breakage "tier not above the one
            // before".
            Assert.True(models.Select(m => m.BaseLevel).SequenceEqual(models.Select(m => m.BaseLevel).OrderBy(b => b)), $"{kind} tiers rise");
        }
    }

    /// <summary>
    /// A valid model 0: its unlock, entry 0, costs nothing in either currency, and each later step
    /// costs 1 coin. Bought edits this text by plain replacement, so the spacing here must keep
    /// matching its search strings.
    /// </summary>
    private const string Good = """{ "name": "A", "baselevel": 1, "abt": "Gas", "coincost": [0,1,1,1,1], "gemcost": [0,0,0,0,0] }""";

    /// <summary>Model <paramref name="i"/> (1 to 4) of a good file: bought for 5, one tier above the model before it.</summary>
    private static string Bought(int i) => Good.Replace("[0,1", "[5,1").Replace("\"baselevel\": 1", $"\"baselevel\": {i + 1}");

    /// <summary>
    /// Builds a full file of four kinds with five models each, in which only Drill model 0 varies.
    /// The method hides System.IO.File inside this class, which is why the disk tests write out the
    /// namespace.
    /// </summary>
    private static string File(string drillModel0) =>
        "{ \"kinds\": { " + string.Join(", ", new[] { "Drill", "Body", "Wheel", "GasTank" }.Select(k =>
            $"\"{k}\": [{(k == "Drill" ? drillModel0 : Good)}, {Bought(1)}, {Bought(2)}, {Bought(3)}, {Bought(4)}]")) + " } }";

    [Theory]
    [InlineData("""{ "name": "A", "baselevel": 0, "abt": "Gas", "coincost": [0,1,1,1,1], "gemcost": [0,0,0,0,0] }""", "baselevel", "is 0; needs a whole number of at least 1")]
    [InlineData("""{ "name": "A", "baselevel": 1, "abt": "Speed", "coincost": [0,1,1,1,1], "gemcost": [0,0,0,0,0] }""", "abt", "is \"Speed\"; needs one of Gas")]
    [InlineData("""{ "name": "A", "baselevel": 1, "abt": "Gas", "coincost": [0,1,1,1], "gemcost": [0,0,0,0,0] }""", "coincost", "holds 4 entries; needs at least 5")]
    [InlineData("""{ "name": "A", "baselevel": 1, "abt": "Gas", "coincost": [0,1,-1,1,1], "gemcost": [0,0,0,0,0] }""", "coincost[2]", "is -1; needs a whole number of at least 0")]
    [InlineData("""{ "name": "A", "baselevel": 1, "abt": "Gas", "coincost": [0,1,0,1,1], "gemcost": [0,0,0,0,0] }""", "coincost[2]", "step 2 costs nothing")]
    [InlineData("""{ "baselevel": 1, "abt": "Gas", "coincost": [0,1,1,1,1], "gemcost": [0,0,0,0,0] }""", "name", "is missing")]
    public void Invalid_models_are_rejected_with_a_message_naming_the_fault(string model, string field, string expected)
    {
        // The same file with a good model must parse first. Otherwise the exception below could
        // come from the surrounding text instead of the model under test.
        Assert.NotNull(PartCatalog.Parse(File(Good)));
        var ex = Assert.Throws<ContentException>(() => PartCatalog.Parse(File(model)));
        Assert.Contains(expected, ex.Message);
        Assert.Contains("Drill model 0", ex.Message);
        Assert.Equal(field, ex.Field);
    }

    /// <summary>
    /// Text that is not JSON and JSON of the wrong shape must end in the same exception type, so a
    /// caller has one type to catch.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("""{ "kinds": { "Drill": [] } }""")]
    [InlineData("""{ "kinds": [] }""")]
    public void Broken_files_are_rejected(string json) => Assert.Throws<ContentException>(() => PartCatalog.Parse(json));

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case writes parts.json
    /// into a folder of its own, and Dispose removes it afterwards.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drillborne-parts-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Edits that each put one fault into the parsed shipped file. Attribute arguments must be
    /// constants, so the theory rows pass the key and the test looks up the edit; a row whose key
    /// is not here fails with a KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonNode>> Breakages = new()
    {
        ["baselevel removed"] = j => Model(j, "Drill", 2).Remove("baselevel"),
        ["baselevel as text"] = j => Model(j, "Drill", 2)["baselevel"] = "5",
        ["baselevel 0"] = j => Model(j, "Body", 1)["baselevel"] = 0,
        ["baselevel a fraction"] = j => Model(j, "Body", 1)["baselevel"] = 2.5,
        ["coincost step as text"] = j => Model(j, "Drill", 1)["coincost"]![1] = "900",
        ["coincost as text"] = j => Model(j, "Wheel", 3)["coincost"] = "cheap",
        ["gemcost step negative"] = j => Model(j, "GasTank", 4)["gemcost"]![4] = -80,
        ["gemcost step null"] = j => Model(j, "GasTank", 4)["gemcost"]![4] = null,
        ["unknown ability"] = j => Model(j, "Wheel", 0)["abt"] = "Flight",
        ["ability by number"] = j => Model(j, "Wheel", 0)["abt"] = 1,
        ["colour not hex"] = j => Model(j, "Body", 4)["color"] = "purple",
        ["model is a list"] = j => j["kinds"]!["Body"]![3] = new JsonArray(),
        ["four wheels"] = j => j["kinds"]!["Wheel"]!.AsArray().RemoveAt(4),
        ["no fuel tanks"] = j => j["kinds"]!.AsObject().Remove("GasTank"),
        ["kinds a list"] = j => j["kinds"] = new JsonArray(),
        ["tier not above the one before"] = j => Model(j, "Wheel", 3)["baselevel"] = Model(j, "Wheel", 2)["baselevel"]!.GetValue<int>(),
        ["tier below the one before"] = j => Model(j, "GasTank", 1)["baselevel"] = 1,
        ["step priced in both currencies"] = j => Model(j, "Body", 2)["coincost"]![4] = 7000,
        ["unlock of model 0 in coins"] = j => Model(j, "Drill", 0)["coincost"]![0] = 100,
        ["unlock of model 0 in gems"] = j => Model(j, "Wheel", 0)["gemcost"]![0] = 5,
    };

    /// <summary>
    /// Returns the node inside the tree, not a copy, so an edit made through it ends up in the file
    /// written later. A kind or index that the shipped file lacks makes the edit itself throw.
    /// </summary>
    private static JsonObject Model(JsonNode j, string kind, int index) => j["kinds"]![kind]![index]!.AsObject();

    /// <summary>
    /// The rows quote names and numbers of the shipped file, so renaming or repricing a model there
    /// can mean changing them. For example, Wheel model 2 has base level 5; copying it to model 3
    /// gives "is 5; needs more than model 2's 5". Likewise, Body model 2 costs 20 gems at step 4,
    /// so adding 7000 coins prices that step twice.
    /// </summary>
    [Theory]
    [InlineData("baselevel removed", "Drill model 2 \"Diamond Crown\"", "baselevel", "is missing; needs a whole number of at least 1")]
    [InlineData("baselevel as text", "Drill model 2 \"Diamond Crown\"", "baselevel", "is the text \"5\"; needs a whole number of at least 1")]
    [InlineData("baselevel 0", "Body model 1 \"Riveted Hull\"", "baselevel", "is 0; needs a whole number of at least 1")]
    [InlineData("baselevel a fraction", "Body model 1 \"Riveted Hull\"", "baselevel", "is the number 2.5; needs a whole number")]
    [InlineData("coincost step as text", "Drill model 1 \"Twin Bit\"", "coincost[1]", "is the text \"900\"; needs a whole number of at least 0")]
    [InlineData("coincost as text", "Wheel model 3 \"Fusion Core\"", "coincost", "is the text \"cheap\"; needs a list")]
    [InlineData("gemcost step negative", "GasTank model 4 \"Antimatter Pod\"", "gemcost[4]", "is -80; needs a whole number of at least 0")]
    [InlineData("gemcost step null", "GasTank model 4 \"Antimatter Pod\"", "gemcost[4]", "is null; needs a whole number")]
    [InlineData("unknown ability", "Wheel model 0 \"Crawler Treads\"", "abt", "is \"Flight\"; needs one of")]
    [InlineData("ability by number", "Wheel model 0 \"Crawler Treads\"", "abt", "is the number 1; needs a text")]
    [InlineData("colour not hex", "Body model 4 \"Void Carapace\"", "color", "is \"purple\"; needs a colour #RRGGBB or #RRGGBBAA")]
    [InlineData("model is a list", "Body model 3", null, "is a list; needs an object")]
    [InlineData("four wheels", "top level", "kinds.Wheel", "holds 4 models; needs exactly 5")]
    [InlineData("no fuel tanks", "top level", "kinds.GasTank", "is missing; needs a list")]
    [InlineData("kinds a list", "top level", "kinds", "is a list; needs an object")]
    [InlineData("tier not above the one before", "Wheel model 3 \"Fusion Core\"", "baselevel", "is 5; needs more than model 2's 5 (tiers rise with the model)")]
    [InlineData("tier below the one before", "GasTank model 1 \"Double Drum\"", "baselevel", "is 1; needs more than model 0's 5")]
    [InlineData("step priced in both currencies", "Body model 2 \"Titan Frame\"", "coincost[4]", "is 7000 beside gemcost[4] 20: a step is paid in one currency")]
    [InlineData("unlock of model 0 in coins", "Drill model 0 \"Rusty Auger\"", "coincost[0]", "every player owns from the start; needs 0")]
    [InlineData("unlock of model 0 in gems", "Wheel model 0 \"Crawler Treads\"", "gemcost[0]", "every player owns from the start; needs 0")]
    public void A_broken_file_on_disk_is_rejected_naming_its_path_the_model_and_the_field(string breakage, string entry, string? field, string problem)
    {
        // Starting from the shipped file leaves the chosen edit as the one difference from a file
        // that loads.
        var json = JsonNode.Parse(System.IO.File.ReadAllText(PartCatalog.DefaultPath))!;
        Breakages[breakage](json);
        var path = Path.Combine(_folder.FullName, "parts.json");
        System.IO.File.WriteAllText(path, json.ToJsonString());

        var ex = Assert.Throws<ContentException>(() => PartCatalog.Load(path));

        // Field is null when the entry as a whole is wrong. A model replaced by a list has no name
        // to quote either, so its entry is just "Body model 3".
        Assert.Equal((path, entry, field), (ex.File, ex.Entry, ex.Field));
        Assert.Contains(problem, ex.Problem);
        // The message is put together from the same parts the exception exposes, and the field
        // section drops out when there is no field.
        Assert.Equal(field is null ? $"{path}: {entry}: {ex.Problem}" : $"{path}: {entry}, field \"{field}\": {ex.Problem}", ex.Message);
    }

    [Theory]
    [InlineData("{ \"kinds\": { \"Drill\": [ { \"name\": \"A\", } ", "not valid JSON at line 1")]
    [InlineData("{\n  \"kinds\": {\n    \"Drill\": [ { \"name\": 'A' } ]\n  }\n}", "not valid JSON at line 3, byte 26")]
    public void Malformed_json_on_disk_is_rejected_with_its_position(string text, string problem)
    {
        var path = Path.Combine(_folder.FullName, "parts.json");
        System.IO.File.WriteAllText(path, text);

        var ex = Assert.Throws<ContentException>(() => PartCatalog.Load(path));

        Assert.Equal(path, ex.File);
        // The text fails before any model is read, so there is no entry to name and the message
        // goes straight from the path to the problem.
        Assert.Null(ex.Entry);
        Assert.StartsWith(problem, ex.Problem);
        Assert.StartsWith($"{path}: not valid JSON", ex.Message);
    }

    [Fact]
    public void A_missing_file_is_rejected_naming_its_path()
    {
        // The folder "gone" is not created, so the whole directory is missing, and that must also
        // surface as a ContentException.
        var path = Path.Combine(_folder.FullName, "gone", "parts.json");
        var ex = Assert.Throws<ContentException>(() => PartCatalog.Load(path));
        Assert.Equal(path, ex.File);
        Assert.StartsWith($"{path}: cannot read the part models", ex.Message);
    }
}
