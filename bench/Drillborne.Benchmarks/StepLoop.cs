/*
 * Builds one play run, prints what it holds, then times three rounds of frames on it, each round
 * carrying on from the state the last one left.
 */
using System.Diagnostics;
using System.Globalization;

namespace Drillborne.Benchmarks;

/// <summary>Steps the benchmark's play run in a plain loop and reports time and allocation per step.</summary>
public static class StepLoop
{
    public static int Run(int steps, TextWriter output, bool hitEffects = true)
    {
        var run = new PlayRun(hitEffects: hitEffects);
        var (mines, traps) = run.Contents();
        output.WriteLine($"play run: {run.Map.maps.Count} segments, {mines} mines, {traps} traps, {run.World.Objects.Count} objects, {run.World.Physics.Colliders.Count} colliders");
        for (int round = 0; round < 3; round++)
        {
            // The counter covers this thread only, so allocations made on other threads are
            // missing from the figure.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++) run.Host.Frame();
            clock.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Total milliseconds become microseconds per step: 50 ms over 20000 steps prints 2.50.
            // Written after both readings, so its own string is not counted.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{steps} steps: {clock.Elapsed.TotalMilliseconds * 1000.0 / steps:0.00} µs and {(double)bytes / steps:0.0} B per step"));
        }
        return 0;
    }
}
