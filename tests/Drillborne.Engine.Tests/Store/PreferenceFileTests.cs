using System.Text;
using Drillborne.Engine;

namespace Drillborne.Engine.Tests;

/// <summary>Looking at a preference file reports what is there and changes nothing: no file made, moved or altered.</summary>
public sealed class PreferenceFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string DatabasePath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    private Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(_folder.Path).ToDictionary(Path.GetFileName, File.ReadAllBytes)!;

    public static TheoryData<string, PreferenceFileState> Cases() => new()
    {
        { "a store closed cleanly", PreferenceFileState.Readable },
        { "a store left by a killed game", PreferenceFileState.Readable },
        { "a first start killed in a rollback-journal write", PreferenceFileState.Readable },
        { "garbage", PreferenceFileState.Corrupt },
        { "another program's database", PreferenceFileState.Corrupt },
        { "nothing", PreferenceFileState.Missing },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void InspectingReportsTheFileAndLeavesItAsItWas(string kind, PreferenceFileState state)
    {
        SqlitePreferenceStore? live = null;
        switch (kind)
        {
            case "a store closed cleanly":
                using (var store = new SqlitePreferenceStore(DatabasePath, new TestLog()))
                    store.SetInt("Gold", 250);
                break;
            case "a store left by a killed game":
                // An open store with committed writes is what a kill leaves: the newest commits are only in the -wal.
                live = new SqlitePreferenceStore(DatabasePath, new TestLog());
                live.SetInt("Gold", 250);
                live.Flush();
                break;
            case "a first start killed in a rollback-journal write":
                HotJournal();
                break;
            case "garbage":
                File.WriteAllBytes(DatabasePath, Encoding.ASCII.GetBytes("SQLite format 3\0 and then nothing useful"));
                break;
            case "another program's database":
                using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
                {
                    raw.Open();
                    using var command = raw.CreateCommand();
                    command.CommandText = "CREATE TABLE scores (name TEXT, points INTEGER)";
                    command.ExecuteNonQuery();
                }
                break;
        }
        var before = Files();

        var report = PreferenceFile.Inspect(DatabasePath);

        Assert.Equal(state, report.State);
        if (state == PreferenceFileState.Readable)
            Assert.Equal([new PrefEntry("Gold", PrefType.Int, "250")], report.Entries);
        else
            Assert.NotEmpty(report.Reason);
        var after = Files();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before)
        {
            if (!name.EndsWith("-shm", StringComparison.Ordinal)) // SQLite's index of the -wal, shared with the live store
                Assert.Equal(bytes, after[name]);
        }
        live?.Dispose();
    }

    /// <summary>
    /// What a kill leaves while a write is under way in rollback-journal mode (a new file before it is
    /// switched to WAL): the file and a hot -journal, copied here while the write is still open elsewhere.
    /// The committed state holds Gold 250; the cut-short write would have changed it.
    /// </summary>
    private void HotJournal()
    {
        var source = _folder.File("writer.db");
        using var writer = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={source};Pooling=False");
        writer.Open();
        void Run(string sql)
        {
            using var command = writer.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
        Run(PreferenceFile.CreateTable);
        Run("INSERT INTO prefs (key, type, value) VALUES ('Gold', 0, 250)");
        // A one-page cache makes the open write spill into the file itself, so its journal is needed.
        Run("PRAGMA cache_size = 1");
        Run("BEGIN");
        Run("UPDATE prefs SET value = 999 WHERE key = 'Gold'");
        for (int i = 0; i < 400; i++) Run($"INSERT INTO prefs (key, type, value) VALUES ('filler{i}', 1, '{new string('x', 200)}')");
        Assert.True(File.Exists(source + "-journal"));
        File.Copy(source, DatabasePath);
        File.Copy(source + "-journal", DatabasePath + "-journal");
        Run("ROLLBACK");
        writer.Close();
        File.Delete(source);
    }
}
