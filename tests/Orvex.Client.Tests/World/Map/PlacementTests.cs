/*
 * Tests two placement grids that decide whether a rectangular footprint fits on a map partly
 * hidden by fog. MapPlace counts covering tiles per cell in one grid, while NewMapPlace keeps one
 * such grid per layer and picks layers by bit mask. Tiles are stored under their origin cell (plus
 * a layer number in NewMapPlace); adding one raises the counts under its footprint and removing it
 * lowers them. AddIgnoreTiles takes a footprint out of the counts for a while, and
 * ClearIgnoreTiles puts it back at the place the tile has by then. Revealed supplies the map, and
 * Counts and Cells turn grids and cell lists into short strings to compare.
 */
using Platform;

namespace Orvex.Client.Tests.World;

[Collection("Map")]
public class PlacementTests
{
    // A revealed map over 0..9 x 0..5, with fog left on the '*' cells of the picture (last line is y = 0).
    private static MapWay Revealed(string? fog = null)
    {
        var map = new MapWay(0, 9, 0, 5);
        // One start point is enough: the run spreads from the corner (9, 5) over the whole map.
        // The fog is painted afterwards, since cells set to unknown before the run would be
        // revealed with the rest.
        map.AddStartPoint(9, 5);
        map.Calc();
        if (fog != null)
            AsciiMap.ForEach(AsciiMap.Lines(fog), (x, y, c) =>
            {
                // A grid index keeps x in the low seven bits and y above them, so (6, 1) is 6 |
                // 128 = 134. This works without an offset because the map starts at 0.
                if (c == '*')
                    map.gridState[x | y << 7] = MapWay.GridStateUnknown;
            });
        return map;
    }

    /// <summary>
    /// Draws one digit per cell, by default only the row y = 0 for x 0..7; a count above 9 would no
    /// longer show as a digit.
    /// </summary>
    private static string Counts(byte[] colliders, int width = 8, int height = 1) =>
        AsciiMap.Draw(width, height, (x, y) => (char)('0' + colliders[x | y << 7]));

    private static string Cells(List<Vector2Int> cells) => string.Join(" ", cells.Select(c => $"({c.X}, {c.Y})"));

    [Fact]
    public void BoundRulesDifferBetweenCanPlaceAndCheckPlace()
    {
        var map = Revealed();
        var place = new MapPlace(0, 5, 0, 3);
        var layers = new NewMapPlace(0, 5, 0, 3, 1);

        // The footprint's last column is xMax: not placeable, yet CheckPlace finds nothing wrong there.
        Assert.False(place.CanPlace(4, 0, 0, 0, 2, 1, map));
        Assert.Empty(place.CheckPlace(4, 0, 0, 0, 2, 1, map));
        Assert.False(layers.CanPlace(new RectInt(4, 0, 2, 1), 1, map));
        Assert.Empty(layers.CheckPlace(new RectInt(4, 0, 2, 1), 1, map));

        // Columns 3 and 4 stay below xMax = 5, so this is the rightmost spot for a width of 2.
        Assert.True(place.CanPlace(3, 0, 0, 0, 2, 1, map));
        // Of the columns 5 and 6 only 6 is reported, so CheckPlace treats xMax as inside.
        Assert.Equal("(6, 0)", Cells(place.CheckPlace(5, 0, 0, 0, 2, 1, map)));
        // (-1, 4) lies outside on both axes, as yMax is 3, but is listed once.
        Assert.Equal("(-1, 2) (-1, 3) (-1, 4)", Cells(place.CheckPlace(-1, 2, 0, 0, 1, 3, map)));
        // Contains lists what is not covered: outside cells and free cells alike.
        Assert.Equal("(5, 0) (6, 0)", Cells(place.Contains(5, 0, 0, 0, 2, 1, map)));
    }

    [Fact]
    public void TileFootprintsAreClampedByEachClassOwnRule()
    {
        var place = new MapPlace(0, 5, 0, 3);
        // Columns 3 to 5 are asked for and column 5 = xMax is not counted.
        place.AddTile(3, 0, 0, 0, 3, 1);
        Assert.Equal("00011000", Counts(place.colliders));

        var layers = new NewMapPlace(0, 5, 0, 3, 1);
        // The same footprint counts column 5 here, as an ordinary layer tile may cover xMax.
        layers.AddTile(3, 0, 0, 0, 3, 1, 0, 1);
        Assert.Equal("00011100", Counts(layers.colliders[0]));
        Assert.Equal(RectInt.MinMax(3, 0, 6, 1), layers.tiles[new NewMapPlace.Point(0, 3)].FinalRect);

        var constants = new NewMapPlace(0, 5, 0, 3, 1);
        // Constant tiles in the layered grid leave xMax out again. The one starting at x = -2
        // spans -2..0 and keeps only column 0.
        constants.AddConstTile(3, 0, 0, 0, 3, 1, 1);
        constants.AddConstTile(-2, 0, 0, 0, 3, 1, 1);
        Assert.Equal("10011000", Counts(constants.colliders[0]));
    }

    [Fact]
    public void OverlappingTilesCountPerCell()
    {
        var place = new MapPlace(0, 7, 0, 3);
        place.AddTile(0, 0, 0, 0, 3, 1);
        place.AddTile(2, 0, 0, 0, 3, 1);
        // The origin (2, 0) is taken, so this tile is refused; otherwise columns 2 to 7 would all
        // rise by one.
        place.AddTile(2, 0, 0, 0, 6, 1);
        Assert.Equal("11211000", Counts(place.colliders));

        place.Remove(0, 0);
        Assert.Equal("00111000", Counts(place.colliders));
        // Nothing is left at (0, 0), so a second Remove must not lower the counts or touch the
        // other tile.
        place.Remove(0, 0);
        Assert.Single(place.tiles);
    }

    [Fact]
    public void PlacementAvoidsCoveredAndFoggedCells()
    {
        var map = Revealed(@"
            ..........
            ..........
            ..........
            ..........
            ......*...
            ..........");
        var place = new MapPlace(0, 9, 0, 5);
        // Without a size a constant tile covers one cell.
        place.AddConstTile(1, 1);

        // The three footprints meet the covered cell (1, 1), the fogged cell (6, 1), and neither
        // of them.
        Assert.False(place.CanPlace(new RectInt(0, 0, 2, 2), map));
        Assert.False(place.CanPlace(new RectInt(5, 0, 2, 2), map));
        Assert.True(place.CanPlace(new RectInt(2, 0, 4, 4), map));
        Assert.Equal("(1, 1) (6, 1)", Cells(place.CheckPlace(new RectInt(0, 0, 8, 2), map)));
        // Contains: the one covered cell is found; its fogged neighbour and the free cells are not.
        Assert.Equal(15, place.Contains(new RectInt(0, 0, 8, 2), map).Count);
        Assert.DoesNotContain(new Vector2Int(1, 1), place.Contains(new RectInt(0, 0, 8, 2), map));
    }

    [Fact]
    public void MovingATileWithItsFootprintLifted()
    {
        var map = Revealed();
        var place = new MapPlace(0, 9, 0, 5);
        place.AddTile(1, 0, 0, 0, 2, 2);

        // Without lifting, the tile collides with itself one cell over.
        Assert.False(place.CanPlace(2, 0, 0, 0, 2, 2, map));
        place.AddIgnoreTiles(1, 0);
        // Lifting the same tile twice must subtract its footprint only once, or the byte counts
        // would go below zero.
        place.AddIgnoreTiles(1, 0);
        Assert.Equal("00000000", Counts(place.colliders));
        Assert.True(place.CanPlace(2, 0, 0, 0, 2, 2, map));

        // Moving a lifted tile leaves the counts at zero and only changes which index is on the
        // ignore list, so the later clear adds the footprint at the new origin.
        Assert.True(place.Move(1, 0, 2, 0));
        Assert.Equal("00000000", Counts(place.colliders));
        Assert.Equal(new[] { place.coord.GetIndex(2, 0) }, place.ignoreTiles);

        place.ClearIgnoreTiles();
        Assert.Equal("00110000", Counts(place.colliders));
        // The tile is now stored under index 2, which is (2, 0), and its final rectangle runs from
        // there to (4, 2), the upper corner being exclusive.
        Assert.Equal(RectInt.MinMax(2, 0, 4, 2), place.tiles[2].finalRect);
        Assert.EndsWith("(x:0, y:0, width:2, height:2)((x:2, y:0, width:2, height:2)) 4x2", place.tiles[2].ToString());
    }

    [Theory]
    [InlineData(1, 0, 1, 0, false)] // onto itself
    [InlineData(1, 0, 5, 0, false)] // onto another tile
    [InlineData(0, 0, 3, 0, false)] // no tile there
    [InlineData(1, 0, 3, 0, true)]
    public void MoveNeedsATileAtTheStartAndNoneAtTheEnd(int bx, int by, int ex, int ey, bool moved)
    {
        var place = new MapPlace(0, 9, 0, 5);
        place.AddTile(1, 0, 0, 0, 1, 1);
        place.AddTile(5, 0, 0, 0, 1, 1);

        // A refused move has to leave both tiles counted at columns 1 and 5; the accepted one
        // shifts the first to column 3.
        Assert.Equal(moved, place.Move(bx, by, ex, ey));
        Assert.Equal(moved ? "00010100" : "01000100", Counts(place.colliders));
        Assert.Equal(2, place.tiles.Count);
    }

    [Fact]
    public void AddTileTwiceKeepsTheFirst()
    {
        var place = new MapPlace(0, 9, 0, 5);
        place.AddTile(1, 0, 0, 0, 1, 1);
        place.AddTile(1, 0, 0, 0, 3, 1);
        Assert.Equal("01000000", Counts(place.colliders));

        var layers = new NewMapPlace(0, 9, 0, 5, 2);
        layers.AddTile(1, 0, 0, 0, 1, 1, 0, 1);
        layers.AddTile(1, 0, 0, 0, 1, 1, 0, 1);
        // The layer number only forms the key, so the same cell is free again on layer 1. The mask
        // picks the grid, so both tiles count in grid 0 and give 2. The layer -1 on the next line
        // is refused.
        layers.AddTile(1, 0, 0, 0, 1, 1, 1, 1);
        layers.AddTile(1, 0, 0, 0, 1, 1, -1, 1);
        Assert.Equal(2, layers.tiles.Count);
        Assert.Equal("02000000", Counts(layers.colliders[0]));
    }

    [Fact]
    public void LayersBeyondSeventeenAreNeverTouched()
    {
        var map = Revealed();
        var layers = new NewMapPlace(0, 9, 0, 5, 20);
        // Of the three mask bits only 16 has a grid to count in; bits 17 and 19 are dropped,
        // although 20 layers were asked for.
        layers.AddTile(0, 0, 0, 0, 1, 1, 0, 1 << 16 | 1 << 17 | 1 << 19);

        Assert.True(layers.colliders.Length <= NewMapPlace.MaxColliderLayerTotal);
        Assert.Equal(1, layers.colliders[16][0]);
        Assert.All(layers.colliders.Take(16), grid => Assert.Equal(0, grid[0]));
        // Bit 17 selects no grid, so nothing can object even though a tile with that bit stands
        // here.
        Assert.True(layers.CanPlace(0, 0, 0, 0, 1, 1, 1 << 17, map));
        Assert.False(layers.CanPlace(0, 0, 0, 0, 1, 1, 1 << 16, map));
    }

    [Fact]
    public void LayersAreAddressedByMask()
    {
        var map = Revealed();
        var layers = new NewMapPlace(0, 9, 0, 5, 3);
        // This tile covers columns 0..1 in grid 0, and the next covers columns 1..2 in grids 1 and
        // 2.
        layers.AddTile(0, 0, 0, 0, 2, 1, 0, 0b001);
        layers.AddTile(1, 0, 0, 0, 2, 1, 2, 0b110);

        Assert.Equal("11000000", Counts(layers.colliders[0]));
        Assert.Equal("01100000", Counts(layers.colliders[1]));
        Assert.Equal("01100000", Counts(layers.colliders[2]));
        Assert.True(layers.CanPlace(2, 0, 0, 0, 1, 1, 0b001, map));
        // One covered layer of the mask is enough to refuse: grid 0 is free at (2, 0), but grid 2
        // is not.
        Assert.False(layers.CanPlace(2, 0, 0, 0, 1, 1, 0b101, map));
        Assert.Equal("(1, 0) (2, 0)", Cells(layers.CheckPlace(0, 0, 0, 0, 4, 1, 0b010, map)));
        // Contained only where every layer of the mask covers the cell.
        Assert.Equal("(0, 0) (2, 0) (3, 0)", Cells(layers.Contains(0, 0, 0, 0, 4, 1, 0b011, map)));

        // Moving across layers keeps the mask; the counted footprint follows.
        Assert.True(layers.Move(1, 0, 4, 0, 2, 0));
        Assert.Equal("00001100", Counts(layers.colliders[1]));
        Assert.True(layers.tiles.ContainsKey(new NewMapPlace.Point(0, 4)));
        layers.Remove(4, 0, 0);
        Assert.Equal("00000000", Counts(layers.colliders[2]));
    }

    [Fact]
    public void IgnoredLayerTileFollowsItsMove()
    {
        var layers = new NewMapPlace(0, 9, 0, 5, 1);
        layers.AddTile(0, 0, 0, 0, 1, 1, 0, 1);
        layers.AddIgnoreTiles(0, 0, 0);
        Assert.True(layers.Move(0, 0, 3, 0, 0));
        Assert.Equal("00000000", Counts(layers.colliders[0]));
        layers.ClearIgnoreTiles();
        Assert.Equal("00010000", Counts(layers.colliders[0]));
    }

    [Fact]
    public void PointKeys()
    {
        var a = new NewMapPlace.Point(2, 5);
        // For layer 2 and position 5 this is 2 ^ 20 = 22.
        Assert.Equal(2 ^ (5 << 2), a.GetHashCode());
        Assert.Equal("(layer:2, position:5)", a.ToString());
        Assert.True(a == new NewMapPlace.Point(2, 5));
        Assert.False(a.Equals((object)5));
    }

    /// <summary>
    /// Both bounds are inclusive, so 0..128 and -64..64 are 129 cells each, one more than seven
    /// bits can index; 0..-1 is an empty range.
    /// </summary>
    [Theory]
    [InlineData(0, 128, 0, 0)]
    [InlineData(0, 0, 0, -1)]
    [InlineData(-64, 64, 0, 0)]
    public void BoundsSpanningMoreThan128CellsAreRefused(int xMin, int xMax, int yMin, int yMax)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new MapPlace(xMin, xMax, yMin, yMax));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NewMapPlace(xMin, xMax, yMin, yMax, 1));
        var place = new MapPlace(0, 9, 0, 5);
        place.AddTile(1, 1, 0, 0, 1, 1);
        // The refusal has to come before anything is cleared, as the tile added above is still
        // there afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => place.ResetBounds(xMin, xMax, yMin, yMax));
        Assert.Single(place.tiles);
    }

    [Fact]
    public void CellsOutsideTheIndexFailAndFootprintsOutsideTheMapDoNotFit()
    {
        // 0..127 is exactly 128 cells, the widest range accepted. An origin outside it throws and
        // leaves no tile behind.
        var place = new MapPlace(0, 127, 0, 127);
        Assert.Throws<IndexOutOfRangeException>(() => place.AddTile(128, 0, 0, 0, 1, 1));
        Assert.Throws<IndexOutOfRangeException>(() => place.AddTile(0, -1, 0, 0, 1, 1));
        Assert.Empty(place.tiles);

        // The placement layer reaches further left than the map's index: those cells are fog.
        var map = new MapWay(2, 9, 0, 5);
        map.AddStartPoint(2, 0);
        map.Calc();
        var narrow = new MapPlace(0, 9, 0, 5);
        Assert.False(narrow.CanPlace(0, 0, 0, 0, 3, 1, map));
        Assert.True(narrow.CanPlace(2, 0, 0, 0, 3, 1, map));
        Assert.Equal("(0, 0) (1, 0)", Cells(narrow.CheckPlace(0, 0, 0, 0, 3, 1, map)));
    }

    [Fact]
    public void ResetBoundsStartsOver()
    {
        var place = new MapPlace(0, 9, 0, 5);
        place.AddTile(1, 0, 0, 0, 1, 1);
        place.AddConstTile(2, 0);
        place.AddIgnoreTiles(1, 0);

        // All state goes, including the constant tile's count and the ignore list, and the index
        // origin moves to x = 4.
        place.ResetBounds(4, 12, 0, 5);

        Assert.Empty(place.tiles);
        Assert.Empty(place.ignoreTiles);
        Assert.All(place.colliders, c => Assert.Equal(0, c));
        Assert.Equal(4, place.coord.xMin);
    }
}
