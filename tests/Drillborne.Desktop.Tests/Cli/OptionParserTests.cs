/*
 * Pins down the command line: which options exist, what values they take, which lines are refused
 * and why, and what the help text promises. Most tests write a command line as one string, which
 * Split cuts into arguments and Parse hands to OptionParser, and then look at the resulting
 * DesktopOptions or at the message of the UsageException. Switches of the form --Section:Key=value
 * take another path: the parser recognises them by shape and passes them on unread in
 * ConfigSwitches. The last tests read the help as plain text, including its column layout.
 */
using Drillborne.Desktop.Cli;
using Drillborne.Game;

namespace Drillborne.Desktop.Tests.Cli;

public class OptionParserTests
{
    private static DesktopOptions Parse(string line) => OptionParser.Parse(Split(line));

    /// <summary>
    /// There is no quoting, so a value containing a space has to be passed to OptionParser.Parse as
    /// an array. Dropping empty entries makes "" mean no arguments at all; otherwise it would be
    /// one empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void NoArgumentsPlayWindowedWithEveryDefault()
    {
        var o = Parse("");
        Assert.Equal(DesktopCommand.Play, o.Command);
        Assert.False(o.Headless);
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
        Assert.Null(o.Scene);
        Assert.Null(o.QuitAfter);
        Assert.Null(o.Screenshot);
        Assert.Null(o.BenchFrames);
        Assert.Empty(o.ConfigSwitches);
    }

    [Fact]
    public void DefaultDataFolderIsDrillborneUnderTheLocalApplicationDataFolder()
    {
        // DoNotVerify returns the path even when the folder does not exist. Without it, a machine
        // lacking that folder would give an empty string here.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(local, "Drillborne"), DesktopOptions.DefaultDataDir);
        Assert.Equal(Path.GetFullPath(DesktopOptions.DefaultDataDir), Parse("").ResolvedDataDir);
    }

    /// <summary>
    /// Each row holds a command line, the property to read and its expected value. Some rows mark a
    /// boundary: -7 is taken as a value although it starts with a dash, 0 is a valid --quit-after,
    /// the .PNG ending and the --screenshot-when names match in either case, and --help wins over
    /// an option given before it.
    /// </summary>
    public static TheoryData<string, Func<DesktopOptions, object?>, object?> Values => new()
    {
        { "--data-dir /tmp/a", o => o.DataDir, "/tmp/a" },
        { "--data-dir=/tmp/b", o => o.DataDir, "/tmp/b" },
        { "--seed 42", o => o.Seed, 42 },
        { "--seed -7", o => o.Seed, -7 },
        { "--seed=2147483647", o => o.Seed, int.MaxValue },
        { "--scene Deformtest", o => o.Scene, "Deformtest" },
        { "--headless", o => o.Headless, true },
        { "--msaa", o => o.Multisample, true },
        { "", o => o.Multisample, false },
        { "", o => o.Autoplay, false },
        { "--autoplay", o => o.Autoplay, true },
        { "--autoplay --runs 3", o => o.Runs, 3 },
        { "--autoplay --screenshot a.png --screenshot-when Continue", o => o.ScreenshotWhen, ScreenshotMoment.Continue },
        { "--autoplay --screenshot a.png --screenshot-when=result", o => o.ScreenshotWhen, ScreenshotMoment.Result },
        { "--quit-after 2", o => o.QuitAfter, 2.0 },
        { "--quit-after 0.25", o => o.QuitAfter, 0.25 },
        { "--quit-after 0", o => o.QuitAfter, 0.0 },
        { "--screenshot /tmp/s.png", o => o.Screenshot, "/tmp/s.png" },
        { "--screenshot SHOT.PNG", o => o.Screenshot, "SHOT.PNG" },
        { "--bench-frames 300", o => o.BenchFrames, 300 },
        { "--help", o => o.Command, DesktopCommand.Help },
        { "-h", o => o.Command, DesktopCommand.Help },
        { "--headless --help", o => o.Command, DesktopCommand.Help },
        { "prefs", o => o.Command, DesktopCommand.Prefs },
        { "prefs --data-dir /tmp/p", o => o.DataDir, "/tmp/p" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void OptionsTakeTheirValues(string line, Func<DesktopOptions, object?> read, object? expected) =>
        Assert.Equal(expected, read(Parse(line)));

    /// <summary>
    /// Some refusals are easy to lose: NaN parses as a double and is not below zero, so a plain
    /// range check would let it through; a digit such as 1 would pass an ordinary enum parse of
    /// --screenshot-when; 99999999999 is a whole number but overflows an int. A following word that
    /// starts with two dashes is never taken as the value of --data-dir. Options that depend on
    /// another, such as --runs on --autoplay, are refused without it.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option --frobnicate")]
    [InlineData("--Headless", "unknown option --Headless")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed abc", "--seed needs a whole number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--data-dir=", "--data-dir needs a folder")]
    [InlineData("--quit-after -1", "--quit-after needs a number of seconds")]
    [InlineData("--quit-after soon", "--quit-after needs a number of seconds")]
    [InlineData("--quit-after NaN", "--quit-after needs a number of seconds")]
    [InlineData("--bench-frames 0", "--bench-frames needs a whole number")]
    [InlineData("--bench-frames -5", "--bench-frames needs a whole number")]
    [InlineData("--screenshot shot.jpg", "give a name ending in .png")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--msaa=1", "--msaa takes no value")]
    [InlineData("--autoplay --runs 0", "--runs needs a whole number")]
    [InlineData("--runs 2", "give --autoplay as well")]
    [InlineData("--autoplay --screenshot a.png --screenshot-when later", "--screenshot-when needs one of start, combo, trap, continue, result")]
    [InlineData("--autoplay --screenshot a.png --screenshot-when 1", "--screenshot-when needs one of")]
    [InlineData("--autoplay --screenshot-when trap", "needs --screenshot FILE")]
    [InlineData("--screenshot a.png --screenshot-when trap", "give --autoplay as well")]
    [InlineData("--seed 1 --seed 2", "--seed given twice")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--headless prefs", "'prefs' must come first")]
    [InlineData("prefs --headless", "does not apply to 'prefs'")]
    [InlineData("prefs --seed 3", "does not apply to 'prefs'")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--headless --bench-frames 10", "cannot be used with --headless")]
    public void BadCommandLinesAreRefusedWithAReason(string line, string reason)
    {
        var ex = Assert.Throws<UsageException>(() => Parse(line));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void ConfigurationSwitchesAreKeptInOrderAndIgnoredByTheParser()
    {
        // The switches stand on both sides of --headless to show that they neither end the parsing
        // nor lose their order. Each is kept whole, including the colons and slashes inside its
        // value.
        var o = OptionParser.Parse(["--Ads:Mode=NeverReady", "--headless", "--Ads:BreakSeconds=3", "--Online:DatabaseUrl=http://x:1/db"]);
        Assert.True(o.Headless);
        Assert.Equal(["--Ads:Mode=NeverReady", "--Ads:BreakSeconds=3", "--Online:DatabaseUrl=http://x:1/db"], o.ConfigSwitches);
    }

    /// <summary>
    /// The shape is two dashes, then a section and a key, both non-empty, joined by a colon before
    /// the first equals sign; the value may be empty. In --data-dir=/tmp/a:b the colon comes after
    /// the equals sign, so it belongs to the value and the argument remains an ordinary option.
    /// </summary>
    [Theory]
    [InlineData("--Ads:Mode=Fail", true)]
    [InlineData("--Section:Key=", true)]
    [InlineData("--Clock:TimePageUrl=http://a/b?c=d", true)]
    [InlineData("--data-dir=/tmp/a:b", false)]
    [InlineData("--screenshot=C:/x.png", false)]
    [InlineData("--Ads:Mode", false)]
    [InlineData("--:Key=1", false)]
    [InlineData("--Ads:=1", false)]
    [InlineData("Ads:Mode=Fail", false)]
    public void ConfigurationSwitchesAreRecognisedByTheirShape(string arg, bool expected) =>
        Assert.Equal(expected, OptionParser.IsConfigSwitch(arg));

    [Fact]
    public void HelpNamesEveryOptionAndTheSubcommand()
    {
        var help = OptionParser.HelpText("Drillborne", "UI");
        foreach (var word in new[] { "--data-dir", "--seed", "--scene", "--headless", "--quit-after", "--screenshot", "--bench-frames", "--msaa", "--autoplay", "--runs", "--screenshot-when", "--help", "--Section:Key=value", "prefs" })
            Assert.Contains(word, help);
        Assert.Contains(DesktopOptions.DefaultDataDir, help);
    }

    [Fact]
    public void HelpListsLineUpInOneColumn()
    {
        // Every indented line of a list is either an entry (name, then its text from the column) or a
        // continuation of the entry above, which starts exactly at that column.
        var lines = OptionParser.HelpText("Drillborne", "UI").Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        // Counted from zero, so 24 characters stand before the text. Changing the width of the
        // help's name column means changing this number too.
        const int column = 24;
        foreach (var line in lines.Where(l => l.StartsWith("  ", StringComparison.Ordinal) && l.Trim().Length > 0))
        {
            int indent = line.Length - line.TrimStart().Length;
            if (indent == 2)
            {
                if (!line.Contains("  ", StringComparison.Ordinal) || line.TrimStart().StartsWith("drillborne ", StringComparison.Ordinal)) continue;
                // The search starts at 2 to pass over the indent, which is itself two spaces.
                // Single spaces inside a name do not end it. For an entry named just --seed the
                // gap is found at 8, and the loop then walks to the first character of the text,
                // which must be at 24.
                int text = line.IndexOf("  ", 2, StringComparison.Ordinal);
                while (line[text] == ' ') text++;
                Assert.True(text == column, $"entry text starts at column {text}, not {column}: '{line}'");
            }
            else Assert.True(indent == column, $"continuation starts at column {indent}, not {column}: '{line}'");
        }
    }

    [Fact]
    public void HelpNamesThePlayersControls()
    {
        var help = OptionParser.HelpText("Drillborne", "UI");
        foreach (var key in new[] { "Mouse", "Left/Right or A/D", "Space", "Escape", "Tab, Shift+Tab", "Enter or Space" })
            Assert.Contains(key, help);
        // Bindings that do nothing in the game are not offered to the player.
        Assert.DoesNotContain("Vertical", help);
        Assert.DoesNotContain("Left Shift", help);
    }
}
