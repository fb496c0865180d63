/*
 * Pins how OptionParser reads the window options, the graphics level and the soundcheck command.
 * The tests hand it argument lists directly and look at the parsed options or expect a
 * UsageException, so neither a window nor a process is needed.
 */
using Drillborne.Desktop.Cli;

namespace Drillborne.Desktop.Tests.Cli;

public class WindowOptionTests
{
    [Theory]
    [InlineData("--window-size=1000x640", 1000, 640)]
    [InlineData("--window-size=320x320", 320, 320)]
    public void AWindowSizeIsRead(string arg, int w, int h) =>
        Assert.Equal((w, h), OptionParser.Parse([arg]).WindowSize);

    /// <summary>
    /// A size needs both numbers, a small x between them and values in range: 320 is accepted
    /// above, while 100 and 99999 are refused. A graphics level must be a name, so 1 and -1 fail
    /// even though .NET's enum parsing takes numbers.
    /// </summary>
    [Theory]
    [InlineData("--window-size=1000")]
    [InlineData("--window-size=1000x")]
    [InlineData("--window-size=x640")]
    [InlineData("--window-size=100x640")]
    [InlineData("--window-size=-1000x640")]
    [InlineData("--window-size=1000X640")]
    [InlineData("--window-size=99999x640")]
    [InlineData("--graphics=ultra")]
    [InlineData("--graphics=1")]
    [InlineData("--graphics=-1")]
    [InlineData("--no-browser=yes")]
    public void UnusableValuesAreUsageErrors(string arg) => Assert.Throws<UsageException>(() => OptionParser.Parse([arg]));

    /// <summary>
    /// Case does not matter for the level. The value comes as an argument of its own here, where
    /// the other tests join it with an equals sign.
    /// </summary>
    [Theory]
    [InlineData("low", GraphicsLevel.Low)]
    [InlineData("Medium", GraphicsLevel.Medium)]
    [InlineData("HIGH", GraphicsLevel.High)]
    public void AGraphicsLevelIsRead(string value, GraphicsLevel level) =>
        Assert.Equal(level, OptionParser.Parse(["--graphics", value]).Graphics);

    [Theory]
    [InlineData("--window-size=1000x640")]
    [InlineData("--graphics=low")]
    public void WindowOptionsNeedAWindow(string arg) => Assert.Throws<UsageException>(() => OptionParser.Parse(["--headless", arg]));

    [Fact]
    public void TheHelpNamesTheNewOptionsAndKeys()
    {
        var help = OptionParser.HelpText("Drillborne", "UI");
        foreach (var word in new[] { "--window-size", "--graphics", "--no-browser", "F11", "Gamepad" }) Assert.Contains(word, help);
    }

    [Fact]
    public void TheSoundCheckTakesTheDataFolderOnly()
    {
        var options = OptionParser.Parse(["soundcheck", "--data-dir", "/tmp/d"]);
        Assert.Equal(DesktopCommand.SoundCheck, options.Command);
        Assert.Equal("/tmp/d", options.DataDir);
        // A seed is valid for play but has no place in this command, so it is refused and not
        // silently ignored.
        Assert.Throws<UsageException>(() => OptionParser.Parse(["soundcheck", "--seed", "1"]));
    }
}
