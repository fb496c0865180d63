namespace Drillborne.Desktop.Typesetting;

/// <summary>A span placed on a laid-out line, <see cref="X"/> pixels from the line's start.</summary>
public readonly record struct PlacedSpan(TextSpan Span, float X, float Width);

/// <summary>One line of a laid-out label.</summary>
public sealed class LaidLine
{
    public List<PlacedSpan> Spans { get; } = new();
    public float Width { get; set; }
}

/// <summary>
/// Word-wraps styled lines to a width. Measuring is handed in (text, bold) → width, so the layout works
/// the same with any font and can be tried without one. Lines break at spaces; a word wider than the
/// whole width is broken between characters. Spaces at a wrap point are dropped.
/// </summary>
public static class TextLayout
{
    public static List<LaidLine> Wrap(IReadOnlyList<List<TextSpan>> lines, float maxWidth, Func<string, bool, float> measure)
    {
        bool wrap = maxWidth > 0 && float.IsFinite(maxWidth);
        var result = new List<LaidLine>();
        foreach (var source in lines)
        {
            var line = new LaidLine();
            result.Add(line);
            // Set when spaces did not fit: they are dropped and the next word opens a new line.
            bool breakPending = false;
            foreach (var span in source)
            {
                foreach (var token in Tokens(span.Text))
                {
                    float w = measure(token, span.Bold);
                    if (token[0] == ' ')
                    {
                        if (breakPending) continue;
                        if (!wrap || line.Width + w <= maxWidth) Append(line, span, token, w);
                        else breakPending = true;
                        continue;
                    }
                    if (wrap && line.Spans.Count > 0 && (breakPending || line.Width + w > maxWidth))
                    {
                        TrimTrailingSpaces(line, measure);
                        line = new LaidLine();
                        result.Add(line);
                    }
                    breakPending = false;
                    if (!wrap || w <= maxWidth)
                    {
                        Append(line, span, token, w);
                        continue;
                    }
                    // A single word wider than the label: break it between characters.
                    var part = new System.Text.StringBuilder();
                    var e = System.Globalization.StringInfo.GetTextElementEnumerator(token);
                    while (e.MoveNext())
                    {
                        var element = e.GetTextElement();
                        if (part.Length > 0 && line.Width + measure(part + element, span.Bold) > maxWidth)
                        {
                            var piece = part.ToString();
                            Append(line, span, piece, measure(piece, span.Bold));
                            line = new LaidLine();
                            result.Add(line);
                            part.Clear();
                        }
                        part.Append(element);
                    }
                    if (part.Length > 0)
                    {
                        var piece = part.ToString();
                        Append(line, span, piece, measure(piece, span.Bold));
                    }
                }
            }
            if (wrap) TrimTrailingSpaces(line, measure);
        }
        return result;
    }

    private static void Append(LaidLine line, TextSpan span, string text, float width)
    {
        if (line.Spans.Count > 0 && line.Spans[^1].Span.Colour == span.Colour && line.Spans[^1].Span.Bold == span.Bold)
        {
            var last = line.Spans[^1];
            line.Spans[^1] = last with { Span = last.Span with { Text = last.Span.Text + text }, Width = last.Width + width };
        }
        else
        {
            line.Spans.Add(new PlacedSpan(span with { Text = text }, line.Width, width));
        }
        line.Width += width;
    }

    private static void TrimTrailingSpaces(LaidLine line, Func<string, bool, float> measure)
    {
        while (line.Spans.Count > 0)
        {
            var last = line.Spans[^1];
            var trimmed = last.Span.Text.TrimEnd(' ');
            if (trimmed.Length == last.Span.Text.Length) return;
            line.Width -= last.Width;
            if (trimmed.Length == 0) { line.Spans.RemoveAt(line.Spans.Count - 1); continue; }
            float w = measure(trimmed, last.Span.Bold);
            line.Spans[^1] = last with { Span = last.Span with { Text = trimmed }, Width = w };
            line.Width += w;
            return;
        }
    }

    /// <summary>Words and runs of spaces, in order.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        int start = 0;
        while (start < text.Length)
        {
            bool space = text[start] == ' ';
            int end = start;
            while (end < text.Length && (text[end] == ' ') == space) end++;
            yield return text[start..end];
            start = end;
        }
    }
}
