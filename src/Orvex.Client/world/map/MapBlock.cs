/// <summary>A blocker of a <see cref="MapWay"/>, identified by the cell index `index`.</summary>
public abstract class MapBlock
{
    public int index;

    protected MapBlock(int index)
    {
        this.index = index;
    }

    /// <summary>Calls the action once for each cell index the blocker covers.</summary>
    public abstract void ForEach(Action<int> action);

    /// <summary>Calls the action for cells bordering the blocker; nothing in the map relies on it.</summary>
    public abstract void ForEachEdge(Action<int, int> action);

    /// <summary>Calls the action with (x, y) of the eight cells around a one-cell blocker at `cell`.</summary>
    protected static void ForEachNeighbour(int cell, Action<int, int> action)
    {
        int x = cell & 127, y = cell >> 7;
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0)
                    action(x + dx, y + dy);
    }
}
