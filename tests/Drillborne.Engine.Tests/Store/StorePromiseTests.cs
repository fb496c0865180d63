using Drillborne.Engine;

namespace Drillborne.Engine.Tests;

/// <summary>
/// When writes reach the file. What another connection reads is what a killed process would leave, so
/// each check compares the live store with the file read beside it: within the commit window a write
/// may be in memory only; once the window has passed, or after a flush, a batch's end or a dispose,
/// it is on disk.
/// </summary>
public sealed class StorePromiseTests : IDisposable
{
    private static readonly TimeSpan Window = new PreferenceStoreOptions().CommitWindow;
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(1);

    private readonly TempFolder _folder = new();
    private readonly TestLog _log = new();
    private readonly ManualTime _time = new();

    private string DatabasePath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    private SqlitePreferenceStore Open() => new(DatabasePath, _log, new PreferenceStoreOptions { Time = _time });

    /// <summary>The keys a process killed now would leave in the file, with their listed values.</summary>
    private Dictionary<string, string> OnDisk()
    {
        var report = PreferenceFile.Inspect(DatabasePath);
        Assert.Equal(PreferenceFileState.Readable, report.State);
        return report.Entries.ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
    }

    [Fact]
    public void AWriteReachesTheFileWhenTheWindowEndsAndIsReadAtOnceMeanwhile()
    {
        using var store = Open();
        store.SetInt("Gold", 120);
        Assert.Equal(120, store.GetInt("Gold"));
        _time.Advance(Window - Tick);
        store.SetInt("Gems", 3);
        Assert.Empty(OnDisk());

        _time.Advance(Tick);

        Assert.Equal(new Dictionary<string, string> { ["Gold"] = "120", ["Gems"] = "3" }, OnDisk());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void ALateTimerIsCaughtUpByTheNextWrite()
    {
        using var store = Open();
        store.SetInt("Mined", 1);
        _time.Skip(Window + Window);

        store.SetInt("Mined", 2);

        Assert.Equal("2", OnDisk()["Mined"]);
    }

    public static TheoryData<string> MomentsThatCommitAtOnce() => ["flush", "dispose"];

    [Theory]
    [MemberData(nameof(MomentsThatCommitAtOnce))]
    public void FlushAndDisposeCommitWithoutWaitingForTheWindow(string moment)
    {
        var store = Open();
        store.SetInt("Total-coins", 5572);
        store.SetString("DrillLevel", "21000");

        if (moment == "flush")
            store.Flush();
        else
            store.Dispose();

        Assert.Equal(new Dictionary<string, string> { ["DrillLevel"] = "21000", ["Total-coins"] = "5572" }, OnDisk());
        store.Dispose();
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void ABatchReachesTheFileWholeEvenWhenTheWindowEndsInsideIt()
    {
        using var store = Open();
        store.SetInt("before", 1);
        Dictionary<string, string>? midway = null;

        store.Batch(() =>
        {
            store.SetInt("New", 1);
            _time.Advance(Window + Window);
            store.Flush();
            store.SetInt("Gold", 0);
            Assert.Equal(1, store.GetInt("New"));
            midway = OnDisk();
        });

        Assert.Empty(midway!);
        Assert.Equal(new Dictionary<string, string> { ["before"] = "1", ["New"] = "1", ["Gold"] = "0" }, OnDisk());
    }

    [Fact]
    public void NestedBatchesCommitWhenTheOutermostEnds()
    {
        using var store = Open();
        store.Batch(() =>
        {
            store.Batch(() => store.SetInt("inner", 1));
            Assert.Empty(OnDisk());
            store.SetInt("outer", 2);
        });

        Assert.Equal(new Dictionary<string, string> { ["inner"] = "1", ["outer"] = "2" }, OnDisk());
    }

    [Fact]
    public void ABatchThatThrowsKeepsTheWritesItMade()
    {
        using var store = Open();

        Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
        {
            store.SetInt("first", 1);
            throw new InvalidOperationException("stopped half-way");
        }));

        Assert.Equal(1, store.GetInt("first"));
        Assert.Equal("1", OnDisk()["first"]);
    }

    /// <summary>
    /// A long session of small commits (a headless soak writes this way) must not grow the -wal without
    /// bound: it is checkpointed after a few dozen pages and cut back when it restarts.
    /// </summary>
    [Fact]
    public void TheWalStaysSmallWhileTheDatabaseGrows()
    {
        using var store = Open();
        long largestWal = 0;
        for (var i = 0; i < 4000; i++)
        {
            store.SetString($"key{i % 1500}", new string((char)('a' + i % 26), 300));
            if (i % 10 == 9)
            {
                _time.Advance(Window);
                largestWal = Math.Max(largestWal, new FileInfo(DatabasePath + "-wal").Length);
            }
        }
        store.Flush();

        Assert.True(new FileInfo(DatabasePath).Length > 400 * 1024, "the test should grow the database well past the -wal's limit");
        Assert.True(largestWal <= 320 * 1024, $"the -wal grew to {largestWal / 1024} KiB");
        Assert.Empty(_log.Errors);
    }
}
