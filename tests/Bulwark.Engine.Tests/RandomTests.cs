/*
 * Checks GameRandom by drawing many values from fixed seeds, so each run sees the same draws.
 */
using Bulwark.Engine;

namespace Bulwark.Engine.Tests;

public class RandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 100)]
    [InlineData(-5, 5)]
    public void IntegerRangeNeverReachesTheTop(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Every value must turn up, not just stay in range: -5 to 5 has ten values, -5 to 4, and
        // 20000 draws leave a gap practically impossible.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void FloatRangeIncludesBothEnds()
    {
        var r = new GameRandom(3);
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Range(2f, 3f), 2f, 3f);
        Assert.Equal(5f, r.Range(5f, 5f));
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }
}
