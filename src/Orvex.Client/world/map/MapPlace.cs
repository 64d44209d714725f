using Platform;

/// <summary>
/// One placement layer: per cell of the 128 x 128 index, how many footprints cover it. Tiles are keyed by
/// their cell; a tile in `ignoreTiles` has its footprint lifted out of the counters, so that tests for a
/// new position of that tile do not collide with the tile itself.
/// </summary>
public sealed class MapPlace
{
    public int xMin;
    public int xMax;
    public int yMin;
    public int yMax;
    /// <summary>Footprints per cell; counts wrap within a byte (at most 255 overlapping footprints).</summary>
    public byte[] colliders = new byte[Coord.MaxIndex];
    public Coord coord;
    public Dictionary<int, MapPlaceTile> tiles = new();
    public HashSet<int> ignoreTiles = new();

    public MapPlace(int xMin, int xMax, int yMin, int yMax)
    {
        SetBounds(xMin, xMax, yMin, yMax);
    }

    public void ResetBounds(int xMin, int xMax, int yMin, int yMax)
    {
        SetBounds(xMin, xMax, yMin, yMax);
        tiles.Clear();
        Array.Clear(colliders);
        ignoreTiles.Clear();
    }

    // Column and row xMax/yMax are still read by CheckPlace and Contains, so they must be inside the index.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(coord))]
    private void SetBounds(int xMin, int xMax, int yMin, int yMax)
    {
        Coord.CheckSize(nameof(MapPlace), xMin, xMax, "x");
        Coord.CheckSize(nameof(MapPlace), yMin, yMax, "y");
        this.xMin = xMin;
        this.xMax = xMax;
        this.yMin = yMin;
        this.yMax = yMax;
        coord = new Coord(xMin, yMin);
    }

    /// <summary>The rectangle (x, y, width, height) clamped to minX ≤ x &lt; maxX, minY ≤ y &lt; maxY.</summary>
    internal static RectInt Clamp(int x, int y, int width, int height, int minX, int maxX, int minY, int maxY) =>
        RectInt.MinMax(Math.Max(x, minX), Math.Max(y, minY), Math.Min(x + width, maxX), Math.Min(y + height, maxY));

    // ---- tiles ----

    public void AddConstTile(int posX, int posY) => AddConstTile(posX, posY, 0, 0, 1, 1);

    /// <summary>Counts a footprint with no tile record; it stays until ResetBounds.</summary>
    public void AddConstTile(int posX, int posY, int rectX, int rectY, int rectWidth, int rectHeight) =>
        Count(Clamp(posX + rectX, posY + rectY, rectWidth, rectHeight, xMin, xMax, yMin, yMax), 1);

    public void AddTile(int posX, int posY, int rectX, int rectY, int rectWidth, int rectHeight)
    {
        int key = coord.GetIndex(posX, posY);
        if (tiles.ContainsKey(key))
            return;
        var tile = new MapPlaceTile(new Vector2Int(posX, posY), new RectInt(rectX, rectY, rectWidth, rectHeight),
            xMin, xMax, yMin, yMax);
        tiles.Add(key, tile);
        if (!ignoreTiles.Contains(key))
            Count(tile.finalRect, 1);
    }

    public void AddIgnoreTiles(int x, int y)
    {
        int key = coord.GetIndex(x, y);
        if (tiles.TryGetValue(key, out var tile) && ignoreTiles.Add(key))
            Count(tile.finalRect, -1);
    }

    public void ClearIgnoreTiles()
    {
        foreach (int key in ignoreTiles)
            Count(tiles[key].finalRect, 1);
        ignoreTiles.Clear();
    }

    public void Remove(int x, int y)
    {
        int key = coord.GetIndex(x, y);
        if (!tiles.Remove(key, out var tile))
            return;
        if (!ignoreTiles.Remove(key))
            Count(tile.finalRect, -1);
    }

    public bool Move(int beginX, int beginY, int endX, int endY)
    {
        int from = coord.GetIndex(beginX, beginY);
        int to = coord.GetIndex(endX, endY);
        if (!tiles.TryGetValue(from, out var tile) || tiles.ContainsKey(to))
            return false;
        bool ignored = ignoreTiles.Contains(from);
        if (!ignored)
            Count(tile.finalRect, -1);
        tile.SetPosition(endX, endY);
        if (ignored)
        {
            ignoreTiles.Remove(from);
            ignoreTiles.Add(to);
        }
        else
        {
            Count(tile.finalRect, 1);
        }
        tiles.Add(to, tile);
        tiles.Remove(from);
        return true;
    }

    private void Count(RectInt rect, int delta) => coord.Count(colliders, rect, delta);

    // ---- queries ----

    public bool CanPlace(int x, int y, int rectX, int rectY, int rectWidth, int rectHeight, MapWay mapWay) =>
        CanPlace(new RectInt(x + rectX, y + rectY, rectWidth, rectHeight), mapWay);

    /// <summary>True when the whole footprint lies in xMin ≤ x &lt; xMax, yMin ≤ y &lt; yMax on free, revealed cells.</summary>
    public bool CanPlace(RectInt rect, MapWay mapWay)
    {
        ArgumentNullException.ThrowIfNull(mapWay);
        if (rect.xMin < xMin || rect.yMin < yMin || rect.xMax > xMax || rect.yMax > yMax)
            return false;
        if (rect.width <= 0 || rect.height <= 0)
            return true;
        // The bounds lie in the index space unless a script rewrote them; then the check fails with the
        // index error at the first cell outside.
        return !coord.AnyCounted(colliders, rect) && !mapWay.AnyCloud(rect);
    }

    public List<Vector2Int> CheckPlace(int x, int y, int rectX, int rectY, int rectWidth, int rectHeight, MapWay mapWay) =>
        CheckPlace(new RectInt(x + rectX, y + rectY, rectWidth, rectHeight), mapWay);

    /// <summary>The cells of the footprint that block it: outside xMin..xMax/yMin..yMax (inclusive), covered, or fog.</summary>
    public List<Vector2Int> CheckPlace(RectInt rect, MapWay mapWay) => Scan(rect, mapWay, covered: true);

    public List<Vector2Int> Contains(int x, int y, int rectX, int rectY, int rectWidth, int rectHeight, MapWay mapWay) =>
        Contains(new RectInt(x + rectX, y + rectY, rectWidth, rectHeight), mapWay);

    /// <summary>The cells of the rectangle not found covered: outside the bounds, uncovered, or fog.</summary>
    public List<Vector2Int> Contains(RectInt rect, MapWay mapWay) => Scan(rect, mapWay, covered: false);

    // Lists, x outer and y inner, the cells outside the bounds (xMax and yMax count as inside), fog cells,
    // and the cells whose counter is non-zero (covered) or zero (!covered).
    private List<Vector2Int> Scan(RectInt rect, MapWay mapWay, bool covered)
    {
        ArgumentNullException.ThrowIfNull(mapWay);
        var cells = new List<Vector2Int>();
        for (int x = rect.xMin; x < rect.xMax; x++)
            for (int y = rect.yMin; y < rect.yMax; y++)
            {
                bool listed = x < xMin || y < yMin || x > xMax || y > yMax
                    || (colliders[coord.GetIndex(x, y)] != 0) == covered
                    || mapWay.IsCloudOrOutside(x, y);
                if (listed)
                    cells.Add(new Vector2Int(x, y));
            }
        return cells;
    }
}
