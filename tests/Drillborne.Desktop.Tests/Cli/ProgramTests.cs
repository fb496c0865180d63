/*
 * Checks the command line's exit codes and messages at two levels. Most tests go through the Run
 * helper, which calls Program.Run in the test process with string writers for its output, so both
 * streams can be compared as text. The test of a missing display starts the built binary instead,
 * because DISPLAY has to differ for that one process. Runs meant to play get a TempFolder as their
 * data folder and a short limit of game time.
 */
using Drillborne.Desktop.Tests.Support;
using Drillborne.Game;

namespace Drillborne.Desktop.Tests.Cli;

/// <summary>The program's exit codes and messages, run in this process (headless) or as the built binary.</summary>
public class ProgramTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void HelpPrintsTheUsageAndSucceeds()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage:", output);
        Assert.Contains("--bench-frames", output);
    }

    [Theory]
    [InlineData(new[] { "--warp-speed" }, "unknown option --warp-speed")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "--headless", "--scene", "Moon" }, "no scene named 'Moon'")]
    public void UnusableCommandLinesExitWithCode2AndSayWhy(string[] args, string reason)
    {
        // Code 2 goes with the reason and a pointer to --help on the error stream. Standard output
        // stays empty, so a script that reads it gets no half answer.
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(reason, error);
        Assert.Contains("--help", error);
        Assert.Equal("", output);
    }

    [Fact]
    public void AnUnknownSceneNamesTheScenesThereAre()
    {
        var (_, _, error) = Run("--headless", "--scene", "Moon");
        Assert.Contains(GameApp.StartScene, error);
        Assert.Contains("Deformtest", error);
    }

    [Fact]
    public void AHeadlessRunEndsAfterItsGameTimeAndLeavesTheStoreAndLogBehind()
    {
        using var folder = new TempFolder();
        var (code, output, _) = Run("--headless", "--quit-after", "1", "--seed", "1234", "--data-dir", folder.Path, "--Ads:Mode=NeverReady");
        Assert.Equal(0, code);
        Assert.Contains("seed 1234", output);
        Assert.Contains("quit after 1 s of game time", output);
        Assert.True(File.Exists(folder.File("prefs.db")));
        Assert.Contains("seed 1234", File.ReadAllText(folder.File("drillborne.log")));

        // The second run reads the store that the first one left in the same folder, so it has to
        // come after that run has returned.
        var listing = Run("prefs", "--data-dir", folder.Path);
        Assert.Equal(0, listing.Code);
        var lines = listing.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        // A line is key, type and value, split by tabs. The value may be empty but holds no tab,
        // which is what lets callers split a line into exactly three fields.
        Assert.All(lines, l => Assert.Matches(@"^[^\t]+\t(int|float|string)\t[^\t]*$", l.TrimEnd('\r')));
        var keys = lines.Select(l => l.Split('\t')[0]).ToList();
        // The keys are compared with a copy sorted ordinally, so the order of the listing must not
        // depend on the machine's culture.
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);
    }

    [Fact]
    public void EverySceneLoadsAndRunsHeadless()
    {
        // The names come from the program itself, so a new scene is covered without a change here.
        // The first scene that fails ends the loop, and those after it are not tried.
        foreach (var scene in Drillborne.Desktop.Hosting.GameSession.SceneNames())
        {
            using var folder = new TempFolder();
            var (code, output, _) = Run("--headless", "--quit-after", "0.5", "--scene", scene, "--data-dir", folder.Path);
            Assert.Equal(0, code);
            Assert.Contains($"scene {scene} loaded", output);
            Assert.Empty(DesktopBinary.DesktopErrors(output));
        }
    }

    /// <summary>
    /// The second case names a display on which the test expects no server to listen.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void WithoutADisplayTheWindowedGameSaysSoAndExitsWithCode1(string? display)
    {
        using var folder = new TempFolder();
        var result = DesktopBinary.Run(["--quit-after", "1", "--data-dir", folder.Path], new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("no display: run with --headless, or under xvfb-run", result.Stderr);
        // Nothing was opened: no store, no log.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
    }
}
