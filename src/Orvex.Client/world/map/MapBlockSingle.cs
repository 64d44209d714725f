/// <summary>A blocker on one cell: its own index.</summary>
public sealed class MapBlockSingle : MapBlock
{
    public MapBlockSingle(int index) : base(index)
    {
    }

    public override void ForEach(Action<int> action) => action(index);

    public override void ForEachEdge(Action<int, int> action)
    {
        int x = index & 127, y = index >> 7;
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0)
                    action(x + dx, y + dy);
    }
}
