using System.Numerics;
using Platform;

namespace Orvex.Client.Tests.World;

/// <summary>The fog cover through its placement callback, without objects.</summary>
[Collection("Map")]
public sealed class FogCoverTests : IDisposable
{
    private readonly Random m_SavedRandom = RandomUtil.random;

    public FogCoverTests() => RandomUtil.Seed = 1234;

    public void Dispose() => RandomUtil.random = m_SavedRandom;

    /// <summary>Rows of the given sizes; remembers every placement and counts dissolved clouds.</summary>
    private sealed class Recorder(params int[] sizes) : IFogCloudPlacer
    {
        public readonly List<(int Size, Vector3 Centre, Vector2 Offset, float Scale)> Placed = [];
        public int Dissolved;

        public void GetRowSizes(int index, List<int> list) => list.AddRange(sizes);

        public SceneObject? Place(int row, Vector3 centre, Vector2 offset, float scale)
        {
            Placed.Add((sizes[row], centre, offset, scale));
            return null;
        }

        public void Dissolve(SceneObject? cloud) => Dissolved++;
    }

    private static HashSet<(int X0, int Y0, int X1, int Y1)> Blocks(MapWay map) =>
        map.cloudBlocks.Select(b => (b.xMin, b.yMin, b.xMax, b.yMax)).ToHashSet();

    /// <summary>Every fog cell lies under exactly one cloud and no cloud lies over anything else.</summary>
    private static void AssertExactCover(MapWay map)
    {
        var covered = new Dictionary<int, int>();
        foreach (var b in map.cloudBlocks)
            for (int x = b.xMin; x <= b.xMax; x++)
                for (int y = b.yMin; y <= b.yMax; y++)
                {
                    int cell = x | y << 7;
                    Assert.True(map.clouds.Contains(cell), $"a cloud covers ({x}, {y}), which is no fog");
                    covered[cell] = covered.GetValueOrDefault(cell) + 1;
                }
        Assert.All(map.clouds, cell => Assert.Equal(1, covered.GetValueOrDefault(cell)));
    }

    /// <summary>
    /// 32 x 32: open ground left of a wall at x = 12 (start at (1, 1)); fog to its right, shaped by a
    /// ragged edge, with a walled pocket (x 13..17, y 10..14) beside the wall's door cell (12, 12).
    /// </summary>
    private static MapWay Island()
    {
        var picture = AsciiMap.Draw(32, 32, (x, y) =>
        {
            if (x == 1 && y == 1) return 'S';
            if (x == 12) return '#';
            if (x >= 13 && x <= 17 && y >= 10 && y <= 14 && (x == 13 || x == 17 || y == 10 || y == 14)) return '#';
            // A ragged band of open ground inside the fog, walled off from the start.
            if (x > 20 && (x * 7 + y * 3) % 11 == 0) return '#';
            return '.';
        });
        var map = AsciiMap.Build(picture);
        Assert.True(map.Calc());
        return map;
    }

    [Fact]
    public void TheFirstCoverLaysEveryFogCellUnderExactlyOneCloud()
    {
        var map = Island();
        var placer = new Recorder(3, 2, 1);
        map.CreateCloud(placer, 0);
        Assert.True(map.isCloudFullCreated);
        Assert.Empty(map.workingClouds);
        AssertExactCover(map);
        Assert.Equal(map.cloudBlocks.Count, placer.Placed.Count);
        // Largest first: every size-3 cloud comes before every size-2 one, and those before the singles.
        Assert.Equal(placer.Placed.Select(p => p.Size).OrderByDescending(s => s), placer.Placed.Select(p => p.Size));
        Assert.Contains(placer.Placed, p => p.Size == 3);
        Assert.All(placer.Placed, p =>
        {
            Assert.InRange(p.Offset.X, -0.2f, 0.2f);
            Assert.InRange(p.Offset.Y, -0.2f, 0.2f);
            Assert.InRange(p.Scale, 0.9f, 1.1f);
        });
        // The centre of a cloud is the middle of its square of absolute cells.
        var first = map.cloudBlocks[0];
        Assert.Equal(new Vector3(first.xMin + 1.5f, first.yMin + 1.5f, 0), placer.Placed[0].Centre);
    }

    [Fact]
    public void RevealingAFiveByFiveAreaTouchesOnlyTheCloudsOverIt()
    {
        var map = Island();
        var placer = new Recorder(3, 2, 1);
        map.CreateCloud(placer, 0);
        var before = Blocks(map);

        map.RemoveBlock(12, 12);
        map.RemoveBlock(13, 12);
        Assert.True(map.Calc());
        var revealed = map.lastClouds.Except(map.clouds).ToHashSet();
        Assert.Equal(Enumerable.Range(13, 5).SelectMany(x => Enumerable.Range(10, 5).Select(y => x | y << 7)).ToHashSet(), revealed);

        placer.Placed.Clear();
        map.CreateCloud(placer, 0);
        var after = Blocks(map);
        bool Over((int X0, int Y0, int X1, int Y1) b) => b.X0 <= 17 && b.X1 >= 13 && b.Y0 <= 14 && b.Y1 >= 10;
        var gone = before.Except(after).ToList();
        Assert.NotEmpty(gone);
        Assert.All(gone, b => Assert.True(Over(b)));
        Assert.All(before.Where(Over), b => Assert.DoesNotContain(b, after));
        Assert.Equal(gone.Count, placer.Dissolved);
        // The new clouds fill what the dissolved ones left under fog, and nothing else moved.
        var added = after.Except(before).ToList();
        Assert.Equal(added.Count, placer.Placed.Count);
        Assert.All(added, a => Assert.Contains(gone, g => a.X0 >= g.X0 && a.X1 <= g.X1 && a.Y0 >= g.Y0 && a.Y1 <= g.Y1));
        AssertExactCover(map);
        Assert.Equal(revealed, map.lastClouds);

        // Without a Calc in between, a second update changes nothing.
        placer.Placed.Clear();
        map.CreateCloud(placer, 0);
        Assert.Equal(after, Blocks(map));
        Assert.Empty(placer.Placed);
    }

    [Fact]
    public void SuccessiveRevealsDissolveExactlyTheCloudsOverTheRevealedCells()
    {
        // Four walled pockets in the fog, opened one after another by start points at their centres.
        (int X, int Y)[] pockets = [(20, 3), (25, 20), (14, 24), (22, 11)];
        var picture = AsciiMap.Draw(32, 32, (x, y) =>
        {
            if (x == 1 && y == 1) return 'S';
            if (x == 12) return '#';
            foreach (var (px, py) in pockets)
                if (x >= px && x <= px + 4 && y >= py && y <= py + 4 && (x == px || x == px + 4 || y == py || y == py + 4)) return '#';
            return '.';
        });
        var map = AsciiMap.Build(picture);
        Assert.True(map.Calc());
        var placer = new Recorder(3, 2, 1);
        map.CreateCloud(placer, 0);
        foreach (var (px, py) in pockets)
        {
            var before = Blocks(map);
            map.AddStartPoint(px + 2, py + 2);
            Assert.True(map.Calc());
            var revealed = map.lastClouds.Except(map.clouds).ToHashSet();
            Assert.Equal(25, revealed.Count);
            bool Over((int X0, int Y0, int X1, int Y1) b) =>
                revealed.Any(c => (c & 127) >= b.X0 && (c & 127) <= b.X1 && c >> 7 >= b.Y0 && c >> 7 <= b.Y1);
            placer.Dissolved = 0;
            map.CreateCloud(placer, 0);
            var after = Blocks(map);
            Assert.Equal(before.Where(Over).ToHashSet(), before.Except(after).ToHashSet());
            Assert.Equal(before.Count(Over), placer.Dissolved);
            AssertExactCover(map);
        }
    }

    [Fact]
    public void WithAFixedSeedTheLayoutIsReproducible()
    {
        List<(int, Vector3, Vector2, float)> Layout(int seed)
        {
            RandomUtil.Seed = seed;
            var placer = new Recorder(3, 2, 1);
            Island().CreateCloud(placer, 0);
            return placer.Placed;
        }
        Assert.Equal(Layout(99), Layout(99));
        Assert.NotEqual(Layout(99), Layout(100));
    }

    [Fact]
    public void AFourByFourFogTakesOneBigCloudAndSevenSingles()
    {
        // No start point: the whole 4 x 4 map is fog.
        var map = new MapWay(0, 3, 0, 3) { changed = true };
        map.Calc();
        Assert.Equal(16, map.clouds.Count);
        var placer = new Recorder(3, 2, 1);
        map.CreateCloud(placer, 0);
        Assert.Equal([3, 1, 1, 1, 1, 1, 1, 1], placer.Placed.Select(p => p.Size));
        Assert.Equal((0, 0, 2, 2), (map.cloudBlocks[0].xMin, map.cloudBlocks[0].yMin, map.cloudBlocks[0].xMax, map.cloudBlocks[0].yMax));
        AssertExactCover(map);

        // Revealing one cell under the big cloud (a display blocker takes it out of the fog) dissolves
        // that cloud and covers its other eight cells again.
        map.AddDisplayBlock(1, 1);
        map.changed = true;
        Assert.True(map.Calc());
        placer.Placed.Clear();
        map.CreateCloud(placer, 0);
        Assert.Equal(1, placer.Dissolved);
        Assert.Equal(8, placer.Placed.Sum(p => p.Size * p.Size));
        AssertExactCover(map);
    }

    [Fact]
    public void WithOnlyPairsIsolatedFogCellsStayBareAndAStyleWithoutRowsPlacesNothing()
    {
        var map = new MapWay(0, 4, 0, 0) { changed = true }; // one row of five: no pair fits in one cell of height
        map.Calc();
        var pairs = new Recorder(2);
        map.CreateCloud(pairs, 0);
        Assert.Empty(pairs.Placed);
        Assert.Empty(map.cloudBlocks);

        var square = new MapWay(0, 2, 0, 2) { changed = true };
        square.Calc();
        var none = new Recorder();
        square.CreateCloud(none, 7);
        Assert.Empty(none.Placed);
        Assert.True(square.isCloudFullCreated);
    }

    [Fact]
    public void ResetForgetsThePlacedCloudsAndTheNextCoverIsWholeAgain()
    {
        var map = Island();
        var placer = new Recorder(3, 2, 1);
        map.CreateCloud(placer, 0);
        int first = placer.Placed.Count;
        map.Reset();
        Assert.Empty(map.cloudBlocks);
        Assert.False(map.isCloudFullCreated);
        map.Calc();
        placer.Placed.Clear();
        map.CreateCloud(placer, 0);
        Assert.Equal(0, placer.Dissolved);
        Assert.Equal(first, placer.Placed.Count);
        AssertExactCover(map);
    }
}
