/*
 * Plays three seeded runs in the built binary, then starts the binary again with its prefs command
 * to see what the first process left in the store. Only the data folder links the two processes,
 * so the totals checked are those that really reached the disk.
 */
using System.Globalization;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Game;
using Xunit.Abstractions;

namespace Drillborne.Desktop.Tests.Hosting;

/// <summary>The built program playing by itself, headless: it ends after the runs asked for and books their progress.</summary>
public class AutoplayBinaryTests(ITestOutputHelper output)
{
    /// <summary>
    /// Turns a listing line of key, type and value into a dictionary entry, dropping the type:
    /// Gold, int, 12 becomes Gold with 12. A key listed twice would throw.
    /// </summary>
    private static Dictionary<string, string> Prefs(string dataDir)
    {
        var listing = DesktopBinary.Run(["prefs", "--data-dir", dataDir]);
        Assert.Equal(0, listing.ExitCode);
        return listing.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('\t'))
            .ToDictionary(f => f[0], f => f[2], StringComparer.Ordinal);
    }

    [Fact]
    public void Three_autoplayed_runs_end_the_program_and_raise_the_run_totals()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var result = DesktopBinary.Run(["--headless", "--autoplay", "--runs", "3", "--seed", "1", "--data-dir", data], timeout: TimeSpan.FromSeconds(180));
        output.WriteLine(result.Stdout);
        // Assert.True is used for its message, which carries the program's error output into the
        // test report.
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        Assert.Contains("autoplay: 3 runs booked, ending", result.Stdout);

        var prefs = Prefs(data);
        string[] raised = [PrefKeys.DrilledDepth, PrefKeys.TotalCoins, PrefKeys.Gold, PrefKeys.Mined, PrefKeys.MeterReach];
        foreach (var key in raised)
        {
            Assert.True(prefs.TryGetValue(key, out var v), $"{key} was not stored");
            // The data folder was new, so a value above zero can only come from these runs. A
            // value that is not a whole number fails in the parse.
            Assert.True(int.Parse(v, CultureInfo.InvariantCulture) > 0, $"{key} is {v} after three runs");
        }
        // Three runs drill further in total than the deepest single one reached.
        Assert.True(int.Parse(prefs[PrefKeys.DrilledDepth], CultureInfo.InvariantCulture) > int.Parse(prefs[PrefKeys.MeterReach], CultureInfo.InvariantCulture));
    }
}
