/*
 * Starts the built binary and reads its standard output line by line to check the speed lines and
 * their place among the others. The headless cases match the one pace line against a pattern. The
 * window cases look at the order of the opening lines, and at a start that is refused because the
 * test itself holds the data folder's lock.
 */
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;
using Xunit.Abstractions;

namespace Drillborne.Desktop.Tests.Hosting;

/// <summary>
/// The program's own speed lines, from the real binary: headless play ends with its game time against wall
/// time, and a window says when its first frame was drawn, after the session's own opening lines even though
/// the window opens while the session is made.
/// </summary>
public class PaceAndStartLineTests(ITestOutputHelper output)
{
    /// <summary>
    /// Without anchors, so that the autoplay pattern can use it three times: for the whole play,
    /// the first run and the time after it. A match would be 2.0 s of game time in 0.125 s of wall
    /// time (16× real time).
    /// </summary>
    private const string Span = @"\d+\.\d s of game time in \d+\.\d{3} s of wall time \(\d+× real time\)";

    /// <summary>
    /// The first pattern takes 2.0 to 3.0 s: play may overshoot its limit of 2 s a little, but must
    /// not stop short of it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--quit-after", "2" }, @"^\[info\] headless: (2\.\d|3\.0) s of game time in \d+\.\d{3} s of wall time \(\d+× real time\)$")]
    [InlineData(new[] { "--headless", "--autoplay", "--runs", "1", "--seed", "2" }, @"^\[info\] headless: " + Span + "; first run " + Span + "; after it " + Span + "$")]
    public void Headless_play_ends_with_its_pace(string[] args, string line)
    {
        using var folder = new TempFolder();
        var result = DesktopBinary.Run([.. args, "--data-dir", folder.File("data")], timeout: TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        var pace = result.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains("headless:")).ToList();
        output.WriteLine(string.Join('\n', pace));
        Assert.Single(pace);
        Assert.Matches(line, pace[0]);
    }

    [WindowFact]
    public void A_window_tells_its_first_frame_once_after_the_sessions_own_lines()
    {
        using var folder = new TempFolder();
        var result = DesktopBinary.Run(["--quit-after", "0.3", "--data-dir", folder.File("data")]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        var lines = result.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Single(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\[info\] first frame drawn \d+ ms after the program started$"));
        int session = lines.FindIndex(l => l.Contains("data folder"));
        int window = lines.FindIndex(l => l.StartsWith("[info] raylib:", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. With the session's index at 0 or more, a larger
        // window index also proves that the raylib line was found.
        Assert.True(session >= 0 && window > session, $"session line at {session}, first raylib line at {window}");
    }

    [WindowFact]
    public void A_session_refused_while_the_window_opens_ends_as_before()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        // The lock stays held until the test ends, so it covers the whole child process. The null
        // check matters: without the lock the program would start normally and the test would
        // prove nothing about a refusal.
        using var held = DataFolderLock.TryAcquire(data);
        Assert.NotNull(held);

        var result = DesktopBinary.Run(["--quit-after", "0.3", "--data-dir", data]);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("another copy of the game is using the data folder", result.Stderr);
        Assert.DoesNotContain("first frame drawn", result.Stdout);
    }
}
