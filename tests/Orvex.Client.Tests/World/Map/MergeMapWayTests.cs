/*
 * Tests the grid of a merge board, from locked areas to cells that are open for items. AddArea
 * locks a list of packed positions and hands back a slot, UnlockArea turns that slot's cells into
 * unlocked ones under cloud, and Calc floods from the queued check points to lift the cloud. Areas
 * turns a letter picture into positions for AddArea, and View draws the resulting states as
 * letters, so a test can compare whole boards as pictures. The calls have to follow that order,
 * because a cell under cloud accepts no item footprint until a run has reached it.
 */
using Orvex.Client.Tests.Framework;

namespace Orvex.Client.Tests.World;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// SlotOperations installs a recording logger for the length of its test.
/// </summary>
[Collection("Log")]
public class MergeMapWayTests
{
    // Areas drawn as letters (last line is y = 0); '.' is no board cell. Returns the packed
    // positions of each letter in scan order.
    private static Dictionary<char, int[]> Areas(string picture)
    {
        var areas = new SortedDictionary<char, List<int>>();
        AsciiMap.ForEach(AsciiMap.Lines(picture), (x, y, c) =>
        {
            if (c == '.')
                return;
            if (!areas.TryGetValue(c, out var cells))
                areas.Add(c, cells = new List<int>());
            // A packed position is x * 1000 + y, so the cell (4, 1) becomes 4001 and (0, 1) is
            // simply 1.
            cells.Add(x * 1000 + y);
        });
        return areas.ToDictionary(a => a.Key, a => a.Value.ToArray());
    }

    // 'L' locked, 'c' unlocked under cloud, 'o' open, 'p' item, 'B' blocked, '.' no board cell;
    // an edge shows in upper case where the letter has one ('C', 'O') and as 'E' on locked cells.
    private static string View(MergeMapWay board, int width, int height) => AsciiMap.Draw(width, height, (x, y) =>
    {
        byte state = board.GetAllState(x, y);
        bool edge = board.IsEdge(x, y);
        if (state == 0) return '.';
        // Block is tested before Lock, item and cloud, so 'B' hides all of them; a test that needs
        // the cloud of a blocked cell has to ask IsCloud itself.
        if ((state & MergeMapWay.GridStateBlock) != 0) return 'B';
        if (board.GetState(x, y) == MergeMapWay.GridStateLock) return edge ? 'E' : 'L';
        if ((state & MergeMapWay.GridStatePlace) != 0) return 'p';
        return board.IsCloud(x, y) ? (edge ? 'C' : 'c') : (edge ? 'O' : 'o');
    });

    /// <summary>
    /// Six columns by three rows: a holds x 0..2 at y 1..2, b holds x 3..5 on all rows, and c holds
    /// x 0..2 at y 0.
    /// </summary>
    private const string Board = @"
        aaabbb
        aaabbb
        cccbbb";

    [Fact]
    public void UnlockedAreaClearsFromACheckPointAndFitsAnItem()
    {
        var areas = Areas(Board);
        var board = new MergeMapWay();
        Assert.Equal(0, board.AddArea(areas['a']));
        Assert.Equal(1, board.AddArea(areas['b']));
        Assert.Equal(2, board.AddArea(areas['c']));
        Assert.Equal(AsciiMap.Normal(@"
            LLLLLL
            LLLLLL
            LLLLLL"), View(board, 6, 3));

        Assert.True(board.UnlockArea(1, null, 0));
        // Unlocking empties the slot, which is what lets the last assertion of this test get index
        // 1 again.
        Assert.Null(board.areas[1]);
        // 0x12 is GridStateUnlock together with GridStateCloud; the cloud flag is why the search
        // on the next line finds no spot.
        Assert.Equal(0x12, board.GetAllState(4, 1));
        Assert.Equal(-1, board.SearchPosition(0, 0, 2, 2));

        // The flood from (4, 1) opens the nine cells of b and stops at the locked column x = 2,
        // whose cells are only marked as edges.
        board.AddCheckPoint(4, 1);
        Assert.True(board.Calc());
        Assert.Equal(AsciiMap.Normal(@"
            LLEooo
            LLEooo
            LLEooo"), View(board, 6, 3));

        // Nearest 2 x 2 spot from the far corner, walking the rings; an item moves it up a row.
        Assert.Equal(3000, board.SearchPosition(0, 0, 2, 2));
        board.AddPlace(3, 0);
        Assert.Equal(3001, board.SearchPosition(0, 0, 2, 2));
        // Columns 4..5 and rows 1..2 are open, so the start itself fits. The 4 x 1 search after it
        // fails because only three columns, 3 to 5, are open.
        Assert.Equal(4001, board.SearchPosition(4, 1, 2, 2));
        Assert.Equal(-1, board.SearchPosition(0, 0, 4, 1));

        // The freed slot is taken again by the next area.
        Assert.Equal(1, board.AddArea(new[] { 10010 }));
    }

    [Fact]
    public void BlockedCellsKeepTheirCloudUntilTheRunAfterDelBlock()
    {
        var board = new MergeMapWay();
        board.AddArea(Areas(Board)['b']);
        board.UnlockArea(0, "", 0);
        board.AddBlock(4, 1);
        // 4001 is the packed form of (4, 1), so this blocks the same cell again; the single
        // DelBlock further down undoes both calls.
        board.AddBlock(4001);
        board.AddCheckPoint(3000);
        board.Calc();
        Assert.Equal(AsciiMap.Normal(@"
            ...ooo
            ...oBo
            ...ooo"), View(board, 6, 3));
        Assert.True(board.IsCloud(4, 1));
        Assert.True(board.IsEdge(4001));

        // A run needs check points: the pending edge alone does nothing.
        board.DelBlock(4001);
        Assert.False(board.Calc(true));
        Assert.True(board.IsCloud(4, 1));

        // (3, 0) is already clear. The run it allows picks up the edge left at (4, 1), which is no
        // longer blocked, lifts its cloud and empties the edge list.
        board.AddCheckPoint(3, 0);
        Assert.True(board.Calc());
        Assert.False(board.IsCloud(4, 1));
        Assert.Empty(board.edges);

        // Seeds on cleared cells run, but change nothing.
        board.AddCheckPoint(3, 0);
        Assert.True(board.Calc(false));
    }

    [Theory]
    [InlineData(0, 0, 1, 1, true)]
    [InlineData(0, 0, 2, 1, true)]
    [InlineData(0, 0, 3, 1, false)]   // (2, 0) is not a board cell
    [InlineData(1, 1, 1, 1, false)]   // under cloud: state 18
    [InlineData(0, 1, 1, 1, false)]   // an item stands there
    [InlineData(5, 5, 0, 3, true)]    // an empty footprint fits anywhere
    [InlineData(5, 5, 2, -1, true)]
    [InlineData(127, 0, 1, 1, true)]
    [InlineData(127, 0, 2, 1, false)] // its second column is past the board's edge
    [InlineData(-1, 0, 1, 1, false)]
    public void CheckPositionWantsUnlockedCellsWithoutFlags(int x, int y, int w, int h, bool fits)
    {
        var board = new MergeMapWay();
        board.AddArea(new[] { 0, 1000, 1, 1001, 127000 });
        board.UnlockArea(0, null, 0);
        board.AddCheckPoint(0, 0);
        // The lone cell at x = 127 touches no other board cell, so it needs a seed of its own.
        board.AddCheckPoint(127, 0);
        board.Calc();
        // Slot 0 is free again after the first unlock, so this area lands there and the next call
        // can unlock slot 0. That puts (1, 1) back under cloud, with no run afterwards to lift it.
        board.AddArea(new[] { 1001 });
        board.UnlockArea(0, null, 0);
        board.AddPlace(1);
        Assert.Equal(18, board.GetAllState(1, 1));

        Assert.Equal(fits, board.CheckPosition(x, y, w, h));
    }

    [Fact]
    public void CellsOffTheBoardAnswerOutsideAndNeverAlias()
    {
        var board = new MergeMapWay();
        // x = 128 would land on (0, 1) without the range test.
        board.AddPlace(128, 0);
        board.AddBlock(128, 0);
        board.AddCheckPoint(128, 0);
        board.AddPlace(-1000);

        Assert.All(board.gridState, s => Assert.Equal(0, s));
        Assert.Empty(board.checkPoints);
        // Off the board IsCloud answers true, the other flag queries answer false and both state
        // getters give 255. A cell on the board that belongs to no area gives 0 instead.
        Assert.True(board.IsCloud(128, 0));
        Assert.False(board.IsPlace(128, 0));
        Assert.False(board.IsBlock(-1, 5));
        Assert.False(board.IsEdge(128, 0));
        Assert.Equal(255, board.GetState(0, 128));
        Assert.Equal(255, board.GetAllState(128000));
        Assert.Equal(0, board.GetState(127, 127));
    }

    [Fact]
    public void FloodDoesNotWrapAcrossTheBoardEdge()
    {
        var board = new MergeMapWay();
        // With 128 cells to a row, (127, 0) and (0, 1) are neighbours in the flat grid, at 127 and
        // 128, so a flood that stepped by index alone would leak into the next row.
        board.AddArea(new[] { 127000, 1 });
        board.UnlockArea(0, null, 0);
        board.AddCheckPoint(127, 0);
        board.Calc();

        Assert.False(board.IsCloud(127, 0));
        Assert.True(board.IsCloud(0, 1));
    }

    [Fact]
    public void AreaWithABadPositionStoresNothing()
    {
        var board = new MergeMapWay();
        // Only the last position is out of range (x = 128), yet the two before it must not stay
        // locked and no slot may be taken, so the next area still gets slot 0.
        var error = Assert.Throws<IndexOutOfRangeException>(() => board.AddArea(new[] { 1001, 2002, 128000 }));
        Assert.Contains("128000", error.Message);
        Assert.All(board.gridState, s => Assert.Equal(0, s));
        Assert.All(board.areas, Assert.Null);
        Assert.Equal(0, board.AddArea(new[] { 1001 }));
    }

    [Fact]
    public void AreaSlotsRunOut()
    {
        var board = new MergeMapWay();
        // Each area is the single cell (0, i), and none is unlocked on the way, so no slot becomes
        // free before the extra call.
        for (int i = 0; i < MergeMapWay.MaxAreaCount; i++)
            Assert.Equal(i, board.AddArea(new[] { i }));
        var error = Assert.Throws<ExecutionException>(() => board.AddArea(new[] { 100 }));
        Assert.Equal("没有多余的Area,最大支持64个区域,请调整MaxAreaCount值", error.Message);
        Assert.Equal(0, board.GetAllState(0, 100));
    }

    [Fact]
    public void SlotOperations()
    {
        using var scope = RecordingLogger.Install(out var log);
        var board = new MergeMapWay();
        board.AddArea(new[] { 5005 });

        Assert.True(board.UnlockArea(0, null, 0));
        Assert.False(board.UnlockArea(0, null, 0));
        // The second unlock finds the slot empty, logs an error and returns false; only an index
        // outside the slots throws.
        Assert.Equal(new[] { "Area:0 重复解锁,请检查代码" }, log.Texts("error"));
        Assert.Equal(0x12, board.GetAllState(5005));

        Assert.Throws<IndexOutOfRangeException>(() => board.UnlockArea(MergeMapWay.MaxAreaCount, null, 0));
        Assert.Throws<IndexOutOfRangeException>(() => board.SetCloudData(-1, 3));
        // Slot 2 holds no area here: cloud data is stored by index alone.
        board.SetCloudData(2, 3);
        Assert.Equal(3, board.cloudsData[2]);
    }

    [Fact]
    public void UnlockKeepsItemFlags()
    {
        var board = new MergeMapWay();
        board.AddArea(new[] { 2002 });
        board.AddPlace(2002);
        board.AddBlock(2002);
        Assert.Equal(MergeMapWay.GridStateLock | MergeMapWay.GridStatePlace | MergeMapWay.GridStateBlock,
            board.GetAllState(2, 2));
        // Lock gives way to Unlock and Cloud while Place and Block survive, so an item put on a
        // locked cell is still there after unlocking.
        board.UnlockArea(0, null, 0);
        Assert.Equal(MergeMapWay.GridStateUnlock | MergeMapWay.GridStateCloud | MergeMapWay.GridStatePlace
            | MergeMapWay.GridStateBlock, board.GetAllState(2, 2));

        // A new area overwrites every flag with Lock.
        board.AddArea(new[] { 2002 });
        Assert.Equal(MergeMapWay.GridStateLock, board.GetAllState(2, 2));
    }
}
