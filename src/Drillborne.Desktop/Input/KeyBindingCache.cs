using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Input;

/// <summary>
/// The player's key bindings as the input reads them every frame: read from the store at most every
/// <see cref="RereadSeconds"/> of real time (they change only from the settings, where a quarter of a second
/// is never noticed), and handed out as the same object while they stay the same, so the input works out its
/// keys again only after a change.
/// </summary>
public sealed class KeyBindingCache
{
    public const double RereadSeconds = 0.25;

    private readonly IPreferenceStore _store;
    private readonly Func<double> _clock;
    private IReadOnlyDictionary<string, string>? _current;
    private double _readAt = double.NegativeInfinity;

    /// <param name="clock">Real seconds, rising.</param>
    public KeyBindingCache(IPreferenceStore store, Func<double> clock)
    {
        _store = store;
        _clock = clock;
    }

    /// <summary>How many times the store has been read (for measuring what a frame pays).</summary>
    public int Reads { get; private set; }

    public IReadOnlyDictionary<string, string> Current()
    {
        double now = _clock();
        if (_current is not null && now - _readAt < RereadSeconds && now >= _readAt) return _current;
        _readAt = now;
        Reads++;
        var read = KeyBindings.Read(_store);
        if (_current is null || !Same(_current, read)) _current = read;
        return _current;
    }

    private static bool Same(IReadOnlyDictionary<string, string> a, IReadOnlyDictionary<string, string> b)
    {
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || w != v) return false;
        return a.Count == b.Count;
    }
}
