/// <summary>
/// A group blocker (water): a set of cells that the flood meets as one. Members keep insertion order.
/// The index defaults to the spare slot; a group begun with index -1 takes its first member's index.
/// </summary>
public sealed class MapBlockGroup : MapBlock
{
    public HashSet<int> blocks = new();

    public MapBlockGroup(int index = Coord.MaxIndex) : base(index)
    {
    }

    public override void ForEach(Action<int> action)
    {
        foreach (int cell in blocks)
            action(cell);
    }

    public override void ForEachEdge(Action<int, int> action)
    {
    }
}
