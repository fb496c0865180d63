/*
 * Starts the built program several times on one data folder and reads from its output which window
 * size it took and why. Start makes a short run that must exit with code 0, Store changes the
 * saved preferences between runs, and the program's prefs command shows what was kept. The steps
 * of a test build on one another, because the folder carries the state from run to run. The
 * expected texts assume a 1280x720 monitor.
 */
using Drillborne.Desktop.Hosting;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;
using Xunit.Abstractions;

namespace Drillborne.Desktop.Tests.Windowed;

/// <summary>The built program remembering its window from one start to the next, in a temporary data folder.</summary>
public class WindowMemoryInWindowTests(ITestOutputHelper output)
{
    private DesktopBinary.Result Start(TempFolder folder, params string[] args)
    {
        var result = DesktopBinary.Run([.. args, "--quit-after", "0.3", "--data-dir", folder.Path]);
        output.WriteLine(result.Stdout);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        return result;
    }

    /// <summary>
    /// The store is closed before this returns, so the next program start does not share the
    /// database file with it.
    /// </summary>
    private static void Store(TempFolder folder, Action<IPreferenceStore> write)
    {
        using var store = new SqlitePreferenceStore(folder.File(GameSession.StoreFileName), new CaptureLog());
        write(store);
    }

    [WindowFact]
    public void TheSizeIsRememberedTheCommandLineWinsAndAnUnusableOneFallsBack()
    {
        using var folder = new TempFolder();
        Assert.Contains("window: 1280x720 (default)", Start(folder).Stdout);

        Assert.Contains("window: 900x600 (command line)", Start(folder, "--window-size", "900x600").Stdout);
        var prefs = DesktopBinary.Run(["prefs", "--data-dir", folder.Path]).Stdout;
        Assert.Contains("Window.Width\tint\t900", prefs);
        Assert.Contains("Window.Height\tint\t600", prefs);
        Assert.Contains("Window.Fullscreen\tint\t0", prefs);

        // No size is given here, so 900x600 can only come from what the previous run saved: a size
        // from the command line is remembered too.
        Assert.Contains("window: 900x600 (remembered)", Start(folder).Stdout);
        Assert.Contains("window: 1000x640 (command line)", Start(folder, "--window-size", "1000x640").Stdout);

        // Only the width is spoilt, with text where a number belongs, yet the whole size falls
        // back to the default, with exactly one message.
        Store(folder, s => s.SetString(WindowMemory.WidthKey, "wide"));
        var fallback = Start(folder).Stdout;
        Assert.Single(fallback.Split('\n'), l => l.Contains("window: the stored window cannot be used"));
        Assert.Contains("window: 1280x720 (default)", fallback);

        // 600 would fit the 720 rows, so the width alone has to rule this size out.
        Store(folder, s => { s.SetInt(WindowMemory.WidthKey, 5000); s.SetInt(WindowMemory.HeightKey, 600); });
        Assert.Contains("larger than the monitor's 1280x720", Start(folder).Stdout);
    }

    [WindowFact]
    public void ARememberedFullscreenFillsTheMonitorAndIsKept()
    {
        using var folder = new TempFolder();
        Store(folder, s => { s.SetInt(WindowMemory.WidthKey, 900); s.SetInt(WindowMemory.HeightKey, 600); s.SetInt(WindowMemory.FullscreenKey, 1); });
        var shot = folder.File("full.png");
        var result = Start(folder, "--screenshot", shot);
        Assert.Contains("window: 900x600, fullscreen (remembered)", result.Stdout);
        Assert.Contains("window: fullscreen on the 1280x720 monitor", result.Stdout);
        var png = File.ReadAllBytes(shot);
        // A PNG's width is a big-endian number at byte 16, after the 8-byte signature and the
        // header chunk's length and type.
        Assert.Equal(1280, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        var prefs = DesktopBinary.Run(["prefs", "--data-dir", folder.Path]).Stdout;
        Assert.Contains("Window.Fullscreen\tint\t1", prefs);
        // The windowed width must stay 900 and not become the monitor's 1280, so that leaving
        // fullscreen later has a size to return to.
        Assert.Contains("Window.Width\tint\t900", prefs);
    }
}
