/// <summary>A blocker on one cell: its own index.</summary>
public sealed class MapBlockSingle : MapBlock
{
    public MapBlockSingle(int index) : base(index)
    {
    }

    public override void ForEach(Action<int> action) => action(index);

    public override void ForEachEdge(Action<int, int> action) => ForEachNeighbour(index, action);
}
