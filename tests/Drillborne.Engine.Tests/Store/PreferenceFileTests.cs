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
}
