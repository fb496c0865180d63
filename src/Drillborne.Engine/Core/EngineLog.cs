using System.Text.RegularExpressions;

namespace Drillborne.Engine;

/// <summary>How the log treats a log file that is already there when it starts.</summary>
public enum LogFileStart
{
    /// <summary>The file from the previous session is renamed to <c>&lt;name&gt;.previous&lt;ext&gt;</c> (one generation) and a new one begins.</summary>
    KeepPrevious,
    /// <summary>Lines are added to the end of the existing file, which stays as it is otherwise.</summary>
    Append,
}

/// <summary>
/// The engine's log: information and error lines to the console and, when a file is given, to that file
/// (drillborne.log in the data folder). Every line is scrubbed first: query values and JSON members that
/// carry keys, tokens or passwords, and any registered secret value, are replaced by "***".
/// Each line goes to the end of the file as it is then, so a line another process added (a copy of the
/// game refused the data folder) is never overwritten. A file that cannot be written (a full disk) is
/// reported once on the console and dropped; the console goes on, and logging never throws.
/// </summary>
public sealed partial class EngineLog : ILog, IDisposable
{
    private readonly TextWriter? _console;
    private readonly string _fileName = "";
    private StreamWriter? _file;
    private readonly List<string> _secrets = new();
    private readonly object _gate = new();

    public EngineLog(TextWriter? console, string? logFile = null, LogFileStart start = LogFileStart.KeepPrevious)
    {
        _console = console;
        if (logFile is null) return;
        _fileName = Path.GetFullPath(logFile);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_fileName)!);
            if (start == LogFileStart.KeepPrevious && File.Exists(_fileName))
            {
                try
                {
                    File.Move(_fileName, PreviousPath(_fileName), overwrite: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The old log cannot be renamed: add to it rather than overwrite it.
                    ConsoleLine($"[error] cannot keep the previous log {_fileName} aside ({ex.Message}); adding to it");
                }
            }
            // No buffering in the stream: the writer flushes each line, so a failed line leaves nothing behind to retry.
            var stream = new FileStream(_fileName, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ConsoleLine($"[error] cannot open log file {logFile}: {ex.Message}");
        }
    }

    /// <summary>A log whose file lines go to <paramref name="file"/>; lets tests make the file fail.</summary>
    internal EngineLog(TextWriter? console, Stream file, string fileName)
    {
        _console = console;
        _fileName = fileName;
        _file = new StreamWriter(file) { AutoFlush = true };
    }

    /// <summary>Where the previous session's log is kept: <c>drillborne.log</c> becomes <c>drillborne.previous.log</c>.</summary>
    public static string PreviousPath(string logFile) =>
        Path.Combine(Path.GetDirectoryName(logFile) ?? "",
            Path.GetFileNameWithoutExtension(logFile) + ".previous" + Path.GetExtension(logFile));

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
            ConsoleLine(line);
            if (_file is null) return;
            try
            {
                if (_file.BaseStream.CanSeek) _file.BaseStream.Seek(0, SeekOrigin.End);
                _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                ConsoleLine($"[error] cannot write the log file {_fileName} ({ex.Message}); further lines go to the console only");
                CloseFile();
            }
        }
    }

    private void ConsoleLine(string line)
    {
        try
        {
            _console?.WriteLine(line);
        }
        catch (IOException)
        {
            // A closed or broken console must not take the game with it.
        }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The writer closes its stream even when its last flush fails.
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
        lock (_gate) CloseFile();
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
