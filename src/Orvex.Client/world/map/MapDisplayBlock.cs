/// <summary>
/// A display-only blocker on one cell. Its `index` is always the spare slot, so `RemoveBlock` never finds
/// it and the flood marks the spare slot, not a map cell, as its index cell.
/// </summary>
public sealed class MapDisplayBlock : MapBlock
{
    public int displayIndex;

    public MapDisplayBlock(int displayIndex) : base(Coord.MaxIndex)
    {
        this.displayIndex = displayIndex;
    }

    public override void ForEach(Action<int> action) => action(displayIndex);

    public override void ForEachEdge(Action<int, int> action)
    {
        int x = displayIndex & 127, y = displayIndex >> 7;
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0)
                    action(x + dx, y + dy);
    }
}
