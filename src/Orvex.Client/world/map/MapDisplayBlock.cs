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

    public override void ForEachEdge(Action<int, int> action) => ForEachNeighbour(displayIndex, action);
}
