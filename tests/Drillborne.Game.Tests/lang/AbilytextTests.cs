/*
 * Checks how an abilytext line fills its count and its two descriptions from a table of
 * identifiers and texts, and which descriptions turn white as the count grows. Line builds a new
 * line in the world of a LangRig; each test then calls Addtext once and reads the three Text
 * widgets and the captured error log. The table is handed in directly, so these tests need no
 * loader and no language file.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class AbilytextTests
{
    private static readonly Colour Template = Colour.FromHex("#7a7a7a");
    private static readonly Dictionary<string, string> Table = new() { ["r1"] = "Faster rocket", ["r2"] = "Longer rocket" };

    private static abilytext Line(World world)
    {
        var go = world.Create("Ability");
        var line = go.AddComponent<abilytext>();
        line.lt1 = "r1";
        line.lt2 = "r2";
        line.num = world.Create("Num", go.transform).AddComponent<Text>();
        line.s1 = world.Create("S1", go.transform).AddComponent<Text>();
        line.s2 = world.Create("S2", go.transform).AddComponent<Text>();
        // Both descriptions start in a colour other than white, so a whitened text can be told
        // from an untouched one.
        line.s1.color = line.s2.color = Template;
        return line;
    }

    /// <summary>
    /// The first description is white from a count of 2 and the second only from 4, so 3 still
    /// leaves the second in the template colour.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, false)]
    [InlineData(4, true, true)]
    public void FillsTheLineAndWhitensTheDescriptionsTheCountReaches(int count, bool firstWhite, bool secondWhite)
    {
        using var rig = new LangRig();
        var line = Line(rig.World);
        line.Addtext(count, Table);

        Assert.Equal(": " + count, line.num!.text);
        Assert.Equal(("Faster rocket", "Longer rocket"), (line.s1!.text, line.s2!.text));
        Assert.Equal(firstWhite ? Colour.White : Template, line.s1.color);
        Assert.Equal(secondWhite ? Colour.White : Template, line.s2.color);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void BeforeTheTableIsLoadedOnlyTheCountIsSet()
    {
        using var rig = new LangRig();
        var line = Line(rig.World);
        line.Addtext(4, null!);

        Assert.Equal(": 4", line.num!.text);
        Assert.Equal(("", ""), (line.s1!.text, line.s2!.text));
        Assert.Equal(Template, line.s2.color);
        Assert.Single(rig.Log.Errors);
    }

    [Fact]
    public void AMissingSecondTextStopsTheLineAfterTheFirst()
    {
        using var rig = new LangRig();
        var line = Line(rig.World);
        line.lt2 = "gone";
        line.Addtext(4, Table);

        Assert.Equal(("Faster rocket", ""), (line.s1!.text, line.s2!.text));
        // Even at count 4 the first description is not white, because the failed lookup of the
        // second text ends the call before any colouring.
        Assert.Equal(Template, line.s1.color);
        Assert.Contains("\"gone\"", Assert.Single(rig.Log.Errors));
    }
}
