/*
 * Covers the rehearsal from its parts up to the whole program. The first tests start it in this
 * process with a world factory of their own, wait for its end and let it report to a CaptureLog.
 * The last one plays the same seeded runs in the built binary with the switch at 0 and without
 * that value, and compares the two stores.
 */
using Drillborne.Desktop.Hosting;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;
using Drillborne.Game;
using Xunit.Abstractions;

namespace Drillborne.Desktop.Tests.Hosting;

/// <summary>
/// The start's rehearsal of a first run: it plays in a world of its own, a failure of it is one line in the
/// session's log, and a session books the same with it as without it.
/// </summary>
public class RehearsalTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(60);

    [Fact]
    public void It_plays_its_frames_into_a_run_in_its_own_world()
    {
        World? played = null;
        // The factory keeps a reference to the world it makes, so that the test can look inside.
        // It may be read only after Wait has returned true, when the rehearsal no longer works on
        // it.
        var rehearsal = Rehearsal.Start(() => played = Rehearsal.ThrowawayWorld(), frames: 600);

        Assert.True(rehearsal.Wait(Long));
        Assert.Equal(600, rehearsal.FramesPlayed);
        // A fresh player's first start goes straight into the first run.
        Assert.Equal("Deformtest", played!.Scenes.ActiveScene);
        Assert.IsType<MemoryPreferenceStore>(played.Store);
        // A fresh player's first seconds go without a fault.
        Assert.Empty(Assert.IsType<CaptureLog>(played.Log).Errors);

        var log = new CaptureLog();
        rehearsal.ReportTo(log);
        // A rehearsal that went well reports nothing.
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failure_is_one_error_line_whether_it_comes_before_or_after_the_log(bool failsFirst)
    {
        // Set from the start, the event lets the factory fail at once. Unset, it holds the failure
        // back until the log has been handed over below, which gives both orders without relying
        // on timing.
        using var mayFail = new ManualResetEventSlim(failsFirst);
        var rehearsal = Rehearsal.Start(() =>
        {
            mayFail.Wait(Long);
            throw new InvalidDataException("no ground to drill");
        });
        if (failsFirst) Assert.True(rehearsal.Wait(Long));

        var log = new CaptureLog();
        rehearsal.ReportTo(log);
        mayFail.Set();
        Assert.True(rehearsal.Wait(Long));
        // Reporting a second time must not repeat the line, which the single line expected below
        // proves.
        rehearsal.ReportTo(log);

        var line = Assert.Single(log.Lines);
        Assert.True(line.Error);
        Assert.Contains("rehearsal", line.Text);
        Assert.Contains("InvalidDataException: no ground to drill", line.Text);
    }

    [Fact]
    public void It_can_be_switched_off()
    {
        // The lookup stands in for the environment, so the test changes no variable of its own
        // process. With the switch at 0 no rehearsal is made, and the result is null.
        Assert.Null(Rehearsal.StartIfWanted(name => name == Rehearsal.Switch ? "0" : null));
    }

    [Fact]
    public void A_session_books_the_same_with_the_rehearsal_as_without_it()
    {
        using var folder = new TempFolder();
        // Plays two runs into a data folder of its own and returns the stored values by key. The
        // seed is the same in both calls, so the switch is the only setting that differs.
        Dictionary<string, string> Play(string name, string? rehearsal)
        {
            var data = folder.File(name);
            var result = DesktopBinary.Run(["--headless", "--autoplay", "--runs", "2", "--seed", "3", "--data-dir", data],
                new Dictionary<string, string?> { [Rehearsal.Switch] = rehearsal }, TimeSpan.FromSeconds(180));
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
            // Catches a fault that leaves the totals unchanged, which comparing the stores would
            // miss.
            Assert.DoesNotContain("[error]", result.Stdout);
            var listing = DesktopBinary.Run(["prefs", "--data-dir", data]);
            Assert.Equal(0, listing.ExitCode);
            output.WriteLine($"{name}:\n{listing.Stdout}");
            return listing.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('\t'))
                .ToDictionary(f => f[0], f => f[2], StringComparer.Ordinal);
        }

        var without = Play("without", "0");
        var with = Play("with", null);

        // Two empty stores would be equal too, so this first makes sure that the runs were booked.
        Assert.True(without.ContainsKey(PrefKeys.MeterReach));
        Assert.Equal(without, with);
    }
}
