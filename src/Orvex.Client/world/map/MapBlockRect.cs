using Platform;

/// <summary>
/// A blocker over a rectangle of cells relative to the map origin (max edges exclusive), clamped to the
/// map when built. Its anchor `index` need not lie inside the rectangle.
/// </summary>
public sealed class MapBlockRect : MapBlock
{
    public int blockXMin;
    public int blockXMax;
    public int blockYMin;
    public int blockYMax;

    public MapBlockRect(int index, RectInt rect, int width, int height) : base(index)
    {
        blockXMin = Math.Max(rect.xMin, 0);
        blockYMin = Math.Max(rect.yMin, 0);
        blockXMax = Math.Min(rect.xMax, width);
        blockYMax = Math.Min(rect.yMax, height);
    }

    public override void ForEach(Action<int> action)
    {
        for (int x = blockXMin; x < blockXMax; x++)
            for (int y = blockYMin; y < blockYMax; y++)
                action(x | y << 7);
    }

    /// <summary>The ring of cells just outside the rectangle, corners included.</summary>
    public override void ForEachEdge(Action<int, int> action)
    {
        if (blockXMin >= blockXMax || blockYMin >= blockYMax)
            return;
        for (int x = blockXMin - 1; x <= blockXMax; x++)
        {
            action(x, blockYMin - 1);
            action(x, blockYMax);
        }
        for (int y = blockYMin; y < blockYMax; y++)
        {
            action(blockXMin - 1, y);
            action(blockXMax, y);
        }
    }
}
