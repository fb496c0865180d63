/*
 * Checks the curve that keeps mixed samples below a ceiling: unchanged up to the knee, bent above
 * it, and mirrored for negative input. Single samples are tried first, then a fine sweep for
 * smoothness, then the overload that rewrites a whole buffer in place.
 */
using Drillborne.Desktop.Audio;

namespace Drillborne.Desktop.Tests.Audio;

public class MixCeilingTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(-0.5f)]
    [InlineData(MixCeiling.Knee)]
    [InlineData(-MixCeiling.Knee)]
    public void QuietSamplesPassUnchanged(float x) => Assert.Equal(x, MixCeiling.Apply(x));

    /// <summary>
    /// The huge and infinite inputs catch arithmetic that overflows or yields NaN. InRange accepts
    /// its upper bound, hence the separate strict check. For the 16-bit check the result must stay
    /// below about 0.999985, since 32766.5 / 32767 is where rounding could reach 32767.
    /// </summary>
    [Theory]
    [InlineData(0.7f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(8f)]
    [InlineData(1e30f)]
    [InlineData(float.PositiveInfinity)]
    public void LoudSamplesStayBelowTheCeilingOnBothSides(float x)
    {
        float up = MixCeiling.Apply(x), down = MixCeiling.Apply(-x);
        Assert.InRange(up, MixCeiling.Knee, MixCeiling.Ceiling);
        Assert.True(up < MixCeiling.Ceiling, $"{x} reached the ceiling");
        Assert.Equal(-up, down);
        // Written as 16-bit samples they never come out at full scale.
        Assert.True(MathF.Round(up * 32767f) < 32767f);
    }

    [Fact]
    public void TheCurveRisesWithoutJumpsOrKinks()
    {
        float previous = MixCeiling.Apply(-2f), previousSlope = float.NaN;
        for (float x = -2f + 0.001f; x <= 2f; x += 0.001f)
        {
            float y = MixCeiling.Apply(x);
            Assert.True(y >= previous, $"falls at {x}");
            // A slope of 1 rises 0.001 per step, so 0.0011 leaves a tenth for float rounding. The
            // first step has no earlier slope to compare with, which the NaN start value marks.
            Assert.True(y - previous < 0.0011f, $"jumps at {x}");
            float slope = (y - previous) / 0.001f;
            Assert.True(float.IsNaN(previousSlope) || MathF.Abs(slope - previousSlope) < 0.02f, $"kinks at {x}: slope {previousSlope} then {slope}");
            previous = y;
            previousSlope = slope;
        }
    }

    [Fact]
    public void ABufferIsTreatedSampleBySampleAndABrokenSampleFallsSilent()
    {
        float[] buffer = [0.1f, 0.9f, -3f, float.NaN];
        MixCeiling.Apply(buffer);
        // NaN must become 0 without disturbing its neighbours.
        Assert.Equal([0.1f, MixCeiling.Apply(0.9f), MixCeiling.Apply(-3f), 0f], buffer);
    }
}
