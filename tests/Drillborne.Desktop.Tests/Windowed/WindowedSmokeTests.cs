/*
 * Launches the built program as a separate process that ends by itself, then judges it by its exit
 * code, its output and the files it leaves. The tests cover a run of each listed scene with a
 * screenshot, a start with the sound server hidden, and the benchmark. Each test uses its own
 * temporary folder, so no remembered settings carry over between them.
 */
using System.Buffers.Binary;
using Drillborne.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Drillborne.Desktop.Tests.Windowed;

/// <summary>
/// The built program in a real window. These need an X display (CI runs the tests under xvfb-run);
/// without one they are reported as skipped.
/// </summary>
public class WindowedSmokeTests(ITestOutputHelper output)
{
    /// <summary>
    /// A PNG opens with 8 signature bytes, then the IHDR chunk: length at 8, name at 12, width at
    /// 16, height at 20. The length check comes first so that these reads stay inside the array.
    /// </summary>
    private static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.True(png.Length > 24);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [WindowTheory]
    [InlineData("UI")]
    [InlineData("Deformtest")]
    public void EachSceneRunsInAWindowAndLeavesAScreenshot(string scene)
    {
        using var folder = new TempFolder();
        var shot = folder.File("shots/last.png");
        var result = DesktopBinary.Run(["--scene", scene, "--quit-after", "1", "--screenshot", shot, "--data-dir", folder.File("data")]);
        output.WriteLine(result.Stdout);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        Assert.Contains($"scene {scene} loaded", result.Stdout);
        Assert.Contains("screenshot saved", result.Stdout);
        Assert.Empty(DesktopBinary.DesktopErrors(result.Stdout));
        // No size is asked for and the data folder is new, so the picture has the default window
        // size.
        Assert.Equal((1280, 720), PngSize(File.ReadAllBytes(shot)));
    }

    [WindowFact]
    public void WithoutASoundServerTheGameStartsQuietlyAndSaysSoAtMostOnce()
    {
        using var folder = new TempFolder();
        // An empty runtime folder hides any sound server; on a machine without a sound card this is a start
        // with no audio device at all.
        var runtime = folder.File("runtime");
        Directory.CreateDirectory(runtime);
        var result = DesktopBinary.Run(["--quit-after", "0.5", "--data-dir", folder.File("data")],
            new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtime, ["PULSE_SERVER"] = null });
        output.WriteLine(result.Stderr);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        // The ALSA library writes its complaints straight to the error stream, so they would show
        // up here and not in the program's own log lines.
        Assert.DoesNotContain("ALSA lib", result.Stderr);
        // A line counts only if it names both words, in any case. None at all is fine too, since a
        // machine with a working sound device has nothing to report.
        var audioLines = result.Stdout.Split('\n').Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) && l.Contains("device", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(audioLines.Count <= 1, string.Join("\n", audioLines));
    }

    [WindowFact]
    public void TheBenchmarkPrintsItsFiguresAndEnds()
    {
        using var folder = new TempFolder();
        // No --quit-after here: the program has to stop by itself once its 30 frames are done.
        var result = DesktopBinary.Run(["--bench-frames", "30", "--data-dir", folder.Path]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        // Checks the form only, not the speed: two decimals for times, one for the rate, and a
        // point as separator whatever the machine's culture.
        Assert.Matches(@"bench: 30 frames, median \d+\.\d\d ms, p99 \d+\.\d\d ms, average \d+\.\d fps", result.Stdout);
    }
}
