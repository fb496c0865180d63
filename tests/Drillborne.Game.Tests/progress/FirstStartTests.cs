/*
 * Pins down the block of starting progress that FirstStart.Apply writes into a preference store
 * one time only. The New key is the guard: a store that holds it is left as it is, and Apply
 * returns false. Some tests reach the block through a TestGame that starts the menu scene, others
 * call Apply directly on a store that records its writes. The disk test wraps a SQLite store and
 * reads the file before each write, to show that the block arrives as one unit.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class FirstStartTests
{
    [Fact]
    public void Fresh_store_gets_the_starting_progress_when_the_menu_scene_starts()
    {
        var game = new TestGame().Start(GameApp.StartScene);
        var s = game.Store;

        Assert.Equal(1, s.GetInt(PrefKeys.New));
        foreach (var key in new[] { PrefKeys.DrillLevel, PrefKeys.BodyLevel, PrefKeys.EngineLevel, PrefKeys.FuelLevel })
            Assert.Equal("10000", s.GetString(key));
        foreach (var key in new[] { PrefKeys.PartsDrill, PrefKeys.PartsBody, PrefKeys.PartsEngine, PrefKeys.PartsFuel, PrefKeys.Gold, PrefKeys.Gems })
        {
            // Reading 0 would not tell a written zero from an absent key, so the presence of the
            // key is checked first.
            Assert.True(s.HasKey(key), key);
            Assert.Equal(0, s.GetInt(key));
        }
        // Keys the block leaves alone start from their absent value.
        foreach (var key in new[] { PrefKeys.TotalCoins, PrefKeys.Mined, PrefKeys.Mines, PrefKeys.sec, PrefKeys.times,
                     PrefKeys.firstPlayThrough, PrefKeys.firstWorkShopPlayThrough, PrefKeys.firstLabPlayThrough, PrefKeys.achieveLabPlayThrough, PrefKeys.SeenTut })
            Assert.False(s.HasKey(key), key);
    }

    [Fact]
    public void The_block_writes_its_keys_once_in_a_fixed_order()
    {
        var store = new RecordingStore();
        Assert.True(FirstStart.Apply(store));
        // The comparison is by sequence, so a key that is moved, added or written twice fails
        // here. New comes first, so a block cut short after it would look finished to the next
        // start.
        Assert.Equal(new[]
        {
            "New", "DrillLevel", "BodyLevel", "EngineLevel", "FuelLevel",
            "PartsDrill", "PartsBody", "PartsEngine", "PartsFuel", "Gold", "Gems",
            "Achievement_1", "Achievement_2", "Achievement_3", "Achievement_4",
            "DrilledDepth", "MeterReach", "Totalmine", "Unlock", "CoinsMachine", "Rocket", "GemFarming",
        }, store.Writes);

        // Only the list of recorded writes is emptied. The values stay stored, so the second Apply
        // finds New and must write nothing.
        store.Writes.Clear();
        Assert.False(FirstStart.Apply(store));
        Assert.Empty(store.Writes);
    }

    /// <summary>
    /// A kill at any moment of a first launch must leave all of the block or none of it: a later start would
    /// see New set and never write the missing keys. Before each write the file is read as a kill would leave it.
    /// </summary>
    [Fact]
    public void A_kill_at_any_write_of_the_block_leaves_all_of_it_or_none()
    {
        // A new Guid for each run keeps the test from meeting a database file left by another run.
        var folder = Path.Combine(Path.GetTempPath(), "drillborne-game-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "prefs.db");
        try
        {
            // No commit window: outside a batch every write reaches the file at once.
            using var disk = new SqlitePreferenceStore(path, new CaptureLog(), new PreferenceStoreOptions { CommitWindow = TimeSpan.Zero });
            var store = new ReadBeforeEachWrite(disk, path);

            Assert.True(FirstStart.Apply(store));

            var block = PreferenceFile.Inspect(path).Entries.Select(e => e.Key).Order(StringComparer.Ordinal).ToArray();
            // The two counts belong together: the finished file holds 22 keys, and a reading was
            // taken before each of 22 writes. A key added to the block changes both numbers.
            Assert.Equal(22, block.Length);
            Assert.Equal(22, store.LeftBehind.Count);
            // With the whole block in one batch, each reading finds no keys. Without the batch,
            // the second reading would find New alone, 1 of 22 keys, and fail.
            Assert.All(store.LeftBehind, keys => Assert.True(keys.Length == 0 || keys.SequenceEqual(block),
                $"a kill here leaves {keys.Length} of the block's {block.Length} keys"));
        }
        finally
        {
            // The store is declared inside the try block, so it is disposed before this runs and
            // the database file is no longer held open by it.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Passes every call on, first noting the keys in the file a kill at that moment would leave.</summary>
    private sealed class ReadBeforeEachWrite(IPreferenceStore inner, string path) : IPreferenceStore
    {
        public List<string[]> LeftBehind { get; } = new();

        /// <summary>
        /// Opens the file by its path instead of asking inner, because inner may already show
        /// writes that are not yet committed. The ordinal sort matches the one used for the
        /// finished block, so the key lists can be compared by sequence.
        /// </summary>
        private void Note() => LeftBehind.Add(PreferenceFile.Inspect(path).Entries.Select(e => e.Key).Order(StringComparer.Ordinal).ToArray());

        public int GetInt(string key) => inner.GetInt(key);
        public float GetFloat(string key) => inner.GetFloat(key);
        public string GetString(string key) => inner.GetString(key);
        /// <summary>
        /// Note comes before the write in all three setters; noting afterwards would miss the state
        /// in which the write has not happened yet.
        /// </summary>
        public void SetInt(string key, int value) { Note(); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Note(); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Note(); inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public IReadOnlyList<PrefEntry> Entries() => inner.Entries();
        /// <summary>
        /// The action's own Set calls still come through this wrapper, so they are noted while
        /// inner keeps the batch open.
        /// </summary>
        public void Batch(Action writes) => inner.Batch(writes);
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void A_store_that_holds_New_is_never_reset_by_starting_the_menu_again()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.New, 1);
        store.SetInt(PrefKeys.Gold, 4321);
        store.SetString(PrefKeys.DrillLevel, "35210");
        store.SetInt(PrefKeys.PartsBody, 3);
        store.SetInt(PrefKeys.Rocket, 2);

        var game = new TestGame(store).Start(GameApp.StartScene);
        // Loading the scene a second time and running two frames gives the block another chance to
        // overwrite the saved values.
        game.World.Scenes.Load(GameApp.StartScene);
        game.Host.Frames(2);

        Assert.Equal(4321, store.GetInt(PrefKeys.Gold));
        Assert.Equal("35210", store.GetString(PrefKeys.DrillLevel));
        Assert.Equal(3, store.GetInt(PrefKeys.PartsBody));
        Assert.Equal(2, store.GetInt(PrefKeys.Rocket));
        // BodyLevel was not set above. Its absence shows that the guard skips the whole block
        // instead of filling in missing keys.
        Assert.False(store.HasKey(PrefKeys.BodyLevel));
    }
}
