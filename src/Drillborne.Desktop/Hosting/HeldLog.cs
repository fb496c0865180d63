using Drillborne.Engine;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// Keeps the lines written before the log they belong in exists (raylib's, while the window opens beside
/// the session), from any thread, and hands them over in order; lines written after the hand-over go
/// straight on to that log.
/// </summary>
public sealed class HeldLog : ILog
{
    private readonly Lock _gate = new();
    private readonly List<(bool Error, string Text)> _lines = new();
    private ILog? _target;

    public void Info(string message) => Write(false, message);
    public void Error(string message) => Write(true, message);

    /// <summary>Writes the held lines to <paramref name="target"/>, which takes every later line too.</summary>
    public void HandTo(ILog target)
    {
        lock (_gate)
        {
            foreach (var (error, text) in _lines) Put(target, error, text);
            _lines.Clear();
            _target = target;
        }
    }

    private void Write(bool error, string text)
    {
        lock (_gate)
        {
            if (_target is { } target) Put(target, error, text);
            else _lines.Add((error, text));
        }
    }

    private static void Put(ILog log, bool error, string text)
    {
        if (error) log.Error(text);
        else log.Info(text);
    }
}
