using System.Text;
using Drillborne.Engine;

namespace Drillborne.Desktop.Typesetting;

/// <summary>A run of text in one style. A null colour means the label's own colour.</summary>
public readonly record struct TextSpan(string Text, Colour? Colour, bool Bold);

/// <summary>
/// Splits label text into lines of styled spans. Plain labels break only at newline characters.
/// Rich labels also understand &lt;color=#RRGGBB&gt; (or #RRGGBBAA, quoted or not) … &lt;/color&gt;,
/// &lt;b&gt; … &lt;/b&gt; (both nest), and the two-character escape \n as a line break, as texts
/// from translation files carry it. Anything else that looks like a tag is shown as written; a closing
/// tag with nothing open is dropped; a tag left open runs to the end of the text.
/// </summary>
public static class RichTextParser
{
    public static List<List<TextSpan>> Parse(string text, bool rich, bool bold = false)
    {
        var lines = new List<List<TextSpan>> { new() };
        var current = new StringBuilder();
        var colours = new Stack<Colour>();
        int boldDepth = bold ? 1 : 0;

        void Flush()
        {
            if (current.Length == 0) return;
            var span = new TextSpan(current.ToString(), colours.Count > 0 ? colours.Peek() : null, boldDepth > 0);
            current.Clear();
            var line = lines[^1];
            if (line.Count > 0 && line[^1].Colour == span.Colour && line[^1].Bold == span.Bold)
                line[^1] = line[^1] with { Text = line[^1].Text + span.Text };
            else
                line.Add(span);
        }

        void NewLine()
        {
            Flush();
            lines.Add(new List<TextSpan>());
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r') continue;
            if (c == '\n') { NewLine(); continue; }
            if (!rich) { current.Append(c); continue; }

            if (c == '\\' && i + 1 < text.Length && text[i + 1] == 'n')
            {
                NewLine();
                i++;
                continue;
            }
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag, out var colour))
                {
                    Flush();
                    switch (tag)
                    {
                        case Tag.ColourOpen: colours.Push(colour); break;
                        case Tag.ColourClose: if (colours.Count > 0) colours.Pop(); break;
                        case Tag.BoldOpen: boldDepth++; break;
                        case Tag.BoldClose: if (boldDepth > (bold ? 1 : 0)) boldDepth--; break;
                    }
                    i = close;
                    continue;
                }
            }
            current.Append(c);
        }
        Flush();
        return lines;
    }

    private enum Tag { ColourOpen, ColourClose, BoldOpen, BoldClose }

    private static bool TryTag(ReadOnlySpan<char> body, out Tag tag, out Colour colour)
    {
        colour = default;
        tag = default;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldOpen; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldClose; return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = Tag.ColourClose; return true; }
        const string prefix = "color=";
        if (!body.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        var value = body[prefix.Length..].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        foreach (var ch in value[1..])
            if (!char.IsAsciiHexDigit(ch)) return false;
        colour = Colour.FromHex(value.ToString());
        tag = Tag.ColourOpen;
        return true;
    }

    /// <summary>The text without its tags, lines joined by '\n' (what a screen reader or a log would show).</summary>
    public static string PlainText(string text, bool rich) =>
        string.Join('\n', Parse(text, rich).Select(line => string.Concat(line.Select(s => s.Text))));
}
