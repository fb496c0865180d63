using Drillborne.Desktop.Tests.Support;

namespace Drillborne.Desktop.Tests.Saves;

/// <summary>
/// The data folder belongs to one running copy at a time; a second copy is refused before it opens or
/// writes anything, and a data folder that is a file is a usage error. Each start keeps the previous log.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static int Run(params string[] args) => Program.Run(args, TextWriter.Null, TextWriter.Null);

    [Theory]
    [InlineData("--headless", "--quit-after", "1")]
    [InlineData("prefs")]
    public void ADataFolderThatIsAFileIsAUsageErrorInOneLine(params string[] command)
    {
        var file = _folder.File("saves");
        File.WriteAllText(file, "not a folder");

        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(2, Program.Run([.. command, "--data-dir", file], stdout, stderr));

        Assert.Equal("", stdout.ToString());
        Assert.Equal($"drillborne: the data folder {file} is a file, not a folder", stderr.ToString().TrimEnd());
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void EachStartKeepsThePreviousSessionsLog()
    {
        Assert.Equal(0, Run("--headless", "--quit-after", "0.1", "--seed", "101", "--data-dir", _folder.Path));
        Assert.Equal(0, Run("--headless", "--quit-after", "0.1", "--seed", "202", "--data-dir", _folder.Path));

        Assert.Contains("seed 202", File.ReadAllText(_folder.File("drillborne.log")));
        Assert.DoesNotContain("seed 101", File.ReadAllText(_folder.File("drillborne.log")));
        Assert.Contains("seed 101", File.ReadAllText(_folder.File("drillborne.previous.log")));
    }

    /// <summary>
    /// Two copies on one folder used to each read the store once and then overwrite each other's progress;
    /// the second is now refused while the first plays on, and listing the preferences still works beside it.
    /// </summary>
    [Fact]
    public void ASecondCopyIsRefusedWhileTheFirstPlaysOn()
    {
        var data = _folder.File("data");
        using var first = RunningGame.Start(["--headless", "--autoplay", "--runs", "100000", "--seed", "11", "--data-dir", data]);
        Assert.True(first.WaitForLine("scene UI loaded", TimeSpan.FromSeconds(30)), first.Stderr);

        var second = DesktopBinary.Run(["--headless", "--autoplay", "--runs", "4", "--seed", "22", "--data-dir", data]);

        Assert.Equal(1, second.ExitCode);
        Assert.Equal($"drillborne: another copy of the game is using the data folder {data}", second.Stderr.TrimEnd());
        Assert.Equal("", second.Stdout);
        Assert.False(File.Exists(Path.Combine(data, "drillborne.previous.log")), "the refused copy set the running copy's log aside");
        Assert.False(first.HasExited, "the first copy stopped");
        Assert.Contains("another copy of the game is using the data folder", File.ReadAllText(Path.Combine(data, "drillborne.log")));

        var listing = DesktopBinary.Run(["prefs", "--data-dir", data]);
        Assert.Equal(0, listing.ExitCode);
        Assert.Contains("New\tint\t1", listing.Stdout);

        first.Kill();
    }
}
