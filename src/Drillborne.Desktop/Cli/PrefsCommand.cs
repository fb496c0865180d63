using System.Text;
using Drillborne.Desktop.Hosting;
using Drillborne.Engine;

namespace Drillborne.Desktop.Cli;

/// <summary>
/// Lists the stored preferences: key, type and value separated by tabs, one per line, sorted by key.
/// It only reads: no file is created, moved or changed, so it may run beside a running game. A missing or
/// unreadable store is said so on stderr (exit 1); a data folder that is a file is a usage error (exit 2).
/// </summary>
public static class PrefsCommand
{
    public static int Run(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        if (File.Exists(dataDir))
        {
            stderr.WriteLine($"drillborne: the data folder {dataDir} is a file, not a folder");
            return Program.ExitUsage;
        }
        var report = PreferenceFile.Inspect(Path.Combine(dataDir, GameSession.StoreFileName));
        switch (report.State)
        {
            case PreferenceFileState.Missing:
                stderr.WriteLine($"drillborne: no saved preferences: {report.Reason}");
                return Program.ExitFailure;
            case PreferenceFileState.Corrupt:
                stderr.WriteLine($"drillborne: the saved preferences cannot be read, the file is damaged or not ours ({report.Reason}); it was left as it is");
                return Program.ExitFailure;
            case PreferenceFileState.CannotOpen:
                stderr.WriteLine($"drillborne: the saved preferences cannot be opened ({report.Reason})");
                return Program.ExitFailure;
        }

        foreach (var line in Lines(report.Entries)) stdout.WriteLine(line);
        if (report.Unreadable.Count > 0)
            stderr.WriteLine($"drillborne: not listed, as they do not match their type: " +
                             string.Join(", ", report.Unreadable.Select(u => $"'{Escape(u.Key)}' ({u.Problem})")));
        return Program.ExitOk;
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
