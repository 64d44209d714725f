using Platform;

/// <summary>A tile placed on a <see cref="MapPlace"/>: its cell, its footprint and the clamped footprint it counts.</summary>
public sealed class MapPlaceTile
{
    public Vector2Int position;
    /// <summary>The footprint relative to `position`.</summary>
    public RectInt rect;
    /// <summary>The absolute footprint clamped to xMin ≤ x &lt; xMax and yMin ≤ y &lt; yMax: what is counted.</summary>
    public RectInt finalRect;
    public int xMin;
    public int xMax;
    public int yMin;
    public int yMax;

    public MapPlaceTile(Vector2Int position, RectInt rect, int xMin, int xMax, int yMin, int yMax)
    {
        this.position = position;
        this.rect = rect;
        this.xMin = xMin;
        this.xMax = xMax;
        this.yMin = yMin;
        this.yMax = yMax;
        UpdateFinalRect();
    }

    /// <summary>Moves the tile; the counters of its owner are left to the caller.</summary>
    public void SetPosition(int x, int y)
    {
        position = new Vector2Int(x, y);
        UpdateFinalRect();
    }

    private void UpdateFinalRect() =>
        finalRect = MapPlace.Clamp(position.X + rect.x, position.Y + rect.y, rect.width, rect.height,
            xMin, xMax, yMin, yMax);

    public override string ToString() =>
        string.Format("{0}{1}({2}) {3}x{4}", position, rect, finalRect, finalRect.xMax, finalRect.yMax);
}
