using System.Runtime.InteropServices;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// Checks that an X display can be opened before any window call: raylib's window setup crashes the
/// whole process without one, which no exception handler can catch.
/// </summary>
public static partial class DisplayProbe
{
    public const string NoDisplayMessage = "no display: run with --headless, or under xvfb-run";

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// True when a window can be opened. On Linux that means DISPLAY is set and the X server answers;
    /// other systems always have a desktop to draw on.
    /// </summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        try
        {
            // A busy X server can turn a connection away for a moment: ask a few times before giving up.
            for (int attempt = 0; attempt < 4; attempt++)
            {
                if (attempt > 0) Thread.Sleep(150 * attempt);
                var display = XOpenDisplay(IntPtr.Zero);
                if (display == IntPtr.Zero) continue;
                XCloseDisplay(display);
                return true;
            }
            reason = $"cannot open display '{Environment.GetEnvironmentVariable("DISPLAY")}'";
            return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }
}
