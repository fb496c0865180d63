using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Drillborne.Engine;

/// <summary>
/// Preferences kept in a single-table SQLite database, with every entry cached in memory.
/// </summary>
/// <remarks>
/// <para>
/// The promise: the file is never left corrupt, by a kill or by a power cut; a kill loses at most the
/// writes of the last 100 ms of real time, and nothing written before a <see cref="Flush"/>; reads
/// always see the latest write.
/// </para>
/// <para>
/// How it is kept. Reads are served from the cache, which every write updates first. The database runs
/// in WAL mode with synchronous=NORMAL: a commit appends to the -wal file, a reader rebuilds the newest
/// committed state from it and ignores a torn tail, so a kill or a power cut at any instant leaves a
/// database that opens (a power cut may take the commits since the last sync with it, never more).
/// Writes are gathered into one transaction, committed <see cref="PreferenceStoreOptions.CommitWindow"/>
/// (50 ms) after its first write by a timer, or by the first write after that; a committed write sits
/// in the OS page cache and survives the process. <see cref="Flush"/> and <see cref="Dispose"/> commit
/// at once and then checkpoint, which syncs the -wal and the database, so what was written before them
/// also survives a power cut. The -wal is kept small: checkpointed every 64 pages and at each flush,
/// and cut back to 256 KiB when it restarts. Measured with <c>Drillborne.StoreStress bench</c> (see
/// docs/ARCHITECTURE.md): about 0.003 ms per write, against 0.23 ms when each write was its own synced commit.
/// </para>
/// <para>
/// A file that fails to open as SQLite, fails <c>PRAGMA quick_check</c>, or holds a table that is not
/// ours is renamed to <c>&lt;name&gt;.corrupt-&lt;UTC time&gt;</c> together with its -wal/-shm/-journal
/// siblings, an Error line names the moved file, and a fresh database is started at the original path.
/// A readable file that cannot be written (read-only file or folder, a lock, a full disk at start) is
/// never moved: its entries are loaded, one line warns that progress will not be saved, and the session
/// keeps its writes in memory. A write that fails later (a full disk) says so once and the session
/// goes on in memory. Rows that do not match their declared type read as zero and are named in one
/// line; writing such a key again first copies the old row into the table <c>unreadable</c>, in the
/// same transaction, so nothing stored is lost by being unreadable. Opening and writing never throw
/// for a bad file or disk.
/// </para>
/// <para>
/// Threads: call it from the main loop; only the commit timer runs elsewhere, under the store's lock.
/// </para>
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    private const string SynchronousLevel = "1"; // NORMAL
    private const int AutoCheckpointPages = 64;
    private const long JournalSizeLimit = 256 * 1024;

    private static readonly string[] SiblingSuffixes = ["-wal", "-shm", "-journal"];

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly PreferenceStoreOptions _options;
    private readonly PreferenceTable _table = new();
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _begin;
    private SqliteCommand? _commit;
    private SqliteCommand? _upsert;
    private SqliteCommand? _keepUnreadable;
    private ITimer? _timer;
    private long _transactionStart;
    private bool _inTransaction;
    private bool _unsynced;
    private int _batchDepth;
    private bool _disposed;

    /// <summary>
    /// Opens the database at <paramref name="path"/>, creating it (and its folder) when missing,
    /// and loads every entry. A bad file is moved aside and replaced; see the class remarks.
    /// </summary>
    public SqlitePreferenceStore(string path, ILog log, PreferenceStoreOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _options = options ?? new PreferenceStoreOptions();
        FilePath = System.IO.Path.GetFullPath(path);
        Open();
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// False when this session's writes stay in memory: no database could be opened or written at
    /// <see cref="FilePath"/>, or the disk failed later (the log has said why).
    /// </summary>
    public bool IsPersistent
    {
        get { lock (_gate) return _connection is not null; }
    }

    public int GetInt(string key) => Table.GetInt(key);
    public float GetFloat(string key) => Table.GetFloat(key);
    public string GetString(string key) => Table.GetString(key);

    public void SetInt(string key, int value) => Write(key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => Write(key, PrefValue.OfFloat(value));
    public void SetString(string key, string value) => Write(key, PrefValue.OfString(value));

    public bool HasKey(string key) => Table.HasKey(key);

    public IReadOnlyList<PrefEntry> Entries() => Table.Entries();

    /// <summary>Commits the gathered writes at once and syncs them to the disk (deferred to its end inside a batch).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            _ = Table;
            if (_batchDepth == 0)
                CommitAndSync();
        }
    }

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            _ = Table;
            _batchDepth++;
        }
        try
        {
            writes();
        }
        finally
        {
            lock (_gate)
            {
                if (--_batchDepth == 0 && _inTransaction)
                    Guard("save", () => Commit());
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _timer?.Dispose();
            _timer = null;
            CommitAndSync();
            CloseConnection();
            _disposed = true;
        }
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
        lock (_gate)
        {
            var table = Table;
            if (table.Holds(key, value))
                return;
            table.Set(key, value);
            if (_connection is null)
                return;

            try
            {
                if (!_inTransaction)
                    Begin();
                if (_unreadable.Remove(key))
                {
                    _keepUnreadable!.Parameters["$key"].Value = key;
                    _keepUnreadable.Parameters["$at"].Value = _options.Time.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);
                    _keepUnreadable.ExecuteNonQuery();
                }
                _upsert!.Parameters["$key"].Value = key;
                _upsert.Parameters["$type"].Value = (int)value.Type;
                _upsert.Parameters["$value"].Value = value.Type == PrefType.String ? value.Text : value.Bits;
                _upsert.ExecuteNonQuery();
                if (_batchDepth == 0 && _options.Time.GetElapsedTime(_transactionStart) >= _options.CommitWindow)
                    Commit();
            }
            catch (SqliteException e)
            {
                StopSaving($"save key '{key}'", e);
            }
        }
    }

    private void Begin()
    {
        _begin!.ExecuteNonQuery();
        _inTransaction = true;
        _transactionStart = _options.Time.GetTimestamp();
        _timer?.Change(_options.CommitWindow, Timeout.InfiniteTimeSpan);
    }

    private void Commit()
    {
        _commit!.ExecuteNonQuery();
        _inTransaction = false;
        _unsynced = true;
    }

    private void OnCommitTimer(object? state)
    {
        lock (_gate)
        {
            // A batch commits when it ends; a timer that fired after a commit finds nothing to do.
            if (_inTransaction && _batchDepth == 0)
                Guard("save", Commit);
        }
    }

    private void CommitAndSync()
    {
        if (_connection is null)
            return;
        Guard("save", () =>
        {
            if (_inTransaction)
                Commit();
            if (_unsynced)
            {
                // A checkpoint syncs the -wal before copying it into the database, and the database after.
                Execute(_connection!, "PRAGMA wal_checkpoint(PASSIVE)");
                _unsynced = false;
            }
        });
    }

    /// <summary>Runs a piece of disk work, ending saving for this session should it fail.</summary>
    private void Guard(string what, Action work)
    {
        if (_connection is null)
            return;
        try
        {
            work();
        }
        catch (SqliteException e)
        {
            StopSaving(what, e);
        }
    }

    /// <summary>A failed write ends saving for this session with one line; the cache keeps every value.</summary>
    private void StopSaving(string what, SqliteException e)
    {
        _log.Error($"Preferences: could not {what} to {FilePath} ({PreferenceFile.OneLine(e.Message)}); " +
                   "progress is kept in memory for this session and will not be saved.");
        CloseConnection();
    }

    private void Open()
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences: cannot create the folder of {FilePath} ({PreferenceFile.OneLine(e.Message)}); " +
                       "progress will not be saved this session.");
            return;
        }

        // An existing file is first read in a way that changes nothing: closing a read-write connection
        // to a file SQLite cannot read deletes its -wal and -shm, which are kept when it is moved aside,
        // and a file that cannot be written must still show its progress.
        PreferenceRows? onDisk = null;
        string? cannotRead = null;
        if (File.Exists(FilePath))
        {
            var (state, reason, rows) = PreferenceFile.Read(FilePath);
            switch (state)
            {
                case PreferenceFileState.Corrupt:
                    MoveAsideAndStartFresh(reason);
                    return;
                case PreferenceFileState.CannotOpen:
                    // The read-write pass may still manage: a hot rollback journal only it can roll back.
                    cannotRead = reason;
                    break;
                case PreferenceFileState.Readable:
                    onDisk = rows;
                    break;
            }
        }

        var failure = onDisk is not null && RefusesWriting() is { } refusal
            ? new OpenFailure(refusal, Corrupt: false)
            : TryOpenForWriting();
        if (failure is null)
            return;
        if (failure.Corrupt)
        {
            MoveAsideAndStartFresh(failure.Reason);
            return;
        }
        if (cannotRead is not null)
        {
            _log.Error($"Preferences: cannot read {FilePath} ({cannotRead}); it is left as it is and " +
                       "progress will not be saved this session.");
            return;
        }
        if (onDisk is not null)
        {
            Fill(onDisk);
            _log.Error($"Preferences: {FilePath} cannot be written ({failure.Reason}); the saved progress is shown, " +
                       "but progress will not be saved this session.");
            ReportUnreadable(onDisk.Unreadable, writable: false);
            return;
        }
        _log.Error($"Preferences: cannot create {FilePath} ({failure.Reason}); progress will not be saved this session.");
    }

    /// <summary>
    /// Why the existing file cannot be opened for writing, or null when it can. Asked before SQLite is,
    /// which would open such a file read-only without a word and leave a -wal and -shm beside it.
    /// </summary>
    private string? RefusesWriting()
    {
        try
        {
            using var probe = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return PreferenceFile.OneLine(e.Message);
        }
    }

    private void MoveAsideAndStartFresh(string reason)
    {
        string moved;
        try
        {
            moved = MoveAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences: {FilePath} is unusable ({reason}) and could not be moved aside " +
                       $"({e.Message}); progress will not be saved this session.");
            return;
        }

        var retry = TryOpenForWriting();
        if (retry is null)
        {
            _log.Error($"Preferences: {FilePath} was unusable ({reason}); moved it to {moved} " +
                       "and started with empty preferences.");
        }
        else
        {
            _log.Error($"Preferences: {FilePath} was unusable ({reason}); moved it to {moved}, " +
                       $"but a new database could not be created there either ({retry.Reason}); " +
                       "progress will not be saved this session.");
        }
    }

    /// <summary>Why opening for writing failed, and whether the file itself is at fault.</summary>
    private sealed record OpenFailure(string Reason, bool Corrupt);

    /// <summary>Opens, checks, sets up and loads the database; on success the store is live, on failure nothing is kept open.</summary>
    private OpenFailure? TryOpenForWriting()
    {
        SqliteConnection? connection = null;
        var commands = new List<SqliteCommand>();
        try
        {
            connection = PreferenceFile.Connect(FilePath, SqliteOpenMode.ReadWriteCreate);
            PreferenceFile.Validate(connection);

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                _log.Info($"Preferences: {FilePath} runs in journal mode '{mode}' (WAL unavailable here).");
            // SQLite ignores a synchronous value it does not know, so confirm the setting took.
            Execute(connection, "PRAGMA synchronous = NORMAL");
            if (Scalar(connection, "PRAGMA synchronous") != SynchronousLevel)
                _log.Info($"Preferences: {FilePath} did not accept synchronous = NORMAL.");
            // The table's CHECK (type IN (0, 1, 2)) builds a little lookup table on every row written, which
            // made a write cost 0.05 ms instead of 0.005 ms; this class only ever writes a PrefType number.
            Execute(connection, "PRAGMA ignore_check_constraints = ON");
            Execute(connection, $"PRAGMA wal_autocheckpoint = {AutoCheckpointPages}");
            Execute(connection, $"PRAGMA journal_size_limit = {JournalSizeLimit}");
            Execute(connection, PreferenceFile.CreateTable);
            var rows = PreferenceFile.Load(connection);
            if (rows.Unreadable.Count > 0)
                Execute(connection, PreferenceFile.CreateUnreadableTable);
            // A file that opened but cannot take a write (read-only file, full disk) fails here, not later.
            Execute(connection, "BEGIN IMMEDIATE");
            Execute(connection, "ROLLBACK");

            var begin = Command(connection, commands, "BEGIN");
            var commit = Command(connection, commands, "COMMIT");
            var upsert = Command(connection, commands, PreferenceFile.Upsert);
            upsert.Parameters.Add("$key", SqliteType.Text);
            upsert.Parameters.Add("$type", SqliteType.Integer);
            // No declared type: each write binds its value as INTEGER or TEXT by its runtime type.
            upsert.Parameters.AddWithValue("$value", 0);
            SqliteCommand? keep = null;
            if (rows.Unreadable.Count > 0)
            {
                keep = Command(connection, commands,
                    "INSERT INTO unreadable (key, type, value, kept_at) SELECT key, type, value, $at FROM prefs WHERE key = $key");
                keep.Parameters.Add("$key", SqliteType.Text);
                keep.Parameters.Add("$at", SqliteType.Text);
            }
            foreach (var command in commands)
                command.Prepare();
            _options.OnOpened?.Invoke(connection);

            _connection = connection;
            _begin = begin;
            _commit = commit;
            _upsert = upsert;
            _keepUnreadable = keep;
            _timer = _options.Time.CreateTimer(OnCommitTimer, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            Fill(rows);
            foreach (var entry in rows.Unreadable)
                _unreadable.Add(entry.Key);
            ReportUnreadable(rows.Unreadable, writable: true);
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            foreach (var command in commands)
                command.Dispose();
            connection?.Dispose();
            return new OpenFailure(PreferenceFile.OneLine(e.Message), PreferenceFile.IsCorruption(e));
        }
    }

    private void Fill(PreferenceRows rows)
    {
        _table.Clear();
        foreach (var (key, value) in rows.Values)
            _table.Set(key, value);
    }

    private void ReportUnreadable(IReadOnlyList<UnreadableEntry> entries, bool writable)
    {
        if (entries.Count == 0)
            return;
        var names = string.Join(", ", entries.Take(10).Select(e => $"'{e.Key}' ({e.Problem})"));
        if (entries.Count > 10)
            names += $" and {entries.Count - 10} more";
        var fate = writable
            ? "they are kept, and writing such a key again first copies its old entry to the table 'unreadable'"
            : "they are left as they are";
        _log.Error($"Preferences: {entries.Count} entr{(entries.Count == 1 ? "y" : "ies")} in {FilePath} cannot be read " +
                   $"as {(entries.Count == 1 ? "its" : "their")} type and read as zero: {names}; {fate}.");
    }

    /// <summary>Renames the database and its siblings to <c>&lt;name&gt;.corrupt-&lt;UTC time&gt;</c>; returns the new main path.</summary>
    private string MoveAside()
    {
        var stamp = _options.Time.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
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
        _timer?.Dispose();
        _timer = null;
        foreach (var command in new[] { _begin, _commit, _upsert, _keepUnreadable })
            command?.Dispose();
        _begin = _commit = _upsert = _keepUnreadable = null;
        // Closing rolls back a transaction a failure left open.
        _connection?.Dispose();
        _connection = null;
        _inTransaction = false;
    }

    private static SqliteCommand Command(SqliteConnection connection, List<SqliteCommand> commands, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        commands.Add(command);
        return command;
    }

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
