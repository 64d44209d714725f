using Platform;

namespace Orvex.Client.Tests.World;

[Collection("Map")]
public class MapWayTests
{
    // '#' collider, 'o' shown, '*' fog listed in clouds, '.' anything else.
    private static string View(MapWay map) => AsciiMap.Draw(map, (x, y) =>
    {
        int ax = x + map.bounds.xMin, ay = y + map.bounds.yMin;
        if ((map.GetState(ax, ay) & MapWay.GridStateCollider) != 0) return '#';
        if (map.IsShow(ax, ay)) return 'o';
        return map.clouds.Contains(x | y << 7) ? '*' : '.';
    });

    private static string Edges(MapWay map) =>
        AsciiMap.Draw(map, (x, y) => map.edges.Contains(x | y << 7) ? 'E' : '.');

    private const string Room = @"
        .......
        .#####.
        .#S..#.
        .#...#.
        .#####.
        .......";

    [Fact]
    public void FloodRevealsTheRoomAndStopsAtItsWalls()
    {
        var map = AsciiMap.Build(Room, xMin: 40, yMin: -7);

        Assert.True(map.Calc());

        Assert.Equal(AsciiMap.Normal(@"
            *******
            *#####*
            *#ooo#*
            *#ooo#*
            *#####*
            *******"), View(map));
        Assert.Equal(AsciiMap.Normal(@"
            .......
            .EEEEE.
            .E...E.
            .E...E.
            .EEEEE.
            ......."), Edges(map));
        // A met single blocker is its own index cell.
        Assert.Equal(MapWay.GridStateCollider | MapWay.GridStateIndex | MapWay.GridUnlock, map.GetState(41, -6));
        Assert.True(map.IsShow(41, -6));
        Assert.True(map.IsBlock(41, -6));
        Assert.True(map.IsBlock(40, -7));
        Assert.False(map.IsBlock(42, -5));
    }

    [Fact]
    public void SecondCalcWithoutChangeDoesNothing()
    {
        var map = AsciiMap.Build(Room);
        map.Calc();
        var clouds = map.clouds.ToArray();
        var last = map.lastClouds.ToArray();

        Assert.False(map.Calc());
        Assert.Equal(clouds, map.clouds);
        Assert.Equal(last, map.lastClouds);

        // A start point added before, even after ClearStartPoint, is ignored and changes nothing.
        map.ClearStartPoint();
        map.Calc();
        map.AddStartPoint(2, 3);
        Assert.False(map.changed);
        Assert.False(map.Calc());
    }

    [Fact]
    public void RemovingAWallOpensExactlyTheRoomBehindIt()
    {
        var map = AsciiMap.Build(@"
            .........
            .#######.
            .#S.#..#.
            .#..#..#.
            .#######.
            .........");
        map.Calc();
        Assert.Equal(AsciiMap.Normal(@"
            *********
            *####****
            *#oo#****
            *#oo#****
            *####****
            *********"), View(map));

        map.RemoveBlock(4, 3);
        // Freed at once; the freed cell was visited, the room behind it was not.
        Assert.Equal(MapWay.GridStateEmpty | MapWay.GridUnlock, map.GetState(4, 3));
        Assert.True(map.IsShow(4, 3));
        Assert.False(map.IsShow(5, 3));

        Assert.True(map.Calc());
        Assert.Equal(AsciiMap.Normal(@"
            *********
            *#######*
            *#ooooo#*
            *#oo#oo#*
            *#######*
            *********"), View(map));
        Assert.DoesNotContain(4 | 3 << 7, map.edges);
        // The fog the last Calc lifted is what the fog cover dissolves.
        var revealed = map.lastClouds.Except(map.clouds).Select(i => (i & 127, i >> 7)).ToHashSet();
        Assert.Contains((5, 3), revealed);
        Assert.Contains((7, 4), revealed);
        Assert.DoesNotContain((0, 0), revealed);
    }

    [Fact]
    public void RemovingAnUnmetBlockerFreesItsCellsWithoutRevealingThem()
    {
        var map = AsciiMap.Build("S#.#");
        map.Calc();
        Assert.Contains(3, map.clouds);

        map.RemoveBlock(3, 0);
        map.Calc();

        Assert.DoesNotContain(3, map.clouds);
        Assert.False(map.IsShow(3, 0));
        Assert.True(map.IsCloud(2, 0));
    }

    [Fact]
    public void WaterIsFogUntilTheFloodMeetsItsGroup()
    {
        var unmet = AsciiMap.Build("S#1");
        unmet.Calc();
        Assert.True(unmet.IsCloud(2, 0));
        Assert.True(unmet.IsWater(2, 0));
        Assert.Contains(2, unmet.clouds);

        // The flood meets the group at one member; every member, even behind the wall, becomes a collider.
        var map = AsciiMap.Build(@"
            S.1#1
            ...#.
            #####");
        map.Calc();
        Assert.Equal(AsciiMap.Normal(@"
            oo###
            ooo#*
            ####*"), View(map));
        Assert.True(map.IsGroupBlock(4, 2));
        Assert.False(map.IsShow(4, 2));
        Assert.False(map.IsCloud(4, 2));
        // A group without an index marks the spare slot, never a cell.
        Assert.Equal(MapWay.GridStateIndex | MapWay.GridUnlock, map.gridState[Coord.MaxIndex]);
    }

    [Fact]
    public void StartOnABlockerReachesNothingElse()
    {
        var map = AsciiMap.Build("...D");
        map.AddBlock(1, 0);
        map.AddStartPoint(1, 0);
        map.Calc();

        Assert.Equal(new[] { 1 }, map.edges);
        Assert.Equal(MapWay.GridStateCollider | MapWay.GridStateIndex | MapWay.GridUnlock, map.GetState(1, 0));
        // Display cells are never fog.
        Assert.Equal(new[] { 0, 2 }, map.clouds.Order());
    }

    [Fact]
    public void DisplayBlockersStopTheFloodButCannotBeRemoved()
    {
        var map = AsciiMap.Build("S.D..");
        map.Calc();
        // The display cell is a collider, not shown and not fog.
        Assert.Equal("oo#**", View(map));
        Assert.False(map.IsShow(2, 0));

        map.RemoveBlock(2, 0);
        map.Calc();
        Assert.NotNull(map.grids[2]);
        Assert.True(map.IsCloud(3, 0));
    }

    [Fact]
    public void RectangleBlockerIsRemovedByItsAnchorOnly()
    {
        var map = AsciiMap.Build(@"
            .......
            .......
            S......");
        map.AddBlock(3, 0, 0, 0, 1, 3);
        map.Calc();
        Assert.Equal(AsciiMap.Normal(@"
            ooo#***
            ooo#***
            ooo#***"), View(map));

        map.RemoveBlock(3, 1);
        Assert.False(map.Calc() && map.IsShow(4, 0));

        map.RemoveBlock(3, 0);
        Assert.True(map.Calc());
        Assert.Empty(map.clouds);
        Assert.Empty(map.edges);
    }

    [Fact]
    public void RectangleAnchorOutsideItsRectangleGetsTheIndexFlag()
    {
        var map = AsciiMap.Build(@"
            ....
            ....
            S...");
        // Anchor (0, 2), rectangle x 2..3 (clamped from 2..4), y 1..2.
        map.AddBlock(0, 2, 2, -1, 3, 2);
        map.Calc();

        Assert.Equal(MapWay.GridStateEmpty | MapWay.GridStateIndex | MapWay.GridUnlock, map.GetState(0, 2));
        Assert.True(map.IsBlock(3, 1));
        Assert.Equal(AsciiMap.Normal(@"
            oo##
            oo##
            oooo"), View(map));
    }

    [Fact]
    public void ResetFloodsAgainFromTheRememberedStartsKeepingWater()
    {
        var map = AsciiMap.Build(@"
            S.1#1
            ...#.
            #####");
        map.Calc();
        string before = View(map);
        map.ClearStartPoint();

        map.Reset();
        Assert.True(map.IsWater(4, 2));
        Assert.Equal(MapWay.GridStateWater, map.GetState(2, 2));
        Assert.Empty(map.edges);
        Assert.Empty(map.clouds);

        Assert.True(map.Calc());
        Assert.Equal(before, View(map));
    }

    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 0, 1, false)]
    [InlineData(0, 0, 2, true)]
    [InlineData(2, 2, 0, true)]   // its own collider
    [InlineData(2, 2, -1, true)]
    [InlineData(4, 4, 0, true)]   // its own reached state
    [InlineData(4, 4, -1, false)]
    [InlineData(0, 0, int.MaxValue, true)]
    [InlineData(8, 1, 1, false)]  // unmet water does not count
    [InlineData(8, 1, 2, true)]
    public void CloudEdgeLooksForAnyRecordedDryCellNearby(int x, int y, int searchDist, bool expected)
    {
        var map = AsciiMap.Build(@"
            .........
            .........
            ..#####..
            ..#S..#..
            ..#...#..
            ..#####..
            .........
            ........1");
        map.Calc();
        Assert.Equal(expected, map.IsCloudEdge(x, y, searchDist));
    }

    [Fact]
    public void FullSizeMapUsesTheWholeIndexAndNeverTheSpareSlot()
    {
        var map = new MapWay(-64, 63, 0, 127);
        map.AddStartPoint(63, 127);
        Assert.True(map.Calc());

        Assert.Empty(map.clouds);
        Assert.True(map.IsShow(-64, 0));
        Assert.Equal(MapWay.GridStateEmpty | MapWay.GridUnlock, map.gridState[Coord.MaxIndex - 1]);
        Assert.Equal(0, map.gridState[Coord.MaxIndex]);
    }

    [Theory]
    [InlineData(0, 128, 0, 0)]
    [InlineData(0, 0, 5, 4)]
    [InlineData(3, 2, 0, 0)]
    [InlineData(int.MinValue, int.MaxValue, 0, 0)]
    public void MapSizesOutside1To128AreRefused(int xMin, int xMax, int yMin, int yMax) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new MapWay(xMin, xMax, yMin, yMax));

    [Theory]
    [InlineData(10 + 128, 20)]
    [InlineData(9, 20)]
    [InlineData(10, 20 + 128)]
    [InlineData(10, 19)]
    public void CellsOutsideTheIndexSpaceFailInsteadOfAliasing(int x, int y)
    {
        var map = new MapWay(10, 13, 20, 23);
        Assert.Throws<IndexOutOfRangeException>(() => map.GetState(x, y));
        Assert.Throws<IndexOutOfRangeException>(() => map.IsCloud(x, y));
        Assert.Throws<IndexOutOfRangeException>(() => map.AddBlock(x, y));
        Assert.Throws<IndexOutOfRangeException>(() => map.RemoveBlock(x, y));
        Assert.Throws<IndexOutOfRangeException>(() => map.AddDisplayBlock(x, y));
        Assert.All(map.grids, Assert.Null);
        Assert.Empty(map.displayBlocks);
        Assert.False(map.changed);
    }

    [Fact]
    public void ABlockerWithACellOutsideTheGridIsRefusedWhole()
    {
        var map = new MapWay(0, 3, 0, 3);
        var group = new MapBlockGroup();
        group.blocks.Add(5);
        group.blocks.Add(Coord.Length);
        Assert.Throws<IndexOutOfRangeException>(() => map.AddBlock(group));
        Assert.Null(map.grids[5]);
    }

    [Fact]
    public void CellsPastASmallMapButInsideTheIndexAnswerFromTheGrid()
    {
        var map = new MapWay(10, 13, 20, 23);
        map.AddBlock(10 + 127, 20 + 127);

        Assert.Equal(0, map.GetState(10 + 50, 20 + 50));
        Assert.True(map.IsCloud(10 + 127, 20 + 127));
        Assert.NotNull(map.grids[Coord.MaxIndex - 1]);
    }

    [Fact]
    public void GroupCalls()
    {
        var map = new MapWay(0, 3, 0, 0);
        // Without a group under construction both calls are silent.
        map.AddGroupBlock(1, 0);
        map.EndGroupBlock();
        Assert.False(map.changed);

        var group = map.BeginGroupBlock(-1);
        map.AddGroupBlock(2, 0);
        map.AddGroupBlock(3, 0);
        map.AddGroupBlock(2, 0);
        map.EndGroupBlock();
        Assert.Equal(2, group.index);
        Assert.Equal(new[] { 2, 3 }, group.blocks);
        Assert.Null(map.groupBlock);
        Assert.True(map.IsWater(3, 0));

        // A group keyed by a cell is removed through that cell; its cells keep the water flag.
        map.RemoveBlock(2, 0);
        Assert.Null(map.grids[3]);
        Assert.True(map.IsWater(3, 0));
    }

    [Fact]
    public void CheckIsThePlainFloodStep()
    {
        var map = AsciiMap.Build(@"
            ...
            .#.
            ...");
        var visited = new bool[Coord.Length];
        var queue = new Queue<Vector2Int>();

        map.Check(0, 0, visited, queue);
        Assert.Equal(8, queue.Count);
        map.Check(0, 0, visited, queue);
        Assert.Equal(8, queue.Count);
        map.Check(1, 1, visited, queue);
        Assert.Equal(8, queue.Count);
        Assert.Contains(1 | 1 << 7, map.edges);
        map.Check(-1, 0, visited, queue);
        Assert.Equal(8, queue.Count);
    }
}
