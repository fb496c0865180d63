/*
 * Checks the achievement content from two sides: the shipped file that Load reads, and small JSON
 * texts handed to Parse. The shipped tests look at the shape of the ladders and at the language
 * files that must hold their texts. The rejection tests start from File, which builds a text that
 * parses, and swap in one broken piece, so the ContentException can be traced to that piece. The
 * expected fragments name an entry and a field, which makes the wording of the messages part of
 * what is tested.
 */
namespace Drillborne.Game.Tests;

/// <summary>The shipped achievement content and its validation.</summary>
public class AchievementContentTests
{
    /// <summary>
    /// Must stay a constant, because the default value of File's drive parameter is built from it.
    /// </summary>
    private const string GoodStep = """{ "id": "s.1", "description": "d", "min": 0, "max": 10, "reward": 5, "gems": false }""";

    /// <summary>A file of the five lines, each one step, with <paramref name="drive"/> as the steps of the first.</summary>
    private static string File(string drive = "[" + GoodStep + "]", string farmingSteps = """[{ "id": "f.1", "description": "d", "min": 0, "max": 10, "reward": 5, "gems": true }]""",
        string extraLine = "")
    {
        // The doubled dollar sign makes single braces plain JSON and double braces the inserted
        // values. Each call passes its own step id, since an id used twice in the file is
        // rejected.
        string Line(string type, string title, string id) =>
            $$"""{ "type": "{{type}}", "title": "{{title}}", "steps": [{ "id": "{{id}}", "description": "d", "min": 0, "max": 10, "reward": 5, "gems": false }] }""";
        // The extra line is put right after the last entry, so it has to bring its own leading
        // comma, and it becomes lines[5].
        return $$"""
        { "lines": [
          { "type": "Drive", "title": "t.drive", "steps": {{drive}} },
          {{Line("Totalmine", "t.mines", "m.1")}},
          {{Line("MeterReach", "t.deep", "d.1")}},
          {{Line("Unlockpast", "t.maxed", "u.1")}},
          { "type": "farming", "title": "t.farm", "steps": {{farmingSteps}} }{{extraLine}}
        ] }
        """;
    }

    [Fact]
    public void TheShippedLinesCoverEveryStatisticWithLaddersThatPayInBothCurrencies()
    {
        var content = AchievementContent.Load();
        // Both sides are sorted, so the order in the file is free, but a missing or a doubled
        // statistic makes the sequences differ.
        Assert.Equal(Enum.GetValues<Achievetype>().Order(), content.Lines.Select(l => l.Type).Order());
        foreach (var line in content.Lines.Where(l => l.Type != Achievetype.farming))
        {
            // Both ends count: five steps and eight steps pass.
            Assert.InRange(line.Steps.Count, 5, 8);
            Assert.Contains(line.Steps, s => s.gems);
            Assert.Contains(line.Steps, s => !s.gems);
            // Each step's bar starts where the one before ended.
            for (int k = 1; k < line.Steps.Count; k++) Assert.Equal(line.Steps[k - 1].max, line.Steps[k].min);
            // Coin rewards grow with the statistic.
            var coins = line.Steps.Where(s => !s.gems).Select(s => s.reward).ToList();
            // Comparing with a sorted copy lets equal neighbours pass; only a reward smaller than
            // an earlier one fails.
            Assert.Equal(coins.Order(), coins);
        }
        var farming = Assert.Single(content.Lines, l => l.Type == Achievetype.farming);
        Assert.True(Assert.Single(farming.Steps).gems);
        // Gems stay scarce: every gem reward together is less than the workshop's gem goals of one part kind's top models.
        Assert.True(content.Lines.SelectMany(l => l.Steps).Where(s => s.gems).Sum(s => s.reward) < 4 * (20 + 35 + 80));
    }

    [Fact]
    public void EveryContentIdentifierIsInEveryLanguageFile()
    {
        // The list is checked to be non-empty first, because an empty one would let every language
        // pass without a single lookup.
        var ids = AchievementContent.Load().TextIdentifiers.ToList();
        Assert.NotEmpty(ids);
        foreach (var (code, _) in TextIds.Languages)
        {
            // A fresh table for each language keeps a text found in one from hiding its absence in
            // another. Ordinal keys make a difference in letter case count as missing.
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            LangFile.Fill(table, System.IO.File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Lang", code)));
            // Missing ids are turned into sentences, so a failure lists them all for that
            // language.
            Assert.Empty(ids.Where(id => !table.ContainsKey(id)).Select(id => $"Lang/{code} lacks {id}"));
        }
    }

    /// <summary>
    /// The baseline for the cases below: File without a broken piece parses.
    /// </summary>
    [Fact]
    public void AWellFormedFileLoads() => Assert.Equal(5, AchievementContent.Parse(File()).Lines.Count);

    /// <summary>
    /// Equal min and max (10 and 10) are reported at max, and so is a second step that repeats the
    /// range 0 to 10. The id m.1 clashes because File gives it to the Totalmine line, so ids are
    /// unique across lines and not just within one. The two extra cases also have empty steps, yet
    /// the message is about the type.
    /// </summary>
    [Theory]
    // a broken piece, the words the message must hold (entry and field)
    [InlineData("drive", """[{ "id": "s.1", "description": "d", "min": 10, "max": 10, "reward": 5, "gems": false }]""", "Drive\" steps[0], field \"max\"")]
    [InlineData("drive", """[{ "id": "s.1", "description": "d", "min": 0, "max": 10, "reward": 0, "gems": false }]""", "Drive\" steps[0], field \"reward\"")]
    [InlineData("drive", """[{ "id": "s 1", "description": "d", "min": 0, "max": 10, "reward": 5, "gems": false }]""", "Drive\" steps[0], field \"id\"")]
    [InlineData("drive", """[{ "id": "m.1", "description": "d", "min": 0, "max": 10, "reward": 5, "gems": false }]""", "field \"id\": is \"m.1\", already used")]
    [InlineData("drive", """[{ "id": "s.1", "description": "d", "min": 0, "max": 10, "reward": 5, "gems": false }, { "id": "s.2", "description": "d", "min": 0, "max": 10, "reward": 5, "gems": false }]""", "Drive\" steps[1], field \"max\"")]
    [InlineData("drive", """[{ "id": "s.1", "min": 0, "max": 10, "reward": 5, "gems": false }]""", "field \"description\": is missing")]
    [InlineData("drive", "[]", "Drive\", field \"steps\": holds no step")]
    [InlineData("farming", """[{ "id": "f.1", "description": "d", "min": 0, "max": 10, "reward": 5, "gems": true }, { "id": "f.2", "description": "d", "min": 10, "max": 20, "reward": 5, "gems": true }]""", "farming\", field \"steps\"")]
    [InlineData("extra", """, { "type": "Drive", "title": "t.again", "steps": [] }""", "lines[5] \"Drive\", field \"type\"")]
    [InlineData("extra", """, { "type": "Digging", "title": "t.again", "steps": [] }""", "lines[5], field \"type\": is \"Digging\"")]
    public void ABadFileIsRejectedWithOneMessageNamingTheEntryAndTheField(string where, string piece, string expected)
    {
        string json = where switch
        {
            "drive" => File(drive: piece),
            "farming" => File(farmingSteps: piece),
            _ => File(extraLine: piece),
        };
        // Throws accepts this exact exception type only. The name passed to Parse is the prefix
        // expected in the message.
        var ex = Assert.Throws<ContentException>(() => AchievementContent.Parse(json, "achievements.json"));
        Assert.StartsWith("achievements.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void AFileWithoutALineForAStatisticIsRejected()
    {
        // The Drive line is valid in itself, so the error comes from the statistics left without a
        // line.
        var json = """{ "lines": [ { "type": "Drive", "title": "t", "steps": [{ "id": "s", "description": "d", "min": 0, "max": 10, "reward": 5, "gems": false }] } ] }""";
        var ex = Assert.Throws<ContentException>(() => AchievementContent.Parse(json));
        Assert.Contains("has no line for Totalmine", ex.Message);
    }
}
