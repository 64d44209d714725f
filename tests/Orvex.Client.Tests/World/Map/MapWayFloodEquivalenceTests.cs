/*
 * Builds two equal random maps, floods one with Calc and the other with a plain queue loop over
 * Check, and compares what they leave behind. It then removes the same met blockers from both and
 * repeats, so flooding on from reopened edges is compared too. The visited marks are static, hence
 * the shared Map collection.
 */
using Platform;

namespace Orvex.Client.Tests.World;

/// <summary>
/// Calc queues each cell once; the plain flood step (Check) queues duplicates and drops them when
/// they come up. Both must leave the same states, edges and fog.
/// </summary>
[Collection("Map")]
public class MapWayFloodEquivalenceTests
{
    /// <summary>
    /// Equal arguments give equal maps, because all draws come in a fixed order from one seeded
    /// Random. Bounds starting at (3, -2) keep absolute and grid-relative coordinates distinct.
    /// </summary>
    private static MapWay RandomMap(int seed, int width, int height)
    {
        var random = new Random(seed);
        var map = new MapWay(3, 3 + width - 1, -2, -2 + height - 1);
        for (int i = 0; i < width * height / 4; i++)
            map.AddBlock(3 + random.Next(width), -2 + random.Next(height));
        map.AddBlock(3 + random.Next(width), -2 + random.Next(height), -1, -1, 3, 2);
        map.AddDisplayBlock(3 + random.Next(width), -2 + random.Next(height));
        map.BeginGroupBlock();
        for (int i = 0; i < 6; i++)
            map.AddGroupBlock(3 + random.Next(width), -2 + random.Next(height));
        map.EndGroupBlock();
        for (int i = 0; i < 3; i++)
            map.AddStartPoint(3 + random.Next(width), -2 + random.Next(height));
        return map;
    }

    private static void ReferenceCalc(MapWay map)
    {
        Assert.True(map.changed);
        map.changed = false;
        // The static marks still hold the previous flood, whichever map it ran on; stale ones
        // would make Check drop cells of this map.
        Array.Clear(MapWay.CacheCheck);
        var queue = new Queue<Vector2Int>(map.startPoints);
        map.startPoints.Clear();
        // An edge whose blocker is gone becomes a new starting cell. The copy allows removing from
        // edges inside the loop.
        foreach (int index in map.edges.ToArray())
            if (map.grids[index] == null)
            {
                map.edges.Remove(index);
                queue.Enqueue(new Vector2Int(index & 127, index >> 7));
            }
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            map.Check(p.X, p.Y, MapWay.CacheCheck, queue);
        }
        map.lastClouds = new HashSet<int>(map.clouds);
        map.clouds.Clear();
        // Masking with 0xEF ignores bit 0x10, so a cell with only that bit set still counts as
        // fog.
        for (int y = 0; y < map.yMax; y++)
            for (int x = 0; x < map.xMax; x++)
                if ((map.gridState[y << 7 | x] & 0xEF) == 0 && !map.displayBlocks.Contains(y << 7 | x))
                    map.clouds.Add(y << 7 | x);
    }

    private static void AssertSame(MapWay expected, MapWay actual)
    {
        Assert.Equal(expected.gridState, actual.gridState);
        Assert.Equal(expected.edges.Order(), actual.edges.Order());
        Assert.Equal(expected.clouds, actual.clouds);
        Assert.Equal(expected.lastClouds.Order(), actual.lastClouds.Order());
    }

    [Theory]
    [InlineData(1, 12, 9)]
    [InlineData(2, 30, 30)]
    [InlineData(3, 128, 20)]
    [InlineData(4, 7, 128)]
    public void QueueingEachCellOnceFloodsLikeThePlainStep(int seed, int width, int height)
    {
        var fast = RandomMap(seed, width, height);
        var plain = RandomMap(seed, width, height);

        fast.Calc();
        ReferenceCalc(plain);
        AssertSame(plain, fast);

        // Open some of the met walls and flood again from the reopened edges.
        var random = new Random(seed * 31);
        // ToArray draws the selection once, so both maps lose the same blockers. Edges are
        // grid-relative but RemoveBlock takes absolute cells: edge 130 is x 2, y 1, here cell (5,
        // -1).
        foreach (int edge in fast.edges.Where(_ => random.Next(3) == 0).ToArray())
        {
            fast.RemoveBlock(fast.bounds.xMin + (edge & 127), fast.bounds.yMin + (edge >> 7));
            plain.RemoveBlock(plain.bounds.xMin + (edge & 127), plain.bounds.yMin + (edge >> 7));
        }
        fast.Calc();
        ReferenceCalc(plain);
        AssertSame(plain, fast);
    }
}
