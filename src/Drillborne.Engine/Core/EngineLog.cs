using System.Text.RegularExpressions;

namespace Drillborne.Engine;

/// <summary>
/// The engine's log: information and error lines to the console and, when a folder is given, to
/// drillborne.log in the data folder. Every line is scrubbed first: query values and JSON members that
/// carry keys, tokens or passwords, and any registered secret value, are replaced by "***".
/// </summary>
public sealed partial class EngineLog : ILog, IDisposable
{
    private readonly TextWriter? _console;
    private StreamWriter? _file;
    private readonly List<string> _secrets = new();
    private readonly object _gate = new();

    public EngineLog(TextWriter? console, string? logFile = null)
    {
        _console = console;
        if (logFile is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logFile))!);
            _file = new StreamWriter(new FileStream(logFile, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex)
        {
            _console?.WriteLine($"[error] cannot open log file {logFile}: {ex.Message}");
        }
    }

    /// <summary>Registers a value that is masked wherever it appears.</summary>
    public void AddSecret(string secret)
    {
        if (!string.IsNullOrEmpty(secret) && secret.Length >= 4) _secrets.Add(secret);
    }

    public void Info(string message) => Write("info", message);
    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        var line = $"[{level}] {Scrub(message, _secrets)}";
        lock (_gate)
        {
            _console?.WriteLine(line);
            _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
        }
    }

    [GeneratedRegex(@"(?i)([?&](?:key|auth|token|idToken|access_token|password)=)[^&\s""]*")]
    private static partial Regex QuerySecret();

    [GeneratedRegex(@"(?i)(""(?:password|idToken|refreshToken|token|key)""\s*:\s*"")(?:[^""\\]|\\.)*""")]
    private static partial Regex JsonSecret();

    /// <summary>Masks secrets in a line.</summary>
    public static string Scrub(string message, IReadOnlyList<string>? secrets = null)
    {
        var s = QuerySecret().Replace(message, "$1***");
        s = JsonSecret().Replace(s, "$1***\"");
        if (secrets is not null)
            foreach (var secret in secrets) s = s.Replace(secret, "***", StringComparison.Ordinal);
        return s;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>A log that keeps its lines, for tests (also scrubbed, so tests can check nothing leaks).</summary>
public sealed class CaptureLog : ILog
{
    private readonly List<(bool Error, string Text)> _lines = new();

    public IReadOnlyList<(bool Error, string Text)> Lines => _lines;
    public IEnumerable<string> Infos => _lines.Where(l => !l.Error).Select(l => l.Text);
    public IEnumerable<string> Errors => _lines.Where(l => l.Error).Select(l => l.Text);

    public void Info(string message) { lock (_lines) _lines.Add((false, EngineLog.Scrub(message))); }
    public void Error(string message) { lock (_lines) _lines.Add((true, EngineLog.Scrub(message))); }

    public void Clear() { lock (_lines) _lines.Clear(); }
}
