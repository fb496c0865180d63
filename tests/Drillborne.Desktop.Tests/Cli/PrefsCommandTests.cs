using Drillborne.Desktop.Cli;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Cli;

public class PrefsCommandTests
{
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
        Assert.Equal(["C\tfloat\t0.1", "Gold\tint\t250", "a\tint\t-3", "b\tstring\ttwo\\tparts"], lines);
    }

    [Fact]
    public void AFolderWithoutAStoreListsNothingAndCreatesNothing()
    {
        using var folder = new TempFolder();
        var missing = Path.Combine(folder.Path, "never-made");
        var stdout = new StringWriter();
        Assert.Equal(0, PrefsCommand.Run(missing, stdout, new StringWriter()));
        Assert.Equal("", stdout.ToString());
        Assert.False(Directory.Exists(missing));
    }
}
