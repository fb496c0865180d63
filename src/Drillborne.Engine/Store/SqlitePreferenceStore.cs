using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Drillborne.Engine;

/// <summary>
/// Preferences kept in a single-table SQLite database, with every entry cached in memory.
/// </summary>
/// <remarks>
/// <para>
/// Reads are served from the cache and never touch the disk. Each write is one autocommit
/// upsert; the cache is updated only after SQLite has committed it, so a write that returns is
/// in the database and a write that throws left both the cache and the file as they were.
/// Writing a value a key already holds is skipped: it is on disk already.
/// </para>
/// <para>
/// Durability: the database runs in WAL mode, where a commit appends to the -wal file and a
/// reader reconstructs the newest committed state from it, ignoring any torn tail. A process
/// killed at any instant therefore leaves a database that opens and holds every commit that
/// had returned, whatever the synchronous setting, because committed WAL bytes sit in the OS
/// page cache once write() returns. The synchronous setting only decides what survives a power
/// cut or an OS crash: FULL also fsyncs the WAL on every commit, so a write that returned
/// survives those too. Measured on the development machine (15 cores, ext4 on a virtual disk,
/// 5000 single-key upserts into a 64-key table, Release build, <c>Drillborne.StoreStress bench</c>,
/// four runs): synchronous=FULL mean 0.14–0.16 ms, median 0.12–0.14 ms, p99 0.24–0.27 ms;
/// synchronous=NORMAL mean 0.03 ms, median 0.015 ms, p99 0.035 ms; through this class with FULL
/// mean 0.18–0.20 ms, p99 0.3 ms. Either way the rare write
/// that triggers a WAL checkpoint (about every thousand pages) took 3–13 ms. FULL stays well
/// under a millisecond per write, leaving room for several writes in a 0.02 s step, so FULL it is.
/// </para>
/// <para>
/// Table layout: <c>prefs(key TEXT PRIMARY KEY COLLATE BINARY, type INTEGER, value ANY) STRICT</c>.
/// <c>type</c> is the <see cref="PrefType"/> number; <c>value</c> holds an int as INTEGER, a float as
/// the INTEGER of its 32-bit pattern (SQLite's REAL would drop NaN and the sign of -0), and a string
/// as TEXT. Keys compare bytewise, so "Volume" and "volume" are two keys.
/// </para>
/// <para>
/// A file that cannot be used (not a database, failing <c>PRAGMA quick_check</c>, a table that is
/// not ours, or refusing to open) is renamed to <c>&lt;name&gt;.corrupt-&lt;UTC time&gt;</c> together
/// with its -wal/-shm/-journal siblings, an Error line names the moved file, and a fresh database
/// is started at the original path. Should even that be impossible (say the folder is not
/// writable), the store keeps working in memory for this session and says so in the log.
/// Opening never throws for a bad file. Single-threaded: call it from the main loop only.
/// </para>
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    private const string Synchronous = "FULL";
    private const string SynchronousLevel = "2";

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (" +
        "key TEXT NOT NULL PRIMARY KEY COLLATE BINARY, " +
        "type INTEGER NOT NULL CHECK (type IN (0, 1, 2)), " +
        "value ANY) STRICT";

    private const string Upsert =
        "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

    private static readonly string[] SiblingSuffixes = ["-wal", "-shm", "-journal"];

    private readonly ILog _log;
    private readonly PreferenceTable _table = new();
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _keyParameter;
    private SqliteParameter? _typeParameter;
    private SqliteParameter? _valueParameter;
    private bool _disposed;

    /// <summary>
    /// Opens the database at <paramref name="path"/>, creating it (and its folder) when missing,
    /// and loads every entry. A bad file is moved aside and replaced; see the class remarks.
    /// </summary>
    public SqlitePreferenceStore(string path, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = System.IO.Path.GetFullPath(path);
        Open();
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// False when no database could be opened or created at <see cref="FilePath"/>; the store then
    /// holds this session's values in memory only (the log has said why).
    /// </summary>
    public bool IsPersistent => _connection is not null;

    public int GetInt(string key) => Table.GetInt(key);
    public float GetFloat(string key) => Table.GetFloat(key);
    public string GetString(string key) => Table.GetString(key);

    public void SetInt(string key, int value) => Write(key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => Write(key, PrefValue.OfFloat(value));
    public void SetString(string key, string value) => Write(key, PrefValue.OfString(value));

    public bool HasKey(string key) => Table.HasKey(key);

    public IReadOnlyList<PrefEntry> Entries() => Table.Entries();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        CloseConnection();
    }

    private PreferenceTable Table
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _table;
        }
    }

    private void Write(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var table = Table;
        if (table.Holds(key, value))
            return;

        if (_upsert is not null)
        {
            _keyParameter!.Value = key;
            _typeParameter!.Value = (int)value.Type;
            _valueParameter!.Value = value.Type == PrefType.String ? value.Text : value.Bits;
            try
            {
                _upsert.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                // The caller was promised durability on return; failing loudly is the only honest answer.
                _log.Error($"Preferences: could not save key '{key}' to {FilePath}: {e.Message}");
                throw;
            }
        }

        table.Set(key, value);
    }

    private void Open()
    {
        var failure = TryOpen();
        if (failure is null)
            return;

        if (failure.KeepFile || !File.Exists(FilePath))
        {
            _log.Error($"Preferences: cannot open {FilePath} ({failure.Reason}); " +
                       "settings will not be saved this session.");
            return;
        }

        string moved;
        try
        {
            moved = MoveAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences: {FilePath} is unusable ({failure.Reason}) and could not be moved aside " +
                       $"({e.Message}); settings will not be saved this session.");
            return;
        }

        var retry = TryOpen();
        if (retry is null)
        {
            _log.Error($"Preferences: {FilePath} was unusable ({failure.Reason}); moved it to {moved} " +
                       "and started with empty preferences.");
        }
        else
        {
            _log.Error($"Preferences: {FilePath} was unusable ({failure.Reason}); moved it to {moved}, " +
                       $"but a new database could not be created there either ({retry.Reason}); " +
                       "settings will not be saved this session.");
        }
    }

    /// <summary>Why opening failed, and whether the file must be left where it is.</summary>
    private sealed record OpenFailure(string Reason, bool KeepFile);

    /// <summary>Opens, checks and loads the database; on success the store is live, on failure nothing is kept open.</summary>
    private OpenFailure? TryOpen()
    {
        SqliteConnection? connection = null;
        SqliteCommand? upsert = null;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);

            // An existing file is examined over a read-only connection first: closing a read-write
            // connection to a file SQLite cannot read deletes its -wal and -shm, and those are
            // part of what is kept when the file is moved aside. (A read-only connection cannot
            // roll back a hot rollback journal; that file is then judged by the read-write pass.)
            if (File.Exists(FilePath))
            {
                try
                {
                    using var probe = Connect(SqliteOpenMode.ReadOnly);
                    Validate(probe);
                }
                catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 8) // SQLITE_READONLY
                {
                }
            }

            connection = Connect(SqliteOpenMode.ReadWriteCreate);
            Validate(connection);

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                _log.Info($"Preferences: {FilePath} runs in journal mode '{mode}' (WAL unavailable here).");
            // SQLite ignores a synchronous value it does not know, so confirm the setting took.
            Execute(connection, $"PRAGMA synchronous = {Synchronous}");
            if (Scalar(connection, "PRAGMA synchronous") != SynchronousLevel)
                _log.Info($"Preferences: {FilePath} did not accept synchronous = {Synchronous}.");
            Execute(connection, CreateTable);
            var loaded = Load(connection, out var skipped);

            upsert = connection.CreateCommand();
            upsert.CommandText = Upsert;
            var keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
            var typeParameter = upsert.Parameters.Add("$type", SqliteType.Integer);
            // No declared type: each write binds its value as INTEGER or TEXT by its runtime type.
            var valueParameter = upsert.Parameters.AddWithValue("$value", 0);
            upsert.Prepare();

            _connection = connection;
            _upsert = upsert;
            _keyParameter = keyParameter;
            _typeParameter = typeParameter;
            _valueParameter = valueParameter;
            _table.Clear();
            foreach (var (key, value) in loaded)
                _table.Set(key, value);

            if (skipped > 0)
                _log.Error($"Preferences: ignored {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} in {FilePath}.");
            return null;
        }
        catch (SqliteException e)
        {
            upsert?.Dispose();
            connection?.Dispose();
            return new OpenFailure(OneLine(e.Message), IsTransient(e));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            upsert?.Dispose();
            connection?.Dispose();
            return new OpenFailure(OneLine(e.Message), KeepFile: false);
        }
    }

    private SqliteConnection Connect(SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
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
    /// Throws unless the database is intact and either empty or holding a preference table this
    /// class can read and upsert into. Only reads.
    /// </summary>
    private static void Validate(SqliteConnection connection)
    {
        CheckIntegrity(connection);
        if (!HasPreferenceTable(connection))
            return;
        Load(connection, out _);
        using var upsert = connection.CreateCommand();
        upsert.CommandText = Upsert;
        // Compiling proves the table has the key constraint the upsert relies on.
        upsert.Prepare();
    }

    /// <summary>
    /// Failures that say nothing about the file itself (another process holding a lock, the disk
    /// being full, memory running out). Moving a healthy file aside for these would lose settings.
    /// </summary>
    private static bool IsTransient(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        5 or 6 => true,   // SQLITE_BUSY, SQLITE_LOCKED
        7 => true,        // SQLITE_NOMEM
        9 => true,        // SQLITE_INTERRUPT
        13 => true,       // SQLITE_FULL
        _ => false,
    };

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var problems = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                problems.Add(reader.IsDBNull(0) ? "?" : reader.GetString(0));
        }

        if (problems is not ["ok"])
            throw new InvalidDataException("quick_check failed: " + string.Join("; ", problems.Take(3)));
    }

    /// <summary>
    /// True when the database has the preference table, false when it is empty. A database holding
    /// only other tables belongs to something else and is refused rather than added to.
    /// </summary>
    private static bool HasPreferenceTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite%'";
        var tables = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }

        if (tables.Contains("prefs", StringComparer.Ordinal))
            return true;
        if (tables.Count > 0)
            throw new InvalidDataException($"not a preference database (tables: {string.Join(", ", tables.Take(5))})");
        return false;
    }

    private static List<(string Key, PrefValue Value)> Load(SqliteConnection connection, out int skipped)
    {
        skipped = 0;
        var loaded = new List<(string, PrefValue)>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (TryDecode(reader, out var key, out var value))
                loaded.Add((key, value));
            else
                skipped++;
        }
        return loaded;
    }

    /// <summary>Reads one row, rejecting any whose stored form does not match its type.</summary>
    private static bool TryDecode(SqliteDataReader reader, out string key, out PrefValue value)
    {
        key = "";
        value = default;
        if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2) || reader.GetValue(0) is not string k)
            return false;
        key = k;

        var raw = reader.GetValue(2);
        switch (reader.GetValue(1))
        {
            case long type when type == (long)PrefType.Int && raw is long number && number is >= int.MinValue and <= int.MaxValue:
                value = PrefValue.OfInt((int)number);
                return true;
            case long type when type == (long)PrefType.Float && raw is long bits && bits is >= int.MinValue and <= int.MaxValue:
                value = new PrefValue(PrefType.Float, (int)bits, "");
                return true;
            case long type when type == (long)PrefType.String && raw is string text:
                value = PrefValue.OfString(text);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Renames the database and its siblings to <c>&lt;name&gt;.corrupt-&lt;UTC time&gt;</c>; returns the new main path.</summary>
    private string MoveAside()
    {
        SqliteConnection.ClearAllPools();
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; Taken(target); n++)
            target = $"{FilePath}.corrupt-{stamp}-{n}";

        File.Move(FilePath, target);
        foreach (var suffix in SiblingSuffixes)
        {
            if (File.Exists(FilePath + suffix))
                File.Move(FilePath + suffix, target + suffix);
        }
        return target;

        static bool Taken(string candidate) =>
            File.Exists(candidate) || SiblingSuffixes.Any(s => File.Exists(candidate + s));
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _upsert = null;
        _connection?.Dispose();
        _connection = null;
    }

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
