using System.Runtime.CompilerServices;

namespace Drillborne.Game;

/// <summary>
/// The language file format: one identifier=text entry per line. Lines end at CR LF or at a lone LF (a lone
/// CR stays in the line). A line without "=" or starting with "#" is skipped. The identifier is everything
/// before the first "=", the text everything after it; nothing is trimmed. In the text the two characters
/// backslash and n become a line feed; there is no other escape.
/// </summary>
public static class LangFile
{
    /// <summary>The folder of the language files, one file per language code, named by the code.</summary>
    public const string Folder = "Lang";

    /// <summary>The file's lines, in order; the text after the last break is a line too (possibly empty).</summary>
    public static List<string> Lines(string text)
    {
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            lines.Add(text[start..end]);
            start = i + 1;
        }
        lines.Add(text[start..]);
        return lines;
    }

    /// <summary>Reads one line: false for a comment or a line without "=".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryEntry(string line, out string id, out string text)
    {
        id = text = "";
        if (line.StartsWith('#')) return false;
        int eq = line.IndexOf('=');
        if (eq < 0) return false;
        id = line[..eq];
        text = line[(eq + 1)..].Replace("\\n", "\n", StringComparison.Ordinal);
        return true;
    }

    /// <summary>
    /// Adds the file's entries to the table in file order. At a repeated identifier it stops and returns
    /// that identifier and its line number (from 1); the entries before it stay in the table.
    /// </summary>
    public static (string Id, int Line)? Fill(IDictionary<string, string> table, string fileText)
    {
        var lines = Lines(fileText);
        for (int i = 0; i < lines.Count; i++)
        {
            if (!TryEntry(lines[i], out var id, out var text)) continue;
            if (!table.TryAdd(id, text)) return (id, i + 1);
        }
        return null;
    }
}
