/*
 * Checks how RichTextParser turns marked-up text into lines of styled spans. Each case parses a
 * string, flattens the nested result into a short notation with Describe and Hex, and compares it
 * with a literal, so one assertion covers text, colour, weight and line breaks together. Further
 * cases turn markup off, start in bold, or strip the markup to plain text.
 */
using Drillborne.Desktop.Typesetting;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Typesetting;

public class RichTextParserTests
{
    /// <summary>
    /// Lines written compactly: lines split by '|', spans by ';', each span "text" with optional
    /// "@RRGGBB" colour and "*" for bold, e.g. "Gold@f2c94c;  x*".
    /// </summary>
    private static string Describe(List<List<TextSpan>> lines) =>
        string.Join("|", lines.Select(line => string.Join(";", line.Select(s =>
            s.Text + (s.Colour is { } c ? "@" + Hex(c) : "") + (s.Bold ? "*" : "")))));

    /// <summary>
    /// Channels are floats from 0 to 1, so each is scaled by 255 and rounded before printing. Alpha
    /// is added only below 1: an opaque colour gets six digits, #11223380 gets eight.
    /// </summary>
    private static string Hex(Colour c) => $"{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}"
        + (c.A < 1f ? $"{(int)MathF.Round(c.A * 255):x2}" : "");

    /// <summary>
    /// Colours nest, so after the inner green closes, " red" goes back to ff0000. A colour tag that
    /// cannot be read stays as text, yet its closing tag is still dropped, hence
    /// "&lt;color=red&gt;named".
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("<color=#f2c94c>Gold</color> left", "Gold@f2c94c; left")]
    [InlineData("a <b>bold</b> word", "a ;bold*; word")]
    [InlineData("<b><color=#ff0000>both</color></b>", "both@ff0000*")]
    [InlineData("<color=#ff0000>red <color=#00ff00>green</color> red</color>", "red @ff0000;green@00ff00; red@ff0000")]
    [InlineData("<color=\"#112233\">q</color>", "q@112233")]
    [InlineData("<color=#11223380>alpha</color>", "alpha@11223380")]
    [InlineData("<COLOR=#ABCDEF>up</COLOR><B>b</B>", "up@abcdef;b*")]
    [InlineData("one\ntwo", "one|two")]
    [InlineData("one\\ntwo", "one|two")]
    [InlineData("one\r\ntwo", "one|two")]
    [InlineData("<color=#ff0000>a\nb</color>", "a@ff0000|b@ff0000")]
    [InlineData("end\n", "end|")]
    [InlineData("<b>unclosed", "unclosed*")]
    [InlineData("stray</color> and </b>", "stray and ")]
    [InlineData("<i>not ours</i>", "<i>not ours</i>")]
    [InlineData("<color=red>named</color>", "<color=red>named")]
    [InlineData("<color=#12345>short</color>", "<color=#12345>short")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("3 < 4", "3 < 4")]
    [InlineData("<b></b>x", "x")]
    public void RichTextBecomesStyledSpansPerLine(string text, string expected) =>
        Assert.Equal(expected, Describe(RichTextParser.Parse(text, rich: true)));

    [Theory]
    [InlineData("<b>tags</b> stay", "<b>tags</b> stay")]
    [InlineData("one\\ntwo", "one\\ntwo")]
    [InlineData("one\ntwo", "one|two")]
    public void PlainTextKeepsTagsAndEscapesAndBreaksOnlyAtNewlines(string text, string expected) =>
        Assert.Equal(expected, Describe(RichTextParser.Parse(text, rich: false)));

    /// <summary>
    /// The base weight comes from the bold argument, so a stray closing tag cannot take it away.
    /// </summary>
    [Fact]
    public void ABoldLabelStaysBoldThroughClosingTags() =>
        Assert.Equal("a*;b@00ff00*", Describe(RichTextParser.Parse("a</b><color=#00ff00>b", rich: true, bold: true)));

    [Fact]
    public void PlainTextDropsTheMarkup() =>
        Assert.Equal("Gold and bold\nnext", RichTextParser.PlainText("<color=#f2c94c>Gold</color> and <b>bold</b>\\nnext", rich: true));
}
