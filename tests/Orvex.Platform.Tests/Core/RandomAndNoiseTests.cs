/*
 * Checks the shared random generator, the colour gradient and the noise function by their results
 * alone, without a host or any frames. The generator is global state, so every test that draws
 * from it seeds it first. Gradient cases compare blended colours with hand-worked values, and the
 * noise is sampled over a grid to check its range and continuity.
 */
using Platform;

namespace Orvex.Platform.Tests.Core;

/// <summary>The shared random generator, the gradient ramp and the layer's 2D noise.</summary>
public sealed class RandomAndNoiseTests
{
    /// <summary>
    /// Each call moves the shared generator on by n draws, so results depend on what was drawn
    /// since the last seed.
    /// </summary>
    private static float[] Draw(int n)
    {
        var values = new float[n];
        for (int i = 0; i < n; i++) values[i] = GlobalRandom.Value;
        return values;
    }

    [Fact]
    public void ASeedGivesOneSequenceAndAStateReplaysIt()
    {
        GlobalRandom.InitState(42);
        var first = Draw(50);
        GlobalRandom.InitState(42);
        Assert.Equal(first, Draw(50));
        GlobalRandom.InitState(43);
        Assert.NotEqual(first, Draw(50));

        // Saved after 50 draws, so restoring it must resume mid-sequence, not restart from the
        // seed.
        var saved = GlobalRandom.State;
        var next = Draw(10);
        GlobalRandom.State = saved;
        Assert.Equal(next, Draw(10));
        // A default state is refused when assigned.
        Assert.Throws<ArgumentException>(() => GlobalRandom.State = default);
    }

    [Fact]
    public void DrawsKeepToTheirRanges()
    {
        GlobalRandom.InitState(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 20_000; i++)
        {
            float v = GlobalRandom.Value;
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(GlobalRandom.Range(-1000f, 1000f), -1000f, 1000f);
            int k = GlobalRandom.Range(-3, 3);
            Assert.InRange(k, -3, 2); // the maximum is excluded
            ints.Add(k);
        }
        // -3, -2, -1, 0, 1 and 2: with 20,000 draws, missing one of them is practically
        // impossible.
        Assert.Equal(6, ints.Count);
        Assert.Equal(5, GlobalRandom.Range(5, 5));
        // With a maximum at or below the minimum, the minimum is returned and nothing is thrown.
        Assert.Equal(5, GlobalRandom.Range(5, -1));
        // The width of this range does not fit in an int, so computing it as one would overflow.
        Assert.InRange(GlobalRandom.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    /// <summary>
    /// At 0.25, halfway from red to green, red, green and alpha are all 0.5. Times outside 0 to 1
    /// take the nearest end key: -3 gives red and 7 gives black, both with alpha 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0f, 1f, 1f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(-3f, 1f, 0f, 0f)]
    [InlineData(7f, 0f, 0f, 0f)]
    public void GradientsBlendBetweenTheirKeys(float time, float r, float g, float a)
    {
        // Keys out of order on purpose: red at 0, green at 0.5, black at 1; alpha from 0 at 0 to 1 at 0.5 and back.
        var gradient = new Gradient(
            [new(Color.Black, 1f), new(Color.Red, 0f), new(Color.Green, 0.5f)],
            [new(0f, 1f), new(0f, 0f), new(1f, 0.5f)]);
        var c = gradient.Evaluate(time);
        // Blue is 0 in every key, so it is compared without rounding.
        Assert.Equal((r, g, 0f, a), (MathF.Round(c.R, 5), MathF.Round(c.G, 5), c.B, MathF.Round(c.A, 5)));
    }

    [Fact]
    public void ANewGradientIsWhiteAndOneKeyHoldsEverywhere()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
        // An empty alpha list leaves the colour opaque, and a single key holds both before and
        // after its time.
        var one = new Gradient([new(Color.Blue, 0.4f)], []);
        Assert.Equal(Color.Blue, one.Evaluate(0f));
        Assert.Equal(Color.Blue, one.Evaluate(1f));
    }

    [Fact]
    public void TheNoiseIsSmoothHalfOnTheLatticeAndTheSameEachRun()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                // Uneven steps land at many different places within the lattice cells, on both
                // sides of x = 0.
                float x = i * 0.137f - 10f, y = j * 0.291f + 3f;
                float v = PerlinNoise.Sample(x, y);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
                // Continuous: a small step moves the value a little.
                Assert.True(MathF.Abs(PerlinNoise.Sample(x + 0.001f, y) - v) < 0.01f);
            }
        }
        // Two checks in one: samples stay within 0 to 1, and they also reach the lowest and
        // highest quarter, so a nearly flat result fails.
        Assert.InRange(min, 0f, 0.25f);
        Assert.InRange(max, 0.75f, 1f);
        // At whole coordinates, negative ones included, the value is exactly 0.5.
        Assert.Equal(0.5f, PerlinNoise.Sample(3f, -7f));
        Assert.Equal(PerlinNoise.Sample(12.5f, 99.25f), PerlinNoise.Sample(12.5f, 99.25f));
    }
}
