/*
 * Checks line wrapping of parsed rich text with a made-up measure in place of a font, so widths
 * are plain arithmetic and no window is needed. Wrap parses the string as markup and hands its
 * lines to TextLayout.Wrap; Lines joins the wrapped text with '|' for comparison. The cases cover
 * where lines break, the width limit, and the style and position of spans.
 */
using Drillborne.Desktop.Typesetting;

namespace Drillborne.Desktop.Tests.Typesetting;

public class TextLayoutTests
{
    // A monospaced stand-in font: 10 px a character, 12 px in bold.
    private static float Measure(string s, bool bold) => s.Length * (bold ? 12f : 10f);

    private static List<LaidLine> Wrap(string rich, float width) => TextLayout.Wrap(RichTextParser.Parse(rich, true), width, Measure);

    private static string Lines(List<LaidLine> lines) => string.Join("|", lines.Select(l => string.Concat(l.Spans.Select(s => s.Span.Text))));

    /// <summary>
    /// "two words" is 9 × 10 = 90 px, so it fits 90 exactly and breaks at 80. Spaces at a break go
    /// to neither line, while leading ones stay. Width 0 turns wrapping off, and an overlong word
    /// is cut every 50 / 10 = 5 characters.
    /// </summary>
    [Theory]
    [InlineData("short", 100, "short")]
    [InlineData("two words", 90, "two words")]
    [InlineData("two words", 80, "two|words")]
    [InlineData("one two three four", 90, "one two|three|four")]
    [InlineData("one two three four", 0, "one two three four")]
    [InlineData("spaces   between", 80, "spaces|between")]
    [InlineData("trailing   ", 200, "trailing")]
    [InlineData("  indented", 200, "  indented")]
    [InlineData("abcdefghijkl", 50, "abcde|fghij|kl")]
    [InlineData("go abcdefghijkl", 50, "go|abcde|fghij|kl")]
    [InlineData("first\nsecond line here", 70, "first|second|line|here")]
    [InlineData("a\n\nb", 100, "a||b")]
    public void WrapsAtSpacesAndBreaksOverlongWords(string text, float width, string expected) =>
        Assert.Equal(expected, Lines(Wrap(text, width)));

    [Fact]
    public void LinesNeverExceedTheWidthUnlessASingleCharacterDoes()
    {
        var lines = Wrap("The quick brown fox jumps over the lazy dog and keeps on running far away", 95);
        Assert.All(lines, l => Assert.True(l.Width <= 95, $"'{string.Concat(l.Spans.Select(s => s.Span.Text))}' is {l.Width} wide"));
        Assert.True(lines.Count > 1);
    }

    [Fact]
    public void SpansKeepTheirStyleAndPlaceAcrossAWrap()
    {
        // "red words" takes 90 px; a space and the bold word would add 10 + 48, past 100, so
        // "bold" moves down whole.
        var lines = Wrap("<color=#ff0000>red words</color> <b>bold</b>", 100);
        Assert.Equal("red words|bold", Lines(lines));
        var first = Assert.Single(lines[0].Spans);
        Assert.NotNull(first.Span.Colour);
        Assert.Equal(0f, first.X);
        Assert.Equal(90f, lines[0].Width);
        var second = Assert.Single(lines[1].Spans);
        Assert.True(second.Span.Bold);
        Assert.Equal(48f, second.Width);
    }

    [Fact]
    public void SpansOnOneLineFollowEachOther()
    {
        // Each x is the sum of the widths before it: 2 × 10 = 20, then 20 + 2 × 12 = 44, and the
        // line ends at 44 + 20 = 64.
        var line = Assert.Single(Wrap("ab<b>cd</b>ef", 500));
        Assert.Equal([0f, 20f, 44f], line.Spans.Select(s => s.X).ToArray());
        Assert.Equal(64f, line.Width);
    }
}
