/*
 * Checks RandomUtil's ranged draws and its choice of an index by weight. The generator is static
 * state, so tests that depend on its sequence assign Seed before drawing. The "Statics" collection
 * keeps xUnit from running this class in parallel with others of that collection, which could
 * otherwise draw from the same generator in between.
 */
namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public sealed class RandomUtilTests
{
    [Fact]
    public void EqualBoundsGiveTheBoundWithoutDrawing()
    {
        RandomUtil.Seed = 7;
        // A separate Random with the same seed foretells the value the shared generator must still
        // give first after the two calls below.
        int expected = new Random(7).Next();
        Assert.Equal(5, RandomUtil.RangeRandomInt(5, 5));
        Assert.Equal(0, RandomUtil.RandomWeightArray([7]));
        Assert.Equal(expected, RandomUtil.random.Next()); // the generator was not touched
    }

    [Fact]
    public void ReversedBoundsWarnAndGiveTheUpperBound()
    {
        using var scope = RecordingLogger.Install(out var log);
        Assert.Equal(5, RandomUtil.RangeRandomInt(6, 5));
        Assert.Equal(5L, RandomUtil.RangeRandomLong(6, 5));
        Assert.Equal(1.5f, RandomUtil.RangeRandomFloat(2f, 1.5f));
        Assert.Equal(-1.0, RandomUtil.RangeRandomDouble(0.5, -1.0));
        // The texts are compared whole and in call order, so the spelling "hight" is part of what
        // is expected.
        Assert.Equal(
            ["RangeRandomInt low > hight  low:6 hight:5", "RangeRandomLong low > hight  low:6 hight:5",
             "RangeRandomFloat low > hight  low:2 hight:1.5", "RangeRandomDouble low > hight  low:0.5 hight:-1"],
            log.Texts("warn"));
    }

    [Fact]
    public void DrawsStayInRange()
    {
        RandomUtil.Seed = 1;
        for (int i = 0; i < 2000; i++)
        {
            int n = RandomUtil.RangeRandomInt(-3, 3);
            Assert.InRange(n, -3, 3);
            Assert.InRange(RandomUtil.RangeRandomFloat(1f, 2f), 1f, 2f);
            // The upper bound is inclusive and sits at the end of the type, where a plain "high +
            // 1" would overflow.
            Assert.InRange(RandomUtil.RangeRandomLong(long.MaxValue - 10, long.MaxValue), long.MaxValue - 10, long.MaxValue);
        }
        RandomUtil.RangeRandomInt(int.MinValue, int.MaxValue); // the widest range does not overflow
    }

    [Fact]
    public void WeightedIndices()
    {
        RandomUtil.Seed = 3;
        var seen = new int[3];
        // With weights 0, 3 and 1, index 0 must not come up at all and index 1 must come up more
        // often than index 2.
        for (int i = 0; i < 1000; i++) seen[RandomUtil.RandomWeightArray([0, 3, 1])]++;
        Assert.Equal(0, seen[0]);
        Assert.True(seen[1] > seen[2] && seen[2] > 0);
        Assert.Equal(-1, RandomUtil.RandomWeight([]));
        Assert.Equal(-1, RandomUtil.RandomWeight(null));
    }
}
