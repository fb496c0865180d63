/*
 * Runs the shared store contract against a real SQLite file and adds tests for what can only go
 * wrong on disk: missing folders, damaged or foreign files, an interrupted write, unusable
 * locations and rows whose value does not fit their type. Stores opened in a test share one
 * temporary folder and one log, so logged errors add up across reopens and their count is part of
 * what is checked. The private helpers plant files and read tables over a separate raw connection,
 * apart from the store under test. Each raw connection that touches the store's own path is closed
 * before a store opens it.
 */
using System.Text;
using System.Text.RegularExpressions;
using Drillborne.Engine;
using Microsoft.Data.Sqlite;

namespace Drillborne.Engine.Tests;

public sealed class SqlitePreferenceStoreTests : PreferenceStoreContract
{
    private readonly TempFolder _folder = new();
    private readonly TestLog _log = new();

    private string DatabasePath => _folder.File("prefs.db");

    /// <summary>
    /// Each call uses the same path and log, so a second store sees the first one's file and adds
    /// to the same error list.
    /// </summary>
    protected override IPreferenceStore Open() => new SqlitePreferenceStore(DatabasePath, _log);

    protected override IPreferenceStore Reopen(IPreferenceStore store)
    {
        // The old store must be closed first, so that the new one reads what was saved and does
        // not share the file with a live writer.
        store.Dispose();
        var reopened = Open();
        // Finding the file unusable would be logged, so an empty list shows that the saved file
        // itself was accepted.
        Assert.Empty(_log.Errors);
        return reopened;
    }

    public override void Dispose()
    {
        // The base class closes the store first; deleting the folder while the database is open
        // would fail on Windows.
        base.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void ReopenedStoreHoldsLastValuesAndKeepsSaving()
    {
        using (var store = Open())
        {
            store.SetInt("lives", 3);
            store.SetFloat("volume", 0.8f);
            store.SetString("name", "Driller");
            // "volume" and "lives" swap types within one session, so the file must end up with the
            // last type as well as the last value.
            store.SetInt("volume", 5);
            store.SetString("lives", "many");
        }

        using (var store = Open())
        {
            Assert.Equal(
                [
                    new PrefEntry("lives", PrefType.String, "many"),
                    new PrefEntry("name", PrefType.String, "Driller"),
                    new PrefEntry("volume", PrefType.Int, "5"),
                ],
                store.Entries());
            // The reloaded store must still save: this changes the type of a loaded key and then
            // adds a new one.
            store.SetFloat("name", 1.5f);
            store.SetInt("depth", 120);
        }

        using (var store = Open())
        {
            Assert.Equal(1.5f, store.GetFloat("name"));
            Assert.Equal(120, store.GetInt("depth"));
            // Three keys came from the first session and "depth" from the second; rewriting "name"
            // must not add a row.
            Assert.Equal(4, store.Entries().Count);
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void MissingFoldersAreCreated()
    {
        // Two folder levels are missing, and one name contains a space.
        var path = Path.Combine(_folder.Path, "save", "profile one", "prefs.db");

        using (var store = new SqlitePreferenceStore(path, _log))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("n", 9);
        }

        Assert.True(File.Exists(path));
        using (var store = new SqlitePreferenceStore(path, _log))
            Assert.Equal(9, store.GetInt("n"));
        Assert.Empty(_log.Errors);
    }

    public static TheoryData<string> UnusableFiles() =>
    [
        "random bytes",
        "text file",
        "sqlite header then garbage",
        "damaged table page",
        "database of another program",
        "prefs table without a key",
        "prefs table with other columns",
        "garbage with wal and shm siblings",
    ];

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void UnusableFileIsMovedAsideAndAFreshStoreStarts(string kind)
    {
        var planted = Plant(DatabasePath, kind);

        using (var store = new SqlitePreferenceStore(DatabasePath, _log))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Entries());
            store.SetString("after", "works");
        }

        var error = Assert.Single(_log.Errors);
        // The wildcard also finds -wal and -shm siblings; the anchored pattern accepts only the
        // database itself, whose name ends in eight digits, a T, nine digits and a Z.
        var moved = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"),
            file => Regex.IsMatch(Path.GetFileName(file), @"^prefs\.db\.corrupt-\d{8}T\d{9}Z$"));
        // The log must name the new place, so that the old data can be found.
        Assert.Contains(moved, error);
        foreach (var (suffix, bytes) in planted)
        {
            // The -shm is SQLite's rebuildable index of the -wal, refreshed by any connection that
            // looks at the file; it is kept, but only the database and the -wal must be untouched.
            if (suffix == "-shm")
                Assert.True(File.Exists(moved + suffix));
            else
                Assert.Equal(bytes, File.ReadAllBytes(moved + suffix));
        }
        // As many files moved as were planted, for example three for garbage with both siblings. A
        // sibling left behind would sit beside the fresh database under its own name.
        Assert.Equal(planted.Count, Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*").Length);

        using (var store = new SqlitePreferenceStore(DatabasePath, _log))
            Assert.Equal([new PrefEntry("after", PrefType.String, "works")], store.Entries());
        // The count is still one from the first open, so the fresh file was accepted without a new
        // complaint.
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// A store some other tool left in rollback-journal mode, cut off mid-write: its -journal is hot and only
    /// a read-write open rolls it back. The file is healthy and must be opened, not moved aside.
    /// </summary>
    [Fact]
    public void AFileWithAHotRollbackJournalIsRolledBackNotMovedAside()
    {
        var source = _folder.File("source.db");
        using (var connection = OpenRaw(source))
        {
            // In this mode SQLite deletes the journal at commit, so a journal that is present
            // belongs to a transaction that did not finish.
            Run(connection, "PRAGMA journal_mode = DELETE");
            Run(connection, "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value ANY) STRICT");
            Run(connection, "BEGIN");
            // Roughly 60,000 characters of values, far more than the two-page cache set below can
            // hold.
            for (var i = 0; i < 300; i++)
                Run(connection, $"INSERT INTO prefs VALUES ('key{i}', 2, '{new string('a', 200)}')");
            Run(connection, "COMMIT");
            // A tiny cache makes the open transaction spill changed pages into the file before it commits.
            Run(connection, "PRAGMA cache_size = 2");
            Run(connection, "BEGIN");
            Run(connection, $"UPDATE prefs SET value = '{new string('b', 300)}'");
            // Both copies are taken while the transaction is open: the database holds some changed
            // pages and the journal holds their old content. The journal must be named after the
            // copied database, or SQLite would not connect the two.
            File.Copy(source, DatabasePath);
            File.Copy(source + "-journal", DatabasePath + "-journal");
            // Affects only the source; the copies stay as an interrupted write would leave them.
            Run(connection, "ROLLBACK");
        }

        using var store = new SqlitePreferenceStore(DatabasePath, _log);

        Assert.Empty(_log.Errors);
        Assert.True(store.IsPersistent);
        Assert.Equal(300, store.Entries().Count);
        // The committed rows hold 200 times "a" and the unfinished update wrote 300 times "b", so
        // a single "b" would mean the rollback was skipped or incomplete.
        Assert.All(store.Entries(), e => Assert.Equal(new string('a', 200), e.Value));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("path is a folder")]
    public void UnusableLocationLeavesAWorkingInMemoryStore(string kind)
    {
        string path;
        if (kind == "folder is a file")
        {
            // A plain file stands where a parent folder is needed, so the folder cannot be
            // created.
            File.WriteAllText(_folder.File("blocker"), "not a folder");
            path = Path.Combine(_folder.File("blocker"), "prefs.db");
        }
        else
        {
            path = DatabasePath;
            // A folder stands at the database path itself, so there is no file to open or to judge
            // corrupt.
            Directory.CreateDirectory(path);
        }

        using var store = new SqlitePreferenceStore(path, _log);

        Assert.False(store.IsPersistent);
        // Exactly one error, naming the path, tells that these preferences will not be saved.
        Assert.Contains(path, Assert.Single(_log.Errors));
        store.SetInt("n", 4);
        Assert.Equal(4, store.GetInt("n"));
        // A bad location is not a corrupt file, so nothing may be renamed, and a file standing in
        // the way keeps its content.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*", SearchOption.AllDirectories));
        if (kind == "folder is a file")
            Assert.Equal("not a folder", File.ReadAllText(_folder.File("blocker")));
    }

    private void PlantRowsOfEveryKind()
    {
        using var connection = OpenRaw(DatabasePath);
        // The table is not STRICT and its value column has no declared type, so SQLite stores
        // mismatched values just as they are given.
        Run(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER, value)");
        // Types 0, 1 and 2 are int, float and string. A float is stored as the integer of its
        // bits: 1056964608 is 0x3F000000, which is 0.5. 4294967296 is 2 to the power 32, too big
        // for an int.
        Run(connection, "INSERT INTO prefs VALUES " +
                        "('good', 0, 5), ('half', 1, 1056964608), ('word', 2, 'hi'), " +
                        "('Gold', 0, 'five'), ('float as real', 1, 0.5), ('string as int', 2, 7), " +
                        "('int too big', 0, 4294967296), ('unknown type', 9, 1), ('null value', 0, NULL)");
    }

    [Fact]
    public void RowsThatDoNotMatchTheirTypeReadAsZeroAreNamedAndStayInTheFile()
    {
        PlantRowsOfEveryKind();

        using (var store = new SqlitePreferenceStore(DatabasePath, _log))
        {
            // Only three of the nine rows fit their type; the other six are left out of the
            // listing and counted in the error below.
            Assert.Equal(
                [
                    new PrefEntry("good", PrefType.Int, "5"),
                    new PrefEntry("half", PrefType.Float, "0.5"),
                    new PrefEntry("word", PrefType.String, "hi"),
                ],
                store.Entries());
            Assert.Equal(0, store.GetInt("Gold"));
            // Saving a good key must leave the unreadable rows alone, which the raw queries below
            // confirm.
            store.SetInt("good", 6);
        }

        var error = Assert.Single(_log.Errors);
        Assert.Contains("6 entries", error);
        foreach (var key in new[] { "'Gold' (int holding text)", "'float as real' (float holding a real number)",
                     "'string as int' (string holding the number 7)", "'int too big' (int holding 4294967296, out of range)",
                     "'unknown type' (unknown type 9", "'null value' (int holding nothing)" })
            Assert.Contains(key, error);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
        using var connection = OpenRaw(DatabasePath);
        // Still nine rows: the write to "good" replaced its row, and none of the unreadable ones
        // was dropped.
        Assert.Equal(9L, Scalar(connection, "SELECT count(*) FROM prefs"));
        Assert.Equal("five", Scalar(connection, "SELECT value FROM prefs WHERE key = 'Gold'"));
    }

    /// <summary>
    /// A booking writes Gold over a value it could not read (say text left by another tool): the old value
    /// must survive that write, in the side table, rather than vanish under the new coins.
    /// </summary>
    [Fact]
    public void WritingAnUnreadableKeyKeepsItsOldRowAside()
    {
        PlantRowsOfEveryKind();

        // This clock is not advanced in the test, so the time written to kept_at can be compared
        // exactly.
        var time = new ManualTime();
        using (var store = new SqlitePreferenceStore(DatabasePath, _log, new PreferenceStoreOptions { Time = time }))
        {
            // Two writes to the same key: only the unreadable "five" belongs in the side table,
            // not the 1200 that the second write replaces.
            store.SetInt("Gold", 1200);
            store.SetInt("Gold", 1300);
            store.SetString("null value", "now set");
        }
        using (var store = new SqlitePreferenceStore(DatabasePath, _log))
        {
            Assert.Equal(1300, store.GetInt("Gold"));
            Assert.Equal("now set", store.GetString("null value"));
        }

        // Named once when found; the reopened store no longer finds those two.
        Assert.Equal(2, _log.Errors.Count);
        Assert.Contains("6 entries", _log.Errors[0]);
        // Six unreadable rows less the two overwritten ones.
        Assert.Contains("4 entries", _log.Errors[1]);
        Assert.DoesNotContain("'Gold'", _log.Errors[1]);
        using var connection = OpenRaw(DatabasePath);
        // One row for each overwritten key, "Gold" and "null value", although there were three
        // writes.
        Assert.Equal(2L, Scalar(connection, "SELECT count(*) FROM unreadable"));
        Assert.Equal("five", Scalar(connection, "SELECT value FROM unreadable WHERE key = 'Gold'"));
        Assert.Equal(0L, Scalar(connection, "SELECT type FROM unreadable WHERE key = 'Gold'"));
        Assert.Equal(time.GetUtcNow(), DateTimeOffset.Parse((string)Scalar(connection, "SELECT kept_at FROM unreadable WHERE key = 'Gold'")!,
            System.Globalization.CultureInfo.InvariantCulture));
        // Scalar gives null for a missing row as well as for a stored NULL, so this check leans on
        // the count of two above.
        Assert.Null(Scalar(connection, "SELECT value FROM unreadable WHERE key = 'null value'"));
    }

    /// <summary>Writes an unusable database of the given kind; returns each planted file's bytes by suffix.</summary>
    private static Dictionary<string, byte[]> Plant(string path, string kind)
    {
        // Seeding from the name's length gives the same bytes on every run, so a failure can be
        // repeated.
        var random = new Random(kind.Length);
        // Keyed by file name suffix; the empty suffix is the database itself.
        var planted = new Dictionary<string, byte[]>();

        switch (kind)
        {
            case "random bytes":
                planted[""] = RandomBytes(random, 8192);
                break;
            case "text file":
                planted[""] = Encoding.UTF8.GetBytes("volume=0.5\nname=Driller\n");
                break;
            case "sqlite header then garbage":
                // The header text with its closing NUL is 16 bytes, so 4080 more make 4096. The
                // file passes a look at its first bytes and fails only when read further.
                planted[""] = [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. RandomBytes(random, 4080)];
                break;
            case "garbage with wal and shm siblings":
                planted[""] = RandomBytes(random, 4096);
                planted["-wal"] = RandomBytes(random, 4096);
                planted["-shm"] = RandomBytes(random, 32768);
                break;
            case "damaged table page":
                using (var connection = OpenRaw(path))
                {
                    Run(connection, "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value ANY) STRICT");
                    for (var i = 0; i < 200; i++)
                        Run(connection, $"INSERT INTO prefs VALUES ('key{i}', 2, '{new string('x', 200)}')");
                }
                var bytes = File.ReadAllBytes(path);
                // SQLite keeps the page size as a big-endian number at offset 16, so bytes 0x10
                // and 0x00 give 4096.
                var pageSize = (bytes[16] << 8) | bytes[17];
                // Makes sure the third page exists and is not the last one before it is
                // overwritten.
                Assert.True(bytes.Length >= pageSize * 4, "the database should span several pages");
                // Overwrites the third page only, bytes 8192 to 12287 at a page size of 4096. The
                // header and schema on the first page stay intact, so the damage shows only once
                // the table's own pages are read.
                Array.Fill(bytes, (byte)0xA5, pageSize * 2, pageSize);
                planted[""] = bytes;
                break;
            case "database of another program":
                planted[""] = RawDatabase(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1)");
                break;
            case "prefs table without a key":
                planted[""] = RawDatabase(path, "CREATE TABLE prefs (key TEXT, type INTEGER, value)");
                break;
            case "prefs table with other columns":
                planted[""] = RawDatabase(path, "CREATE TABLE prefs (name TEXT PRIMARY KEY, setting BLOB)");
                break;
            default:
                // A misspelt kind fails here instead of planting nothing and letting the test run
                // against an empty folder.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }

        // Written last, with raw connections closed. For the damaged page this replaces the
        // healthy database still at the path.
        foreach (var (suffix, bytes) in planted)
            File.WriteAllBytes(path + suffix, bytes);
        return planted;
    }

    private static byte[] RawDatabase(string path, string sql)
    {
        using (var connection = OpenRaw(path))
            Run(connection, sql);
        // Read only after the connection has closed, so the file is complete and no longer held
        // open.
        var bytes = File.ReadAllBytes(path);
        // The caller writes the bytes back itself, so all kinds are planted the same way.
        File.Delete(path);
        return bytes;
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private static SqliteConnection OpenRaw(string path)
    {
        // With pooling on, a closed connection could keep its file handle, and the tests need to
        // read, delete and move these files straight away. The caller must dispose the connection.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        var value = command.ExecuteScalar();
        // ExecuteScalar returns DBNull for a stored NULL and null when there is no row; both
        // become null here. SQLite integers arrive as long, which is why the callers compare with
        // values such as 9L.
        return value is DBNull ? null : value;
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // Runs each statement in the text, so one call can create a table and fill it. An SQL
        // error throws and fails the test.
        command.ExecuteNonQuery();
    }
}
