/*
 * Checks the figures FrameStats.From works out from a list of frame times in milliseconds, and the
 * line printed from them.
 */
using Drillborne.Desktop.Hosting;

namespace Drillborne.Desktop.Tests.Hosting;

public class FrameStatsTests
{
    /// <summary>
    /// The rate is frames over total time, not a mean of single rates: 5, 5, 5, 5, 100 sum to 120
    /// ms, so 5 / 0.12 s gives 41.667. An even count takes the mean of the middle two as its
    /// median.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 10 }, 10, 10, 100)]
    [InlineData(new double[] { 10, 20 }, 15, 20, 66.667)]
    [InlineData(new double[] { 30, 10, 20 }, 20, 30, 50)]
    [InlineData(new double[] { 5, 5, 5, 5, 100 }, 5, 100, 41.667)]
    public void MedianP99AndRateFollowTheSamples(double[] ms, double median, double p99, double fps)
    {
        var s = FrameStats.From(ms);
        Assert.Equal(ms.Length, s.Frames);
        Assert.Equal(median, s.MedianMs, 3);
        Assert.Equal(p99, s.P99Ms, 3);
        Assert.Equal(fps, s.AverageFps, 2);
    }

    [Fact]
    public void TheP99IsTheNearestRankOfAHundredSamples()
    {
        // Rank 0.99 × 200 = 198 has the value 198, and the median is (100 + 101) / 2. The samples
        // come in falling order, so From cannot rely on sorted input.
        var ms = Enumerable.Range(1, 200).Select(i => (double)i).Reverse().ToArray();
        var s = FrameStats.From(ms);
        Assert.Equal(198, s.P99Ms);
        Assert.Equal(100.5, s.MedianMs);
    }

    [Fact]
    public void NoSamplesGiveZeros() => Assert.Equal(new FrameStats(0, 0, 0, 0), FrameStats.From([]));

    [Fact]
    public void ThePrintedLineNamesEveryFigure() =>
        Assert.Equal("bench: 3 frames, median 20.00 ms, p99 30.00 ms, average 50.0 fps", FrameStats.From([30, 10, 20]).ToString());
}
