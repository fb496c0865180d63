/*
 * Checks a real game process against a save folder on a small tmpfs that has gone bad. Each test
 * mounts the disk inside its temp folder, writes progress in-process, spoils the disk, then plays
 * one run in a child process and judges its exit code, its stdout and the file left behind. The
 * progress has to be written first, because a full or read-only disk would refuse it. Where
 * mounting is not possible the test returns early and counts as passed.
 */
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;
using Drillborne.Game;
using Xunit.Abstractions;

namespace Drillborne.Desktop.Tests.Saves;

/// <summary>
/// The real game on a disk that is full or read-only: it plays its run to the end, says once that progress
/// will not be saved, does not flood the log, and leaves what was saved as it was.
/// </summary>
public sealed class SaveDiskTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// On null the reason goes to the test output, and the caller is expected to return.
    /// </summary>
    private SmallDisk? Mount()
    {
        var disk = SmallDisk.TryMount(_folder.File("disk"), 1024, out var whyNot);
        if (disk is null) output.WriteLine($"skipped: {whyNot}");
        return disk;
    }

    /// <summary>Progress as a few runs would leave it, written before the disk turns bad.</summary>
    private static void SaveProgress(string dataDir)
    {
        // Disposed when the method returns, so the store is closed before the caller fills the
        // disk or reads the file's bytes.
        using var store = new SqlitePreferenceStore(Path.Combine(dataDir, "prefs.db"), new CaptureLog());
        // Applied before the values below, so they land on top of the first-start block.
        FirstStart.Apply(store);
        store.SetInt(PrefKeys.Gold, 55785);
        store.SetInt(PrefKeys.TotalCoins, 91000);
        store.SetInt(PrefKeys.SeenTut, 1);
    }

    private static DesktopBinary.Result PlayOneRun(string dataDir) =>
        DesktopBinary.Run(["--headless", "--autoplay", "--runs", "1", "--seed", "8", "--data-dir", dataDir], timeout: TimeSpan.FromSeconds(120));

    private static string[] Lines(DesktopBinary.Result result) =>
        result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// With 0 the filler keeps all it could write; with 64 it is cut back by 65536 bytes, the room
    /// of sixteen 4096-byte chunks.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(64)]
    public void OnAFullDiskTheRunPlaysToTheEndAndEachFailureIsSaidOnce(int kilobytesLeft)
    {
        using var disk = Mount();
        if (disk is null) return;
        SaveProgress(disk.Path);
        disk.FillLeaving(kilobytesLeft);

        var result = PlayOneRun(disk.Path);
        output.WriteLine(result.Stdout);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        var lines = Lines(result);
        Assert.Contains("[info] autoplay: 1 runs booked, ending", lines);
        Assert.True(lines.Count(l => l.Contains("Preferences:", StringComparison.Ordinal)) <= 1, "the store said more than one line");
        Assert.True(lines.Count(l => l.Contains("log file", StringComparison.Ordinal)) <= 1, "the log said more than one line");
        // Both counts must match, so an error line about anything else fails here; with the two
        // limits above, at most two error lines can pass.
        Assert.Equal(lines.Count(l => l.StartsWith("[error]", StringComparison.Ordinal)),
            lines.Count(l => l.Contains("Preferences:", StringComparison.Ordinal) || l.Contains("log file", StringComparison.Ordinal)));

        // Frees the space again, so the store can be reopened with room to work.
        File.Delete(Path.Combine(disk.Path, "filler"));
        using var reopened = new SqlitePreferenceStore(Path.Combine(disk.Path, "prefs.db"), new CaptureLog());
        // At least, not equal: the run just played may have added gold.
        Assert.True(reopened.GetInt(PrefKeys.Gold) >= 55785, "the progress saved before the disk filled was lost");
        Assert.Empty(Directory.GetFiles(disk.Path, "*corrupt*"));
    }

    [Fact]
    public void OnAReadOnlyDiskTheSavedProgressIsPlayedWithOneWarningAndTheFileStaysAsItWas()
    {
        using var disk = Mount();
        if (disk is null) return;
        SaveProgress(disk.Path);
        var save = Path.Combine(disk.Path, "prefs.db");
        var before = File.ReadAllBytes(save);
        disk.MakeReadOnly();

        var result = PlayOneRun(disk.Path);
        output.WriteLine(result.Stdout);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        var lines = Lines(result);
        Assert.Contains("[info] autoplay: 1 runs booked, ending", lines);
        // A store that looked empty would have run the first-start block over the saved progress.
        Assert.DoesNotContain(lines, l => l.Contains("first start", StringComparison.Ordinal));
        var warning = Assert.Single(lines, l => l.Contains("prefs.db", StringComparison.Ordinal));
        Assert.Contains("will not be saved", warning);
        Assert.True(lines.Length < 20, $"{lines.Length} lines for one run");
        Assert.Equal(before, File.ReadAllBytes(save));
        // No journal, log or set-aside copy may appear beside the save.
        Assert.Equal(["prefs.db"], Directory.GetFiles(disk.Path).Select(Path.GetFileName));
    }
}
