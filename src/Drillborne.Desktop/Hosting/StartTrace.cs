using System.Collections.Concurrent;
using System.Diagnostics;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// Marks along a windowed start (milliseconds from the process's start, and the thread), written to the
/// standard error once the first frame is drawn. Switched on by the environment variable
/// <c>DRILLBORNE_TRACE_START=1</c>; switched off (the default) each mark is a single test.
/// </summary>
public sealed class StartTrace
{
    public const string Switch = "DRILLBORNE_TRACE_START";

    private readonly ConcurrentQueue<(double Ms, long Clock, int Thread, string What, double JitMs, long Jitted)> _marks = new();
    private readonly long _origin;
    private readonly double _originMs;

    private StartTrace(bool on)
    {
        On = on;
        if (!on) return;
        _origin = Stopwatch.GetTimestamp();
        _originMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    /// <summary>A trace that marks nothing.</summary>
    public static StartTrace Off { get; } = new(false);

    /// <summary>On when the environment asks for it.</summary>
    public static StartTrace FromEnvironment() => Environment.GetEnvironmentVariable(Switch) == "1" ? new StartTrace(true) : Off;

    public bool On { get; }

    public void Mark(string what)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        _marks.Enqueue((_originMs + Stopwatch.GetElapsedTime(_origin, now).TotalMilliseconds, now, Environment.CurrentManagedThreadId, what,
            System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)));
    }

    /// <summary>
    /// Writes the marks so far, in time order, and forgets them; each with the time its thread had spent
    /// compiling so far and the methods it compiled, and the monotonic clock's seconds (the clock a profiler
    /// can be told to stamp its samples with, to line them up).
    /// </summary>
    public void WriteTo(TextWriter writer)
    {
        if (!On) return;
        var marks = new List<(double Ms, long Clock, int Thread, string What, double JitMs, long Jitted)>();
        while (_marks.TryDequeue(out var mark)) marks.Add(mark);
        marks.Sort((a, b) => a.Clock.CompareTo(b.Clock));
        foreach (var (ms, clock, thread, what, jitMs, jitted) in marks)
            writer.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"start: {ms,7:0.0} ms  t{thread,-3} {what,-36} jit {jitMs,6:0.0} ms {jitted,5} (clock {clock / (double)Stopwatch.Frequency:0.000000})"));
    }
}
