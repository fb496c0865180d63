/*
 * Starts a headless game with more runs than it should finish, sends it SIGTERM during play, then
 * reads the save back through the program's own prefs command in a second process.
 */
using Drillborne.Desktop.Tests.Support;

namespace Drillborne.Desktop.Tests.Saves;

/// <summary>A polite termination is a clean exit: the loop stops, the store is flushed and closed.</summary>
public sealed class TerminateTests
{
    [Fact]
    public void SigtermEndsAHeadlessGameCleanlyWithItsProgressSaved()
    {
        using var folder = new TempFolder();
        using var game = RunningGame.Start(["--headless", "--autoplay", "--runs", "1000", "--seed", "5", "--data-dir", folder.Path]);
        Assert.True(game.WaitForLine("scene Deformtest loaded", TimeSpan.FromSeconds(30)), "the run never started");
        Thread.Sleep(1500);
        game.Terminate();

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end on SIGTERM");
        Assert.Equal(0, game.ExitCode);
        var listing = DesktopBinary.Run(["prefs", "--data-dir", folder.Path]);
        Assert.Equal(0, listing.ExitCode);
        // Tab-separated key, type and value; New belongs to the first-start block, so the block
        // reached the disk.
        Assert.Contains("New\tint\t1", listing.Stdout);
    }
}
