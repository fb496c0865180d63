using System.Text;
using Drillborne.Engine;

namespace Drillborne.Desktop.Cli;

/// <summary>Lists the stored preferences: key, type and value separated by tabs, one per line, sorted by key.</summary>
public static class PrefsCommand
{
    public static int Run(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var path = Path.Combine(dataDir, "prefs.db");
        // Listing never creates a store: no file means nothing is stored.
        if (!File.Exists(path)) return 0;
        // Store messages go to stderr so that stdout carries nothing but the listing.
        using var log = new EngineLog(stderr);
        using var store = new SqlitePreferenceStore(path, log);
        foreach (var line in Lines(store.Entries())) stdout.WriteLine(line);
        return 0;
    }

    public static IEnumerable<string> Lines(IEnumerable<PrefEntry> entries) =>
        entries.Select(e => $"{Escape(e.Key)}\t{TypeName(e.Type)}\t{Escape(e.Value)}");

    public static string TypeName(PrefType type) => type switch
    {
        PrefType.Int => "int",
        PrefType.Float => "float",
        _ => "string",
    };

    /// <summary>Keeps one entry on one line: tabs, line breaks and backslashes are written as escapes.</summary>
    public static string Escape(string s)
    {
        if (s.AsSpan().IndexOfAny("\t\n\r\\") < 0) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (var c in s)
            sb.Append(c switch { '\t' => "\\t", '\n' => "\\n", '\r' => "\\r", '\\' => "\\\\", _ => c.ToString() });
        return sb.ToString();
    }
}
