using Drillborne.Engine;

namespace Drillborne.Engine.Tests;

/// <summary>An <see cref="ILog"/> that keeps every line so tests can assert on what was reported.</summary>
public sealed class TestLog : ILog
{
    private readonly object _gate = new();
    private readonly List<string> _infos = [];
    private readonly List<string> _errors = [];

    public IReadOnlyList<string> Infos
    {
        get { lock (_gate) return _infos.ToArray(); }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_gate) return _errors.ToArray(); }
    }

    public void Info(string message)
    {
        lock (_gate) _infos.Add(message);
    }

    public void Error(string message)
    {
        lock (_gate) _errors.Add(message);
    }
}
