/*
 * Checks that random numbers repeat for a seed, stay within their bounds and are spread evenly.
 * Draw goes through the static Rng, which takes its seed from the current host, while the other
 * tests use a RandomSource directly. Seeds are fixed, so a failure can be repeated.
 */
using Chipfall.Engine.Hosts;
using Xunit;

namespace Chipfall.Engine.Tests;

public class RandomTests
{
    /// <summary>
    /// Mixes the three kinds of draw in one sequence, so a kind that uses up a different amount of
    /// randomness shifts what follows.
    /// </summary>
    static List<float> Draw(int seed)
    {
        using var h = new HeadlessHost(new HostOptions { Seed = seed, EchoLog = false });
        var got = new List<float>();
        for (int i = 0; i < 50; i++) { got.Add(Rng.Range(0, 1000)); got.Add(Rng.value); got.Add(Rng.Range(-5f, 5f)); }
        return got;
    }

    [Fact]
    public void TheSameSeedGivesTheSameNumbers()
    {
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        var a = new RandomSource(9); var b = new RandomSource(1);
        b.Reseed(9);
        for (int i = 0; i < 10; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 6)]
    [InlineData(-3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void IntRangeExcludesItsMaximum(int min, int max)
    {
        var r = new RandomSource(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The subtraction is done in long because the full int range overflows int. (0, 6) must
        // show 6 different values; (-3, 4) spans 7 and skips this check.
        if ((long)max - min <= 6) Assert.Equal((int)((long)max - min), seen.Count); // every value turns up
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void AnEmptyIntRangeGivesItsMinimum(int min, int max) => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void IntRangeHasNoVisibleBias()
    {
        var r = new RandomSource(11);
        var counts = new int[6];
        for (int i = 0; i < 60000; i++) counts[r.Range(0, 6)]++;
        // 60000 draws over 6 values average 10000 each; the bounds allow 5 percent either way.
        foreach (int c in counts) Assert.InRange(c, 9500, 10500);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.1f, 0.3f)]
    [InlineData(-1f, 0.19f)] // in float, -1 + (0.19 + 1) * 1 rounds past 0.19
    [InlineData(-180f, 180f)]
    [InlineData(1e-7f, 3e-7f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, -1f)] // reversed bounds still bound
    public void FloatRangeStaysWithinBothEnds(float min, float max)
    {
        // Sorts the bounds for the range check only. Between still maps a draw of 0 to min and the
        // largest draw to max, even when they are reversed.
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        var r = new RandomSource(3);
        for (int i = 0; i < 20000; i++) Assert.InRange(r.Range(min, max), lo, hi);
        // the extreme draws land exactly on the ends
        Assert.Equal(min, RandomSource.Between(min, max, 0u));
        Assert.Equal(max, RandomSource.Between(min, max, uint.MaxValue));
        Assert.InRange(RandomSource.Between(min, max, uint.MaxValue - 1), lo, hi);
    }

    [Fact]
    public void ValueCoversZeroToOne()
    {
        var r = new RandomSource(8);
        float lo = 1, hi = 0;
        for (int i = 0; i < 20000; i++) { float v = r.Value; Assert.InRange(v, 0f, 1f); lo = Math.Min(lo, v); hi = Math.Max(hi, v); }
        // Some 20 of the 20000 draws are expected within 0.001 of each end.
        Assert.True(lo < 0.001f && hi > 0.999f);
    }
}
