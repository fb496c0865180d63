/*
 * Each test first saves three values through a working store and disposes it, then opens the same
 * path in a store whose writes must fail: one through a page quota set in the OnOpened hook, the
 * other through a guard that makes the file or folder unwritable. Both stores in a test share one
 * log, so expecting a single error also shows that the setup save logged none.
 */
using Drillborne.Engine;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Drillborne.Engine.Tests;

/// <summary>
/// A disk that fills up and a save that cannot be written: the store says so once, shows what was saved,
/// keeps the session's writes in memory, never throws, and never moves a readable file aside.
/// </summary>
public sealed class StoreFailureTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TestLog _log = new();

    private string DatabasePath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>A page quota at the current size: SQLite then fails a growing write with SQLITE_FULL, as on a full disk.</summary>
    private static void NoRoomToGrow(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA page_count";
        var pages = (long)command.ExecuteScalar()!;
        command.CommandText = $"PRAGMA max_page_count = {pages}";
        command.ExecuteNonQuery();
    }

    private void SaveProgress()
    {
        using var store = new SqlitePreferenceStore(DatabasePath, _log);
        store.SetInt("Gold", 55785);
        store.SetInt("Total-coins", 91000);
        store.SetString("DrillLevel", "32100");
    }

    [Fact]
    public void AFullDiskIsReportedOnceAndTheSessionGoesOnInMemory()
    {
        SaveProgress();
        var time = new ManualTime();
        var options = new PreferenceStoreOptions { Time = time, OnOpened = NoRoomToGrow };
        var big = new string('x', 3000);

        using (var store = new SqlitePreferenceStore(DatabasePath, _log, options))
        {
            Assert.True(store.IsPersistent);
            // Forty values of about 3,000 characters need roughly 120 KB, far more than the small
            // saved file can hold without growing. Advancing a full window after each write makes
            // it due for commit, so failures can recur after the first.
            for (var i = 0; i < 40; i++)
            {
                store.SetString($"big{i}", big + i);
                time.Advance(options.CommitWindow);
            }
            store.Flush();
            store.SetInt("Gold", 60000);

            Assert.False(store.IsPersistent);
            var error = Assert.Single(_log.Errors);
            Assert.Contains(DatabasePath, error);
            Assert.Contains("full", error);
            Assert.Contains("kept in memory", error);
            Assert.Equal(big + 39, store.GetString("big39"));
            Assert.Equal(60000, store.GetInt("Gold"));
        }

        // What was saved before the disk filled is intact and opens cleanly.
        var log = new TestLog();
        using (var reopened = new SqlitePreferenceStore(DatabasePath, log))
        {
            // Gold is 55785 again, not 60000: the later value lived only in the failed session's
            // memory.
            Assert.Equal(55785, reopened.GetInt("Gold"));
            Assert.Equal("32100", reopened.GetString("DrillLevel"));
        }
        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
    }

    public static TheoryData<string> UnwritableSaves() => ["the file", "the folder"];

    [Theory]
    [MemberData(nameof(UnwritableSaves))]
    public void ASaveThatCannotBeWrittenIsShownWarnedAboutOnceAndLeftAlone(string unwritable)
    {
        SaveProgress();
        var before = File.ReadAllBytes(DatabasePath);
        // Sorted because GetFiles promises no order, and the two listings are compared item by
        // item.
        var listing = Directory.GetFiles(_folder.Path).Order().ToArray();
        using (var guard = Unwritable.Make(unwritable == "the file" ? DatabasePath : _folder.Path, out var whyNot))
        {
            // Where the guard cannot be made, the test prints the reason and counts as passed.
            if (guard is null)
            {
                output.WriteLine($"skipped: {whyNot}");
                return;
            }

            using (var store = new SqlitePreferenceStore(DatabasePath, _log))
            {
                Assert.False(store.IsPersistent);
                Assert.Equal(55785, store.GetInt("Gold"));
                Assert.Equal("32100", store.GetString("DrillLevel"));
                for (var i = 0; i < 500; i++)
                    store.SetInt("Mined", i);
                store.Flush();
                Assert.Equal(499, store.GetInt("Mined"));
            }

            // Checked after the store is disposed, so the single warning covers opening, 500
            // writes, the flush and closing.
            var warning = Assert.Single(_log.Errors);
            Assert.Contains(DatabasePath, warning);
            Assert.Contains("will not be saved", warning);
            Assert.Equal(before, File.ReadAllBytes(DatabasePath));
            // An equal listing rules out leftover side files and a renamed save.
            Assert.Equal(listing, Directory.GetFiles(_folder.Path).Order().ToArray());
        }
    }
}
