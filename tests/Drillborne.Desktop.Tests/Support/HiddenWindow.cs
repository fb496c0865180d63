using Raylib_cs;

namespace Drillborne.Desktop.Tests.Support;

/// <summary>
/// Opens raylib's one window, hidden, for a test that draws in-process. A busy X server can turn a
/// connection away for a moment, so it is asked a few times; when no window opens the test fails at once,
/// instead of drawing into none (raylib's frame pacing then waits on a clock that never runs, for ever).
/// </summary>
internal static class HiddenWindow
{
    public static void Open(int width, int height, string title)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (attempt > 0) Thread.Sleep(150 * attempt);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady()) return;
        }
        Assert.Fail($"raylib's hidden window for '{title}' did not open");
    }
}
