using Drillborne.Engine;

namespace Drillborne.Desktop.Hosting;

/// <summary>The window's size and mode at a start, and where they came from.</summary>
public readonly record struct WindowStart(int Width, int Height, bool Fullscreen, string From);

/// <summary>
/// Remembers the window for the next start, in the preference store under keys of the desktop's own
/// ("Window.Width", "Window.Height", "Window.Fullscreen"; the game has no key starting "Window."). The
/// windowed size is what is remembered (not the screen's size while fullscreen); it is written once it has
/// stayed the same for <see cref="SettleSeconds"/> (a drag of the window's edge is one write, not hundreds),
/// and at exit.
/// </summary>
public sealed class WindowMemory
{
    public const string WidthKey = "Window.Width";
    public const string HeightKey = "Window.Height";
    public const string FullscreenKey = "Window.Fullscreen";

    /// <summary>The smallest window the game can be played in (also the window's minimum size).</summary>
    public const int MinWidth = 320, MinHeight = 320;

    public const double SettleSeconds = 0.5;

    private readonly IPreferenceStore _store;
    private (int W, int H, bool Full) _seen;
    private double _changedAt = double.NaN;

    public WindowMemory(IPreferenceStore store, WindowStart start)
    {
        _store = store;
        _seen = (start.Width, start.Height, start.Fullscreen);
    }

    /// <summary>
    /// The size and mode to start with. A size given on the command line wins (and starts windowed); then
    /// what is stored; then <paramref name="fallback"/>. A stored value that cannot be used (not a whole
    /// number, smaller than the game's minimum, larger than the monitor) is said in one line and the
    /// fallback is used.
    /// </summary>
    /// <param name="monitor">The monitor's size in pixels; zero or less when unknown.</param>
    public static WindowStart Decide(IPreferenceStore store, (int W, int H)? commandLine, (int W, int H) monitor, (int W, int H) fallback, ILog log)
    {
        if (commandLine is { } cli) return new WindowStart(cli.W, cli.H, false, "command line");
        bool full = false;
        string? problem = null;
        if (store.HasKey(FullscreenKey))
        {
            var f = Stored(store, FullscreenKey);
            if (f is 0 or 1) full = f == 1;
            else problem = $"{FullscreenKey} '{Raw(store, FullscreenKey)}' is not 0 or 1";
        }
        if (!store.HasKey(WidthKey) && !store.HasKey(HeightKey))
        {
            if (problem is not null) log.Error($"window: the stored window cannot be used ({problem}); opening windowed at {fallback.W}x{fallback.H}");
            return new WindowStart(fallback.W, fallback.H, full, "default");
        }
        var w = Stored(store, WidthKey);
        var h = Stored(store, HeightKey);
        if (w is null || h is null) problem ??= $"{WidthKey} '{Raw(store, WidthKey)}' and {HeightKey} '{Raw(store, HeightKey)}' are not a whole size";
        else if (w < MinWidth || h < MinHeight) problem ??= $"{w}x{h} is smaller than {MinWidth}x{MinHeight}";
        else if (monitor.W > 0 && monitor.H > 0 && (w > monitor.W || h > monitor.H)) problem ??= $"{w}x{h} is larger than the monitor's {monitor.W}x{monitor.H}";
        if (problem is not null)
        {
            log.Error($"window: the stored window cannot be used ({problem}); opening windowed at {fallback.W}x{fallback.H}");
            return new WindowStart(fallback.W, fallback.H, false, "default");
        }
        return new WindowStart(w!.Value, h!.Value, full, "remembered");
    }

    /// <summary>Follows the window each frame: its windowed size (ignored while fullscreen) and mode.</summary>
    public void Follow(int width, int height, bool fullscreen, double now)
    {
        var next = fullscreen ? (_seen.W, _seen.H, true) : (width, height, false);
        if (width < MinWidth || height < MinHeight) next = (_seen.W, _seen.H, fullscreen);
        if (next != _seen)
        {
            _seen = next;
            _changedAt = now;
        }
        if (!double.IsNaN(_changedAt) && now - _changedAt >= SettleSeconds) Save();
    }

    /// <summary>Writes what is seen now, where it differs from what is stored (also at exit).</summary>
    public void Save()
    {
        _changedAt = double.NaN;
        Write(WidthKey, _seen.W);
        Write(HeightKey, _seen.H);
        Write(FullscreenKey, _seen.Full ? 1 : 0);
    }

    private void Write(string key, int value)
    {
        if (!_store.HasKey(key) || Stored(_store, key) != value) _store.SetInt(key, value);
    }

    /// <summary>A stored whole number, or null for a value of another type.</summary>
    private static int? Stored(IPreferenceStore store, string key) =>
        store.Entries().FirstOrDefault(e => e.Key == key) is { Type: PrefType.Int } e && int.TryParse(e.Value, out var v) ? v : null;

    private static string Raw(IPreferenceStore store, string key) =>
        new((store.Entries().FirstOrDefault(e => e.Key == key).Value ?? "").Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
