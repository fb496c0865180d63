/*
 * Guards the translation data itself: each language in TextIds.Languages is parsed from the Lang
 * folder beside the test binary and compared with the English table as the reference. Table does
 * the parsing, Codes feeds the language codes to the theories and Holes picks out the numbered
 * placeholders. Further tests tie the same tables to the constants in TextIds, to the loader's
 * default resources and to the labels of built scenes. A new identifier therefore has to be added
 * to TextIds and to every language file together.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The shipped language files (copied beside the binary from /Lang) against each other, the
/// identifier constants and the identifiers the built scenes ask for.</summary>
public partial class LanguageFilesTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Lang");

    public static TheoryData<string> Codes => new(TextIds.Languages.Select(l => l.Code));

    private static Dictionary<string, string> Table(string code)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // Fill gives null unless an identifier repeats; otherwise the result carries the
        // identifier and its line, which the failure message names.
        var repeated = LangFile.Fill(table, File.ReadAllText(Path.Combine(Folder, code)));
        Assert.True(repeated is null, $"Lang/{code}: {repeated?.Id} repeated on line {repeated?.Line}");
        return table;
    }

    [Fact]
    public void EveryFileShippedIsALanguageOfTheChoice()
    {
        var shipped = Directory.GetFiles(Folder).Select(Path.GetFileName).Order();
        // Both sides are sorted and compared whole, so a stray file in the folder fails the test
        // just as a language without a file does.
        Assert.Equal(TextIds.Languages.Select(l => l.Code).Order(), shipped);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EachFileHoldsExactlyTheEnglishIdentifiersAndNamesItsOwnCode(string code)
    {
        var english = Table("en");
        var table = Table(code);
        Assert.Equal(code, table[TextIds.IsoCode]);
        Assert.Empty(english.Keys.Except(table.Keys));    // missing
        Assert.Empty(table.Keys.Except(english.Keys));    // extra
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void ByDefaultTheLoaderReadsTheFilesBesideTheProgram(string code)
    {
        var log = new CaptureLog();
        var store = new MemoryPreferenceStore();
        store.SetString(PrefKeys.Lang, code);
        // UseResources is not called here, so the loader falls back on its default resources. The
        // ISO code in the loaded table then tells the requested file from an English fallback.
        var world = new World(new WorldServices { Log = log, Store = store });
        world.BeginBuild();
        var loader = LangLabels.Loader(world);
        world.EndBuild();

        Assert.Equal(code, loader.Fields![TextIds.IsoCode]);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EachTranslationKeepsTheHolesOfTheEnglishText(string code)
    {
        var english = Table("en");
        var table = Table(code);
        foreach (var (id, text) in table)
        {
            // Holes are compared as sets, so a translation may reorder or repeat them but not drop
            // or add one: "{1} of {0}" matches "{0}/{1}".
            Assert.True(Holes(english[id]).SetEquals(Holes(text)), $"Lang/{code} {id}: \"{text}\" has other holes than \"{english[id]}\"");
            // Four arguments cover the holes {0} to {3}; a text with {4} makes string.Format throw
            // and fails the test.
            var filled = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 1, 2, 3, 4);
            Assert.DoesNotContain('{', filled);
            Assert.False(string.IsNullOrWhiteSpace(text), $"Lang/{code} {id} is blank");
        }
    }

    [Fact]
    public void TheIdentifierConstantsAreTheEnglishIdentifiers()
    {
        // IsLiteral keeps only the const fields. Each value is cast to string, so a public
        // constant of another type in TextIds would make this test throw.
        var constants = typeof(TextIds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        Assert.Equal(Table("en").Keys.Order(), constants.Order());
        Assert.All(TextIds.Languages, l => Assert.Contains(l.NameId, constants));
    }

    [Theory]
    [InlineData("UI")]
    [InlineData("Deformtest")]
    public void EveryIdentifierABuiltSceneRegistersIsInEveryFile(string scene)
    {
        var game = new TestGame().Start(scene);
        // Inactive objects are searched too, so the identifiers registered with a loader on a
        // hidden object are also checked.
        var asked = game.World.FindAll<SwapLang>(includeInactive: true)
            .SelectMany(l => l.textlist).Where(t => t is not null).Select(t => t.TextId).Distinct().ToList();
        foreach (var (code, _) in TextIds.Languages)
        {
            var table = Table(code);
            Assert.Empty(asked.Where(id => !table.ContainsKey(id)).Select(id => $"Lang/{code} lacks {id}"));
        }
    }

    private static HashSet<string> Holes(string text) => HoleRegex().Matches(text).Select(m => m.Value).ToHashSet();

    /// <summary>
    /// Matches bare numbered holes such as {0}; one with a format, such as {0:N0}, is not counted
    /// as a hole.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex HoleRegex();
}
