/// <summary>
/// A flood over sparse packed positions (x · 1000 + y): unlocking spreads to the four neighbours that
/// were entered by SetPositions and are not blocked.
/// </summary>
public sealed class MergeAreaUnlock
{
    public const byte GridStateLock = 0;
    public const byte GridStateUnlock = 1;

    public Dictionary<int, byte> positions = new();
    public HashSet<int> blocks = new();

    private readonly Queue<int> m_Queue = new();

    /// <summary>Enters every position locked; the blocked positions stay as they were.</summary>
    public void SetPositions(int[] positions)
    {
        this.positions.Clear();
        foreach (int position in positions)
            this.positions[position] = GridStateLock;
    }

    public byte GetState(int position) => positions.TryGetValue(position, out byte state) ? state : GridStateLock;

    public void AddBlock(int x, int y) => AddBlock(x * 1000 + y);

    public void AddBlock(int position) => blocks.Add(position);

    public void DelBlock(int position)
    {
        if (blocks.Remove(position))
            Unlock(position);
    }

    public void Unlock(int position)
    {
        var queue = m_Queue;
        queue.Clear();
        queue.Enqueue(position);
        while (queue.Count > 0)
        {
            int p = queue.Dequeue();
            if (blocks.Contains(p) || !positions.TryGetValue(p, out byte state) || state == GridStateUnlock)
                continue;
            positions[p] = GridStateUnlock;
            queue.Enqueue(p + 1000);
            queue.Enqueue(p - 1000);
            queue.Enqueue(p + 1);
            queue.Enqueue(p - 1);
        }
    }
}
