using System.Diagnostics;
using System.Globalization;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// A line per window frame, for finding out what the slow ones were: the frame's length and its parts (the
/// world's frame, the drawing, the buffer swap, what follows it), the collector's runs of each generation
/// and its pause, the methods compiled (by any thread, and by the window's), the bytes allocated, the
/// world's physics steps and the scene's draws in that frame.
/// Switched on by the environment variable <c>DRILLBORNE_FRAME_LOG</c> naming the CSV file to write; off
/// (the default) every call returns at once.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Switch = "DRILLBORNE_FRAME_LOG";

    public const string Header = "frame,ms,world_ms,draw_ms,swap_ms,after_ms,gen0,gen1,gen2,gc_pause_ms,jitted,jitted_here,alloc_kb,steps,draws";

    /// <summary>The parts of a frame, in the order the loop passes them.</summary>
    public enum Part { World, Draw, Swap, After }

    private readonly TextWriter? _writer;
    private readonly double[] _parts = new double[4];
    private long _partStart;
    private long _frameStart;
    private int _frame;
    private (int Gen0, int Gen1, int Gen2, TimeSpan Pause, long Jitted, long JittedHere, long Allocated) _last;

    private FrameLog(TextWriter? writer)
    {
        _writer = writer;
        if (writer is null) return;
        writer.WriteLine(Header);
        _last = Counts();
    }

    /// <summary>A log that writes nothing.</summary>
    public static FrameLog Off { get; } = new(null);

    /// <summary>On when the environment names a file (one that cannot be written leaves it off).</summary>
    public static FrameLog FromEnvironment()
    {
        var path = Environment.GetEnvironmentVariable(Switch);
        if (string.IsNullOrEmpty(path)) return Off;
        try { return new FrameLog(new StreamWriter(path, append: false)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Off; }
    }

    public bool On => _writer is not null;

    /// <summary>A frame begins now.</summary>
    public void BeginFrame()
    {
        if (_writer is null) return;
        _frameStart = _partStart = Stopwatch.GetTimestamp();
        Array.Clear(_parts);
    }

    /// <summary>The part named has ended now (it began where the last part ended).</summary>
    public void EndPart(Part part)
    {
        if (_writer is null) return;
        long now = Stopwatch.GetTimestamp();
        _parts[(int)part] += Stopwatch.GetElapsedTime(_partStart, now).TotalMilliseconds;
        _partStart = now;
    }

    /// <summary>The frame has ended now; <paramref name="steps"/> is the world's physics steps in it, <paramref name="draws"/> the scene's draws.</summary>
    public void EndFrame(int steps, int draws)
    {
        if (_writer is null) return;
        var now = Counts();
        double ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{_frame},{ms:0.000},{_parts[0]:0.000},{_parts[1]:0.000},{_parts[2]:0.000},{_parts[3]:0.000},{now.Gen0 - _last.Gen0},{now.Gen1 - _last.Gen1},{now.Gen2 - _last.Gen2},{(now.Pause - _last.Pause).TotalMilliseconds:0.000},{now.Jitted - _last.Jitted},{now.JittedHere - _last.JittedHere},{(now.Allocated - _last.Allocated) / 1024.0:0.0},{steps},{draws}"));
        _last = now;
        _frame++;
    }

    private static (int Gen0, int Gen1, int Gen2, TimeSpan Pause, long Jitted, long JittedHere, long Allocated) Counts() =>
        (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration(),
            System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), GC.GetTotalAllocatedBytes());

    public void Dispose() => _writer?.Dispose();
}
