namespace Drillborne.Desktop.Hosting;

/// <summary>Summary of measured frame times, as the benchmark prints it.</summary>
public readonly record struct FrameStats(int Frames, double MedianMs, double P99Ms, double AverageFps)
{
    /// <summary>
    /// Median (the mean of the middle two for an even count), 99th percentile by nearest rank, and the
    /// average rate over the total time. Empty input gives zeros.
    /// </summary>
    public static FrameStats From(IReadOnlyList<double> frameMs)
    {
        if (frameMs.Count == 0) return new FrameStats(0, 0, 0, 0);
        var sorted = frameMs.OrderBy(v => v).ToArray();
        int n = sorted.Length;
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
        int rank = (int)Math.Ceiling(0.99 * n);
        double p99 = sorted[Math.Clamp(rank, 1, n) - 1];
        double total = sorted.Sum();
        double fps = total > 0 ? n * 1000.0 / total : 0;
        return new FrameStats(n, median, p99, fps);
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"bench: {Frames} frames, median {MedianMs:F2} ms, p99 {P99Ms:F2} ms, average {AverageFps:F1} fps");
}
