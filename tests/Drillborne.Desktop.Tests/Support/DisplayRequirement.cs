using Drillborne.Desktop.Hosting;

namespace Drillborne.Desktop.Tests.Support;

/// <summary>
/// Whether tests that open a window can run here. Looked at when the tests are discovered, so a machine
/// without an X display reports those tests as skipped, with the reason, instead of as passed.
/// </summary>
public static class DisplayRequirement
{
    /// <summary>Null when a window can be opened; otherwise why not, as a skip reason.</summary>
    public static string? SkipReason() =>
        DisplayProbe.CanOpenWindow(out var reason)
            ? null
            : $"no display ({reason}): run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\" to include them";
}
