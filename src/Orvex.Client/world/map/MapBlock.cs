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
}
