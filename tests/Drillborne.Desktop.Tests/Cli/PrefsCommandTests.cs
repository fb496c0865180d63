/*
 * Tests the prefs subcommand, which prints a saved preference store as one tab-separated line per
 * entry: key, type, value. The tests write a prefs.db in a temporary folder, through
 * SqlitePreferenceStore or as raw bytes, close it, and then run PrefsCommand on the folder with
 * string writers in place of the console. They check the exit code, both outputs and, for damaged
 * or absent stores, that the disk is left untouched.
 */
using Drillborne.Desktop.Cli;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Cli;

public class PrefsCommandTests
{
    /// <summary>
    /// Backslashes are doubled so that the escapes stay unambiguous: a real tab shows as \t, while
    /// a backslash followed by a t in the value shows as \\t.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("a\tb", "a\\tb")]
    [InlineData("two\nlines\r\n", "two\\nlines\\r\\n")]
    [InlineData("C:\\path", "C:\\\\path")]
    [InlineData("ünïcødé • ok", "ünïcødé • ok")]
    public void ValuesStayOnOneLine(string value, string shown) => Assert.Equal(shown, PrefsCommand.Escape(value));

    [Fact]
    public void ListsEveryKeySortedWithItsTypeAndValue()
    {
        using var folder = new TempFolder();
        using (var store = new SqlitePreferenceStore(folder.File("prefs.db"), new CaptureLog()))
        {
            store.SetString("b", "two\tparts");
            store.SetInt("a", -3);
            store.SetFloat("C", 0.1f);
            store.SetInt("Gold", 250);
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, PrefsCommand.Run(folder.Path, stdout, stderr));
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        // The order is by character code, so capitals come before small letters: C, Gold, a, b.
        Assert.Equal(["C\tfloat\t0.1", "Gold\tint\t250", "a\tint\t-3", "b\tstring\ttwo\\tparts"], lines);
    }

    /// <summary>
    /// A folder that does not exist counts as having no files, so the same comparison works for the
    /// "no folder" case.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes) : [];

    public static TheoryData<string, int, string> Stores() => new()
    {
        { "healthy", 0, "" },
        { "missing", 1, "no saved preferences" },
        { "no folder", 1, "no saved preferences" },
        { "garbage", 1, "cannot be read" },
        { "truncated", 1, "cannot be read" },
    };

    /// <summary>A listing only reads: whatever the store's state, no file is created, moved or changed.</summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void ListingSaysWhatItFoundAndLeavesEveryFileAsItWas(string kind, int exitCode, string said)
    {
        using var folder = new TempFolder();
        var data = kind == "no folder" ? folder.File("never-made") : folder.Path;
        var path = Path.Combine(data, "prefs.db");
        if (kind is "healthy" or "truncated")
        {
            // 300 values of 100 characters make the file far longer than the 5000 bytes kept for
            // "truncated", so the cut really loses data. The store is disposed before its file is
            // read back.
            using (var store = new SqlitePreferenceStore(path, new CaptureLog()))
                for (var i = 0; i < 300; i++) store.SetString($"key{i}", new string('v', 100));
            if (kind == "truncated")
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..5000]);
        }
        if (kind == "garbage")
            File.WriteAllText(path, "volume=0.5\nname=Driller\n");
        var before = Files(data);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(exitCode, PrefsCommand.Run(data, stdout, stderr));

        Assert.Contains(said, stderr.ToString());
        if (exitCode == 0) Assert.Equal(300, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        else Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var after = Files(data);
        // Comparing the names catches added or removed files, such as a fresh database or a
        // journal; the loop after it catches changed contents.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, after[name]);
        Assert.Equal(kind != "no folder", Directory.Exists(data));
    }

    [Fact]
    public void EntriesThatDoNotMatchTheirTypeAreNamedOnStderr()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using (var store = new SqlitePreferenceStore(path, new CaptureLog()))
            store.SetInt("Gems", 4);
        // The store's typed setters cannot write a mismatched entry, so the row goes in by SQL,
        // after the store has created the table. Pooling is off so that disposing the connection
        // really closes the file before the listing opens it.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = "INSERT INTO prefs VALUES ('Gold', 0, 'lots')";
            command.ExecuteNonQuery();
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(0, PrefsCommand.Run(folder.Path, stdout, stderr));

        // The mismatched entry is left out of the listing, but the good one is still printed and
        // the exit code stays 0.
        Assert.Equal("Gems\tint\t4", stdout.ToString().TrimEnd());
        Assert.Contains("'Gold' (int holding text)", stderr.ToString());
    }
}
