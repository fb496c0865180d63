using System.ComponentModel;
using System.Diagnostics;
using Drillborne.Engine;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// Opens the addresses the game asks for (<see cref="Screen.OpenUrl"/>) in the player's browser, each once:
/// only absolute http and https addresses, handed as one argument to the system's opener (xdg-open on
/// Linux, open on macOS, explorer on Windows) started directly, never through a shell. One log line per
/// address opened or refused; an opener that cannot be started is one line and the game goes on.
/// </summary>
public sealed class UrlOpener
{
    private readonly ILog _log;
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly bool _startsNothing;
    private int _handled;

    /// <param name="start">Starts the opener and says whether it started; null starts the real process.
    /// Tests hand in one that only records what it was asked.</param>
    public UrlOpener(ILog log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartProcess;
    }

    /// <summary>An opener that only says in the log what it would open (the --no-browser option).</summary>
    public static UrlOpener LogOnly(ILog log) => new(log, _ => true, startsNothing: true);

    private UrlOpener(ILog log, Func<ProcessStartInfo, bool> start, bool startsNothing) : this(log, start) => _startsNothing = startsNothing;

    /// <summary>Opens every address the game added since the last look.</summary>
    public void Follow(Screen screen)
    {
        var urls = screen.openedUrls;
        // The game may have cleared its list: start counting again from its new length.
        if (_handled > urls.Count) _handled = 0;
        while (_handled < urls.Count) Open(urls[_handled++]);
    }

    public bool Open(string url)
    {
        if (!IsOpenable(url, out var uri))
        {
            _log.Error($"browser: not opening '{Printable(url)}': only whole http and https addresses are opened");
            return false;
        }
        var info = StartInfoFor(uri);
        if (!_start(info)) return false;
        _log.Info(_startsNothing ? $"browser: would open {uri.AbsoluteUri} (no browser is started)" : $"browser: opening {uri.AbsoluteUri}");
        return true;
    }

    /// <summary>An absolute http or https address with a host, and nothing a command line could misread.</summary>
    public static bool IsOpenable(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)) || url.StartsWith('-')) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The system's opener with the address as its only argument, no shell in between.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    internal bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"browser: could not start {info.FileName} ({ex.Message}); the address is not opened");
            return false;
        }
    }

    private static string Printable(string? s) =>
        s is null ? "" : new string(s.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
