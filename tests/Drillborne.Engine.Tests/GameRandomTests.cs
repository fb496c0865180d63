/*
 * Checks that the random source repeats itself from a seed and keeps its draws inside the
 * requested ranges. Sequence tests compare two sources, or one source before and after reseeding.
 * Range tests use fixed seeds and many draws, so their outcome is the same on every run. One test
 * goes through whole worlds, to show that cosmetic draws leave the game's sequence alone.
 */
namespace Drillborne.Engine.Tests.Runtime;

/// <summary>The seedable random source.</summary>
public sealed class GameRandomTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void TheSameSeedGivesTheSameSequence(int seed)
    {
        var a = new GameRandom(seed);
        var b = new GameRandom(seed);
        // Raw, integer and float draws are interleaved, so the two sources must stay in step
        // across all three kinds of call.
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            Assert.Equal(a.Range(-50, 50), b.Range(-50, 50));
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        }
    }

    [Fact]
    public void ReseedingStartsTheSequenceAgain()
    {
        var r = new GameRandom(42);
        // ToArray draws the numbers now; a lazy query would run only after the reseed and compare
        // the wrong draws.
        var first = Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray();
        r.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray());
        Assert.Equal(42, r.Seed);
    }

    [Fact]
    public void DifferentSeedsGiveDifferentSequences()
    {
        var a = new GameRandom(1);
        var b = new GameRandom(2);
        Assert.NotEqual(Enumerable.Range(0, 10).Select(_ => a.NextUInt()), Enumerable.Range(0, 10).Select(_ => b.NextUInt()));
    }

    [Fact]
    public void AWorldsGameAndCosmeticSourcesAreSeparateAndFollowTheSeed()
    {
        var one = new Rig(seed: 5).World;
        var two = new Rig(seed: 5).World;
        // Only the first world makes cosmetic draws. If both sources shared state, its next game
        // draw would be ten places ahead of the other world's.
        for (int i = 0; i < 10; i++) one.CosmeticRandom.NextUInt();
        Assert.Equal(two.Random.Range(0, 1_000_000), one.Random.Range(0, 1_000_000));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 3)]
    [InlineData(5, 7)]
    [InlineData(-100, -90)]
    public void IntegerRangesReachBothEndsButExcludeTheUpperOne(int min, int maxExclusive)
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20_000; i++)
        {
            int v = r.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            seen.Add(v);
        }
        // Every value must have turned up, not merely stayed in bounds: for 5 to 7 the set is
        // exactly 5 and 6. With at most ten possible values, 20,000 draws make a missing one
        // practically impossible.
        Assert.Equal(Enumerable.Range(min, maxExclusive - min), seen.Order());
    }

    /// <summary>
    /// 4 to 5 holds only 4, 5 to 5 holds nothing, and 9 to 2 is reversed; all return the minimum
    /// rather than throwing.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    [InlineData(9, 2)]
    public void AnEmptyOrSingleIntegerRangeGivesItsMinimum(int min, int maxExclusive)
    {
        var r = new GameRandom(3);
        for (int i = 0; i < 100; i++) Assert.Equal(min, r.Range(min, maxExclusive));
    }

    [Fact]
    public void TheWidestIntegerRangeStaysInside()
    {
        var r = new GameRandom(11);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // This width is 4,294,967,295, which as a signed int would wrap to -1 and look like an
            // empty range. Seeing both signs shows the draws really spread.
            int v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    /// <summary>
    /// The upper end is allowed here, unlike for integers, as rounding can land on it. In the 2 to
    /// 2 case every draw is 2, which also meets the spread check.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1.3f, 7.7f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(1000f, 1000.5f)]
    [InlineData(-5f, -4.99f)]
    [InlineData(2f, 2f)]
    public void FloatRangesStayWithinBothEnds(float min, float max)
    {
        var r = new GameRandom(9);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20_000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // The draws spread over the range rather than bunching at one end.
        Assert.True(lo <= min + (max - min) * 0.01f && hi >= max - (max - min) * 0.01f);
    }

    [Fact]
    public void ValueStaysWithinZeroAndOne()
    {
        var r = new GameRandom(4);
        for (int i = 0; i < 10_000; i++) Assert.InRange(r.Value, 0f, 1f);
    }
}
