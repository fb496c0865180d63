using Drillborne.Desktop.Tests.Support;
using Drillborne.Desktop.Typesetting;

namespace Drillborne.Desktop.Tests.Typesetting;

/// <summary>
/// Every character of every shipped language file is drawn by the game's fonts: the fonts map it to a
/// glyph, and the codepoint list the font book rasterises holds it (a character outside that list would
/// come out as "?" however complete the font is).
/// </summary>
public class GlyphCoverageTests
{
    private static readonly string LangFolder = Path.Combine(AppContext.BaseDirectory, "Lang");
    private static readonly string FontFolder = FontBook.DefaultFolder;

    public static TheoryData<string> Fonts => new() { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" };

    /// <summary>Each character of the language files with the files it appears in.</summary>
    private static Dictionary<int, string> LanguageCharacters()
    {
        var found = new Dictionary<int, string>();
        var files = Directory.GetFiles(LangFolder);
        Assert.NotEmpty(files);
        foreach (var file in files)
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                if (!System.Text.Rune.IsControl(rune) && !found.ContainsKey(rune.Value))
                    found[rune.Value] = $"'{rune}' (U+{rune.Value:X4}) in Lang/{Path.GetFileName(file)}";
        return found;
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void TheFontsDrawEveryCharacterOfTheLanguageFiles(string font)
    {
        var cmap = TrueTypeCmap.Load(Path.Combine(FontFolder, font));
        var missing = LanguageCharacters().Where(c => !cmap.Maps(c.Key)).Select(c => c.Value);
        Assert.Empty(missing);
    }

    [Fact]
    public void TheFontBookRasterisesEveryCharacterOfTheLanguageFiles()
    {
        var list = FontBook.Codepoints().ToHashSet();
        Assert.Empty(LanguageCharacters().Where(c => !list.Contains(c.Key)).Select(c => c.Value));
    }

    [Fact]
    public void ACharacterOnlyALanguageFileUsesJoinsTheCodepointList()
    {
        using var folder = new TempFolder();
        // U+01FE and U+1E9E lie outside the fixed ranges; control characters never join.
        File.WriteAllText(folder.File("xx"), "a=\u01FE\r\nb=\u1E9E\t");
        var list = FontBook.Codepoints(folder.Path);
        Assert.Contains(0x1FE, list);
        Assert.Contains(0x1E9E, list);
        Assert.DoesNotContain('\t', list);
        Assert.DoesNotContain('\r', list);
        Assert.Equal(list.Length, list.Distinct().Count());
    }

    [Fact]
    public void TheCmapReaderTellsMappedFromUnmapped()
    {
        var cmap = TrueTypeCmap.Load(Path.Combine(FontFolder, "DejaVuSans.ttf"));
        Assert.True(cmap.Maps('A'));
        Assert.True(cmap.Maps('ß'));
        Assert.True(cmap.Maps(0x2192));   // →
        Assert.False(cmap.Maps(0x4E00));  // a CJK ideograph DejaVu Sans does not carry
        Assert.False(cmap.Maps(0x10FFFF));
    }
}
