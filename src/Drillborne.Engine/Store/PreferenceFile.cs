using Microsoft.Data.Sqlite;

namespace Drillborne.Engine;

/// <summary>What a look at a preference file found.</summary>
public enum PreferenceFileState
{
    /// <summary>An intact preference database (possibly empty).</summary>
    Readable,
    /// <summary>No file at the path.</summary>
    Missing,
    /// <summary>Not an SQLite database, failing its integrity check, or a database that is not ours.</summary>
    Corrupt,
    /// <summary>The file is there but could not be opened (permissions, locks, I/O); it says nothing about its contents.</summary>
    CannotOpen,
}

/// <summary>A stored entry whose value does not match its declared type; it reads as that type's zero.</summary>
public readonly record struct UnreadableEntry(string Key, string Problem);

/// <summary>What <see cref="PreferenceFile.Inspect"/> found: the state, why (when not readable), and the entries.</summary>
public sealed record PreferenceFileReport(
    PreferenceFileState State,
    string Reason,
    IReadOnlyList<PrefEntry> Entries,
    IReadOnlyList<UnreadableEntry> Unreadable);

/// <summary>The rows of a preference table: those that decode, and those that do not.</summary>
internal sealed record PreferenceRows(IReadOnlyList<(string Key, PrefValue Value)> Values, IReadOnlyList<UnreadableEntry> Unreadable);

/// <summary>
/// The preference database's layout and the reading every user of it shares: connecting, checking
/// integrity, recognising our table, decoding rows, and reading a file without changing anything.
/// </summary>
/// <remarks>
/// Table layout: <c>prefs(key TEXT PRIMARY KEY COLLATE BINARY, type INTEGER, value ANY) STRICT</c>.
/// <c>type</c> is the <see cref="PrefType"/> number; <c>value</c> holds an int as INTEGER, a float as
/// the INTEGER of its 32-bit pattern (SQLite's REAL would drop NaN and the sign of -0), and a string
/// as TEXT. Keys compare bytewise, so "Volume" and "volume" are two keys. A second table,
/// <c>unreadable(key, type, value, kept_at)</c>, keeps rows that did not match their type once their
/// key has been written anew.
/// </remarks>
public static class PreferenceFile
{
    internal const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (" +
        "key TEXT NOT NULL PRIMARY KEY COLLATE BINARY, " +
        "type INTEGER NOT NULL CHECK (type IN (0, 1, 2)), " +
        "value ANY) STRICT";

    internal const string CreateUnreadableTable =
        "CREATE TABLE IF NOT EXISTS unreadable (key, type, value, kept_at TEXT NOT NULL)";

    internal const string Upsert =
        "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

    /// <summary>
    /// Reads the preferences at <paramref name="path"/> without creating, moving or changing any file:
    /// with no -wal or -journal beside it the file is opened as immutable (SQLite then writes nothing, not
    /// even its -wal and -shm companions); with a -wal (a game running, or one that was killed) it is read
    /// through SQLite's shared index so that the newest commits are seen.
    /// </summary>
    public static PreferenceFileReport Inspect(string path)
    {
        var (state, reason, rows) = Read(path);
        var fullPath = Path.GetFullPath(path);
        if (state == PreferenceFileState.CannotOpen && File.Exists(fullPath + "-journal"))
            (state, reason, rows) = ReadThroughCopy(fullPath, (state, reason));
        var entries = rows?.Values
            .Select(row => new PrefEntry(row.Key, row.Value.Type, row.Value.Format()))
            .OrderBy(entry => entry.Key, StringComparer.Ordinal)
            .ToArray() ?? [];
        return new PreferenceFileReport(state, reason, entries, rows?.Unreadable ?? []);
    }

    /// <summary>As <see cref="Inspect"/>, keeping the exact values.</summary>
    internal static (PreferenceFileState State, string Reason, PreferenceRows? Rows) Read(string path)
    {
        var fullPath = Path.GetFullPath(path);
        if (!File.Exists(fullPath))
            return (PreferenceFileState.Missing, $"{fullPath} does not exist", null);
        try
        {
            // A -journal may be hot (a write cut short in rollback mode): only SQLite's own reading honours it.
            var immutable = !File.Exists(fullPath + "-wal") && !File.Exists(fullPath + "-journal");
            try
            {
                return (PreferenceFileState.Readable, "", ReadRows(fullPath, immutable));
            }
            catch (SqliteException e) when (!immutable && Code(e) == SqliteCantOpen)
            {
                // A -wal without a usable -shm in a folder we may not write: the main file alone is
                // still the last checkpointed state, which beats showing nothing.
                return (PreferenceFileState.Readable, "", ReadRows(fullPath, immutable: true));
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return (IsCorruption(e) ? PreferenceFileState.Corrupt : PreferenceFileState.CannotOpen, OneLine(e.Message), null);
        }
    }

    /// <summary>
    /// A hot -journal (a write cut short in rollback mode: a first start killed while it set the file up)
    /// must be rolled back before the file can be read, which a read-only connection may not do; the next
    /// start rolls it back. Meanwhile a private copy of the file and its journal, rolled back in a folder of
    /// its own, shows what that start will find; the data folder is left as it was.
    /// </summary>
    private static (PreferenceFileState, string, PreferenceRows?) ReadThroughCopy(string fullPath, (PreferenceFileState State, string Reason) failed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "drillborne-look-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var copy = Path.Combine(folder, Path.GetFileName(fullPath));
            File.Copy(fullPath, copy);
            File.Copy(fullPath + "-journal", copy + "-journal");
            using var connection = Connect(copy, SqliteOpenMode.ReadWrite);
            Validate(connection);
            return (PreferenceFileState.Readable, "", HasPreferenceTable(connection) ? Load(connection) : new PreferenceRows([], []));
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return IsCorruption(e) ? (PreferenceFileState.Corrupt, OneLine(e.Message), null) : (failed.State, failed.Reason, null);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static PreferenceRows ReadRows(string path, bool immutable)
    {
        using var connection = Connect(path, SqliteOpenMode.ReadOnly, immutable);
        Validate(connection);
        return HasPreferenceTable(connection) ? Load(connection) : new PreferenceRows([], []);
    }

    /// <summary>True for failures that show the file itself is bad, the only ones that justify moving it aside.</summary>
    internal static bool IsCorruption(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => Code(s) is SqliteCorrupt or SqliteNotADatabase or SqliteFormat,
        _ => false,
    };

    internal const int SqliteError = 1;
    internal const int SqliteReadOnly = 8;
    internal const int SqliteCorrupt = 11;
    internal const int SqliteCantOpen = 14;
    internal const int SqliteFormat = 24;
    internal const int SqliteNotADatabase = 26;

    internal static int Code(SqliteException e) => e.SqliteErrorCode & 0xFF;

    internal static SqliteConnection Connect(string path, SqliteOpenMode mode, bool immutable = false)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            // The URI form is needed for the immutable flag; it escapes spaces, '?' and '#' in the path.
            DataSource = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose, which blocks moving
            // it aside and keeps a reopen from reading what is really on disk.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Throws unless the database is intact and either empty or holding a preference table that can be
    /// read and upserted into (an <see cref="InvalidDataException"/> when the file is not ours). Only reads.
    /// </summary>
    internal static void Validate(SqliteConnection connection)
    {
        CheckIntegrity(connection);
        if (!HasPreferenceTable(connection))
            return;
        try
        {
            Load(connection);
            using var upsert = connection.CreateCommand();
            upsert.CommandText = Upsert;
            // Compiling proves the table has the key constraint the upsert relies on.
            upsert.Prepare();
        }
        catch (SqliteException e) when (Code(e) == SqliteError)
        {
            throw new InvalidDataException($"not a preference table ({OneLine(e.Message)})", e);
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        var problems = Column(connection, "PRAGMA quick_check");
        if (problems is not ["ok"])
            throw new InvalidDataException("quick_check failed: " + string.Join("; ", problems.Take(3)));
    }

    /// <summary>
    /// True when the database has the preference table, false when it is empty. A database holding
    /// only other tables belongs to something else and is refused rather than added to.
    /// </summary>
    internal static bool HasPreferenceTable(SqliteConnection connection)
    {
        var tables = Column(connection, "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite%'");
        if (tables.Contains("prefs", StringComparer.Ordinal))
            return true;
        if (tables.Count > 0)
            throw new InvalidDataException($"not a preference database (tables: {string.Join(", ", tables.Take(5))})");
        return false;
    }

    /// <summary>The first column of every row the query gives, as text ("?" for NULL).</summary>
    private static List<string> Column(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        var values = new List<string>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
            values.Add(reader.IsDBNull(0) ? "?" : reader.GetString(0));
        return values;
    }

    internal static PreferenceRows Load(SqliteConnection connection)
    {
        var values = new List<(string, PrefValue)>();
        var unreadable = new List<UnreadableEntry>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.IsDBNull(0) ? null : reader.GetValue(0);
            var type = reader.IsDBNull(1) ? null : reader.GetValue(1);
            var raw = reader.IsDBNull(2) ? null : reader.GetValue(2);
            if (key is string text && TryDecode(type, raw, out var value))
                values.Add((text, value));
            else
                unreadable.Add(new UnreadableEntry(key as string ?? $"{Describe(key)} key", Problem(type, raw)));
        }
        return new PreferenceRows(values, unreadable);
    }

    /// <summary>Decodes one row, rejecting any whose stored form does not match its type.</summary>
    private static bool TryDecode(object? type, object? raw, out PrefValue value)
    {
        value = default;
        switch (type)
        {
            case long t when t == (long)PrefType.Int && raw is long number && number is >= int.MinValue and <= int.MaxValue:
                value = PrefValue.OfInt((int)number);
                return true;
            case long t when t == (long)PrefType.Float && raw is long bits && bits is >= int.MinValue and <= int.MaxValue:
                value = new PrefValue(PrefType.Float, (int)bits, "");
                return true;
            case long t when t == (long)PrefType.String && raw is string text:
                value = PrefValue.OfString(text);
                return true;
            default:
                return false;
        }
    }

    private static string Problem(object? type, object? raw)
    {
        var declared = type switch
        {
            long t when Enum.IsDefined((PrefType)t) => ((PrefType)t).ToString().ToLowerInvariant(),
            long t => $"unknown type {t}",
            _ => $"type {Describe(type)}",
        };
        return raw is long number && type is long n && n != (long)PrefType.String
            ? $"{declared} holding {number}, out of range"
            : $"{declared} holding {Describe(raw)}";
    }

    private static string Describe(object? value) => value switch
    {
        null => "nothing",
        string => "text",
        long n => $"the number {n}",
        double => "a real number",
        byte[] => "binary data",
        _ => value.GetType().Name,
    };

    internal static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
