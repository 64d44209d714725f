using System.Numerics;
using Platform;

/// <summary>
/// Placement over up to 17 collider layers. A tile is keyed by a layer and its cell, and occupies the
/// collider layers whose bits its mask sets; layers 17 and up are never touched.
/// </summary>
public sealed class NewMapPlace
{
    public const int MaxColliderLayerTotal = 17;

    public int xMin;
    public int xMax;
    public int yMin;
    public int yMax;
    public byte[][] colliders;
    public int maxColliderLayer;
    public Coord coord;
    public Dictionary<Point, Tile> tiles = new();
    public HashSet<Point> ignoreTiles = new();

    public NewMapPlace(int xMin, int xMax, int yMin, int yMax, int maxColliderLayer)
    {
        // Tile footprints count up to column xMax and row yMax, so those must be inside the index.
        Coord.CheckSize(nameof(NewMapPlace), xMin, xMax, "x");
        Coord.CheckSize(nameof(NewMapPlace), yMin, yMax, "y");
        this.xMin = xMin;
        this.xMax = xMax;
        this.yMin = yMin;
        this.yMax = yMax;
        this.maxColliderLayer = maxColliderLayer;
        coord = new Coord(xMin, yMin);
        // Grids past layer 16 would never be read or written, so none are made for them.
        colliders = new byte[Math.Clamp(maxColliderLayer, 0, MaxColliderLayerTotal)][];
        for (int i = 0; i < colliders.Length; i++)
            colliders[i] = new byte[Coord.MaxIndex];
    }

    // ---- tiles ----

    public void AddConstTile(int posX, int posY, int mask) => AddConstTile(posX, posY, 0, 0, 1, 1, mask);

    /// <summary>Counts a footprint, clamped to xMin ≤ x &lt; xMax and yMin ≤ y &lt; yMax, on the mask's layers.</summary>
    public void AddConstTile(int posX, int posY, int rectX, int rectY, int rectWidth, int rectHeight, int mask) =>
        Count(MapPlace.Clamp(posX + rectX, posY + rectY, rectWidth, rectHeight, xMin, xMax, yMin, yMax), mask, 1);

    public void AddTile(int posX, int posY, int rectX, int rectY, int rectWidth, int rectHeight, int layer, int mask)
    {
        if (layer < 0)
            return;
        var key = new Point(layer, coord.GetIndex(posX, posY));
        if (tiles.ContainsKey(key))
            return;
        var tile = new Tile(new Vector2Int(posX, posY), new RectInt(rectX, rectY, rectWidth, rectHeight), this, mask);
        tiles.Add(key, tile);
        if (!ignoreTiles.Contains(key))
            Count(tile.FinalRect, mask, 1);
    }

    public void AddIgnoreTiles(int x, int y, int layer)
    {
        var key = new Point(layer, coord.GetIndex(x, y));
        if (tiles.TryGetValue(key, out var tile) && ignoreTiles.Add(key))
            Count(tile.FinalRect, tile.mask, -1);
    }

    public void ClearIgnoreTiles()
    {
        foreach (var key in ignoreTiles)
        {
            var tile = tiles[key];
            Count(tile.FinalRect, tile.mask, 1);
        }
        ignoreTiles.Clear();
    }

    public void Remove(int x, int y, int layer)
    {
        var key = new Point(layer, coord.GetIndex(x, y));
        if (!tiles.Remove(key, out var tile))
            return;
        if (!ignoreTiles.Remove(key))
            Count(tile.FinalRect, tile.mask, -1);
    }

    public bool Move(int beginX, int beginY, int endX, int endY, int layer) =>
        Move(beginX, beginY, endX, endY, layer, layer);

    public bool Move(int beginX, int beginY, int endX, int endY, int beginLayer, int endLayer)
    {
        var from = new Point(beginLayer, coord.GetIndex(beginX, beginY));
        var to = new Point(endLayer, coord.GetIndex(endX, endY));
        if (!tiles.TryGetValue(from, out var tile) || tiles.ContainsKey(to))
            return false;
        bool ignored = ignoreTiles.Contains(from);
        if (!ignored)
            Count(tile.FinalRect, tile.mask, -1);
        tile.SetPosition(endX, endY);
        if (ignored)
        {
            ignoreTiles.Remove(from);
            ignoreTiles.Add(to);
        }
        else
        {
            Count(tile.FinalRect, tile.mask, 1);
        }
        tiles.Add(to, tile);
        tiles.Remove(from);
        return true;
    }

    // The mask's bits limited to the layers that exist: i < maxColliderLayer and i < 17.
    private int LayerBits(int mask)
    {
        int layers = Math.Min(maxColliderLayer, colliders.Length);
        return layers <= 0 ? 0 : mask & (int)((1u << layers) - 1);
    }

    private void Count(RectInt rect, int mask, int delta)
    {
        for (int bits = LayerBits(mask); bits != 0; bits &= bits - 1)
            coord.Count(colliders[BitOperations.TrailingZeroCount(bits)], rect, delta);
    }

    // ---- queries ----

    public bool CanPlace(int x, int y, int rectX, int rectY, int rectWidth, int rectHeight, int mask, MapWay mapWay) =>
        CanPlace(new RectInt(x + rectX, y + rectY, rectWidth, rectHeight), mask, mapWay);

    /// <summary>True when the whole footprint lies in xMin ≤ x &lt; xMax, yMin ≤ y &lt; yMax, revealed and free on every layer of the mask.</summary>
    public bool CanPlace(RectInt rect, int mask, MapWay mapWay)
    {
        ArgumentNullException.ThrowIfNull(mapWay);
        if (rect.xMin < xMin || rect.yMin < yMin || rect.xMax > xMax || rect.yMax > yMax)
            return false;
        if (rect.width <= 0 || rect.height <= 0)
            return true;
        if (mapWay.AnyCloud(rect))
            return false;
        for (int bits = LayerBits(mask); bits != 0; bits &= bits - 1)
            if (coord.AnyCounted(colliders[BitOperations.TrailingZeroCount(bits)], rect))
                return false;
        return true;
    }

    public List<Vector2Int> CheckPlace(int x, int y, int rectX, int rectY, int rectWidth, int rectHeight, int mask, MapWay mapWay) =>
        CheckPlace(new RectInt(x + rectX, y + rectY, rectWidth, rectHeight), mask, mapWay);

    /// <summary>The cells that are outside the bounds (xMax and yMax inside), fog, or counted on a layer of the mask.</summary>
    public List<Vector2Int> CheckPlace(RectInt rect, int mask, MapWay mapWay) => Scan(rect, mask, mapWay, contains: false);

    public List<Vector2Int> Contains(int x, int y, int rectX, int rectY, int rectWidth, int rectHeight, int mask, MapWay mapWay) =>
        Contains(new RectInt(x + rectX, y + rectY, rectWidth, rectHeight), mask, mapWay);

    /// <summary>The cells that are outside the bounds, fog, or uncovered on some layer of the mask.</summary>
    public List<Vector2Int> Contains(RectInt rect, int mask, MapWay mapWay) => Scan(rect, mask, mapWay, contains: true);

    private List<Vector2Int> Scan(RectInt rect, int mask, MapWay mapWay, bool contains)
    {
        ArgumentNullException.ThrowIfNull(mapWay);
        var cells = new List<Vector2Int>();
        int layerBits = LayerBits(mask);
        for (int x = rect.xMin; x < rect.xMax; x++)
            for (int y = rect.yMin; y < rect.yMax; y++)
            {
                bool listed = x < xMin || y < yMin || x > xMax || y > yMax || mapWay.IsCloudOrOutside(x, y);
                if (!listed)
                {
                    int index = coord.GetIndex(x, y);
                    for (int bits = layerBits; bits != 0 && !listed; bits &= bits - 1)
                    {
                        byte count = colliders[BitOperations.TrailingZeroCount(bits)][index];
                        listed = contains ? count == 0 : count != 0;
                    }
                }
                if (listed)
                    cells.Add(new Vector2Int(x, y));
            }
        return cells;
    }

    /// <summary>The key of a tile: its layer and its cell index.</summary>
    public struct Point : IEquatable<Point>
    {
        public int layer;
        public int position;

        public Point(int layer, int position)
        {
            this.layer = layer;
            this.position = position;
        }

        public override readonly bool Equals(object? obj) => obj is Point other && Equals(other);

        public override readonly int GetHashCode() => layer ^ (position << 2);

        public override readonly string ToString() => string.Format("(layer:{0}, position:{1})", layer, position);

        public readonly bool Equals(Point other) => layer == other.layer && position == other.position;

        public static bool operator ==(Point a, Point b) => a.Equals(b);

        public static bool operator !=(Point a, Point b) => !a.Equals(b);
    }

    /// <summary>A placed tile; it occupies the collider layers set in `mask`.</summary>
    public sealed class Tile
    {
        public Vector2Int position;
        /// <summary>The footprint relative to `position`.</summary>
        public RectInt rect;
        public NewMapPlace mapPlace;
        public int mask;

        public Tile(Vector2Int position, RectInt rect, NewMapPlace mapPlace, int mask)
        {
            this.position = position;
            this.rect = rect;
            this.mapPlace = mapPlace;
            this.mask = mask;
        }

        /// <summary>The absolute footprint clamped to xMin ≤ x ≤ xMax and yMin ≤ y ≤ yMax of the owner, read anew each time.</summary>
        public RectInt FinalRect =>
            MapPlace.Clamp(position.X + rect.x, position.Y + rect.y, rect.width, rect.height,
                mapPlace.xMin, mapPlace.xMax + 1, mapPlace.yMin, mapPlace.yMax + 1);

        public void SetPosition(int x, int y) => position = new Vector2Int(x, y);

        public override string ToString() =>
            string.Format("{0}{1}({2}) {3}x{4}", position, rect, FinalRect, FinalRect.xMax, FinalRect.yMax);
    }
}
