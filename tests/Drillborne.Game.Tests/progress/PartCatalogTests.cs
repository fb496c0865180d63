namespace Drillborne.Game.Tests;

public class PartCatalogTests
{
    [Fact]
    public void The_shipped_part_models_load_and_model_zero_of_each_kind_is_free()
    {
        var catalog = PartCatalog.Load();
        foreach (Vparts kind in Enum.GetValues<Vparts>())
        {
            var models = catalog.Models(kind);
            Assert.Equal(5, models.Count);
            Assert.Equal(0, models[0].CoinCost[0] + models[0].GemCost[0]);
            Assert.True(models.Select(m => m.BaseLevel).SequenceEqual(models.Select(m => m.BaseLevel).OrderBy(b => b)), $"{kind} tiers rise");
        }
    }

    private const string Good = """{ "name": "A", "baselevel": 1, "abt": "Gas", "coincost": [0,1,1,1,1], "gemcost": [0,0,0,0,0] }""";

    private static string File(string drillModel0) =>
        "{ \"kinds\": { " + string.Join(", ", new[] { "Drill", "Body", "Wheel", "GasTank" }.Select(k =>
            $"\"{k}\": [{(k == "Drill" ? drillModel0 : Good)}, {Good.Replace("[0,1", "[5,1")}, {Good.Replace("[0,1", "[5,1")}, {Good.Replace("[0,1", "[5,1")}, {Good.Replace("[0,1", "[5,1")}]")) + " } }";

    [Theory]
    [InlineData("""{ "name": "A", "baselevel": 0, "abt": "Gas", "coincost": [0,1,1,1,1], "gemcost": [0,0,0,0,0] }""", "baselevel")]
    [InlineData("""{ "name": "A", "baselevel": 1, "abt": "Speed", "coincost": [0,1,1,1,1], "gemcost": [0,0,0,0,0] }""", "unknown ability")]
    [InlineData("""{ "name": "A", "baselevel": 1, "abt": "Gas", "coincost": [0,1,1,1], "gemcost": [0,0,0,0,0] }""", "at least 5")]
    [InlineData("""{ "name": "A", "baselevel": 1, "abt": "Gas", "coincost": [0,1,-1,1,1], "gemcost": [0,0,0,0,0] }""", "at least 0")]
    [InlineData("""{ "name": "A", "baselevel": 1, "abt": "Gas", "coincost": [0,1,0,1,1], "gemcost": [0,0,0,0,0] }""", "costs nothing")]
    [InlineData("""{ "baselevel": 1, "abt": "Gas", "coincost": [0,1,1,1,1], "gemcost": [0,0,0,0,0] }""", "missing name")]
    public void Invalid_models_are_rejected_with_a_message_naming_the_fault(string model, string expected)
    {
        Assert.NotNull(PartCatalog.Parse(File(Good)));
        var ex = Assert.Throws<ContentException>(() => PartCatalog.Parse(File(model)));
        Assert.Contains(expected, ex.Message);
        Assert.Contains("Drill model 0", ex.Message);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("""{ "kinds": { "Drill": [] } }""")]
    public void Broken_files_are_rejected(string json) => Assert.Throws<ContentException>(() => PartCatalog.Parse(json));
}
