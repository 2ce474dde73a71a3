/*
 * Checks the seeded random source: equal seeds repeat, integers stay at or above the low bound and
 * below the high one, and floats can reach both of their ends. Seeds are fixed, so a failure
 * repeats on each run.
 */
using Engine.Maths;

namespace Engine.Tests.Timing;

public sealed class RandomSourceTests
{
    [Fact]
    public void SameSeedRepeatsExactly()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        Assert.NotEqual(new RandomSource(8).Range(0, int.MaxValue), new RandomSource(7).Range(0, int.MaxValue));
    }

    /// <summary>
    /// Covers an empty range, a single possible value, a range across zero, and one whose width
    /// doesn't fit in an int and would overflow a plain hi - lo.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 1)]
    [InlineData(-3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntegersStayInTheHalfOpenRangeAndGiveLoWhenEqual(int lo, int hi)
    {
        var random = new RandomSource(1);
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(lo, hi);
            if (lo == hi) Assert.Equal(lo, v);
            else Assert.InRange(v, lo, hi - 1);
        }
    }

    [Fact]
    public void FloatsReachBothEnds()
    {
        // 2^24 + 1 equally likely values: both ends appear within a few million draws.
        var random = new RandomSource(3);
        bool sawZero = false, sawOne = false;
        // The cap is about twelve times the number of possible values, so missing an end by chance
        // is very unlikely, and the loop normally stops much earlier.
        for (int i = 0; i < 200_000_000 && !(sawZero && sawOne); i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            sawZero |= v == 0f;
            sawOne |= v == 1f;
        }
        Assert.True(sawZero && sawOne);
        Assert.InRange(random.Range(2f, 3f), 2f, 3f);
        Assert.Equal(4f, random.Range(4f, 4f));
    }
}
