using Orvex;
using Platform;

/// <summary>
/// The merge board: a state byte per cell (index x + 128 y), locked areas that open on request, and a
/// 4-neighbour flood from check points that lifts the cloud flag from the unlocked cells it reaches.
/// Positions from scripts come as (x, y) or packed as x · 1000 + y. The cloud objects of the locked
/// areas are the board's presentation, kept in the other half of this class.
/// </summary>
public partial class MergeMapWay
{
    public const byte GridStateUnkown = 255;
    public const byte GridStateNone = 0;
    public const byte GridStateLock = 1;
    public const byte GridStateUnlock = 2;
    public const byte GridStateCloud = 16;
    public const byte GridStatePlace = 32;
    public const byte GridStateBlock = 64;
    public const int MaxLength = 128;
    public const int GridLength = 16384;

    /// <summary>Area slots of boards built from now on; a board keeps the number it was built with.</summary>
    public static int MaxAreaCount = 64;

    public static readonly Vector2Int[] MergeSearchDirection =
    {
        new(1, 0), new(0, 1), new(-1, 0), new(0, -1),
    };

    public byte[] gridState = new byte[GridLength];
    public List<short>?[] areas;
    public Dictionary<int, int> cloudsData = new();
    public HashSet<int> checkPoints = new();
    public HashSet<int> edges = new();

    private readonly Queue<int> m_Queue = new();

    public MergeMapWay()
    {
        areas = new List<short>?[MaxAreaCount];
        CreateCloudSlots(MaxAreaCount);
    }

    /// <summary>The index of a board cell, or -1 outside 0..127 on either axis (no wrapping onto a neighbouring row).</summary>
    private static int IndexOf(int x, int y) => (uint)x < MaxLength && (uint)y < MaxLength ? x + MaxLength * y : -1;

    private static int IndexOf(int position) => IndexOf(position / 1000, position % 1000);

    // ---- cell flags ----

    public void AddPlace(int x, int y) => SetFlag(IndexOf(x, y), GridStatePlace);

    public void AddPlace(int position) => SetFlag(IndexOf(position), GridStatePlace);

    public void DelPlace(int x, int y) => ClearFlag(IndexOf(x, y), GridStatePlace);

    public void DelPlace(int position) => ClearFlag(IndexOf(position), GridStatePlace);

    public bool IsPlace(int x, int y) => HasFlag(IndexOf(x, y), GridStatePlace, outside: false);

    public bool IsPlace(int position) => HasFlag(IndexOf(position), GridStatePlace, outside: false);

    public void AddBlock(int x, int y) => SetFlag(IndexOf(x, y), GridStateBlock);

    public void AddBlock(int position) => SetFlag(IndexOf(position), GridStateBlock);

    public void DelBlock(int x, int y) => ClearFlag(IndexOf(x, y), GridStateBlock);

    public void DelBlock(int position) => ClearFlag(IndexOf(position), GridStateBlock);

    public bool IsBlock(int x, int y) => HasFlag(IndexOf(x, y), GridStateBlock, outside: false);

    public bool IsBlock(int position) => HasFlag(IndexOf(position), GridStateBlock, outside: false);

    public bool IsCloud(int x, int y) => HasFlag(IndexOf(x, y), GridStateCloud, outside: true);

    public bool IsCloud(int position) => HasFlag(IndexOf(position), GridStateCloud, outside: true);

    public bool IsEdge(int x, int y) => IndexOf(x, y) is var index && index >= 0 && edges.Contains(index);

    public bool IsEdge(int position) => IndexOf(position) is var index && index >= 0 && edges.Contains(index);

    public byte GetAllState(int x, int y) => IndexOf(x, y) is var index && index >= 0 ? gridState[index] : GridStateUnkown;

    public byte GetAllState(int position) => GetAllState(position / 1000, position % 1000);

    public byte GetState(int x, int y) =>
        IndexOf(x, y) is var index && index >= 0 ? (byte)(gridState[index] & 0x0F) : GridStateUnkown;

    public byte GetState(int position) => GetState(position / 1000, position % 1000);

    private void SetFlag(int index, byte flag)
    {
        if (index >= 0)
            gridState[index] |= flag;
    }

    private void ClearFlag(int index, byte flag)
    {
        if (index >= 0)
            gridState[index] &= (byte)~flag;
    }

    private bool HasFlag(int index, byte flag, bool outside) => index < 0 ? outside : (gridState[index] & flag) != 0;

    // ---- free spots ----

    /// <summary>
    /// True when every cell of the w x h footprint at (x, y) is unlocked with no flag (state exactly 2).
    /// Cells past the board's edge do not fit; an empty footprint always does.
    /// </summary>
    public bool CheckPosition(int x, int y, int w, int h)
    {
        for (int i = 0; i < w; i++)
        {
            int cx = x + i;
            if ((uint)cx >= MaxLength)
                return false;
            for (int j = 0; j < h; j++)
            {
                int cy = y + j;
                if ((uint)cy >= MaxLength || gridState[cx + MaxLength * cy] != GridStateUnlock)
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The packed anchor nearest to (x, y) where the footprint fits: the cell itself, else ring by ring the
    /// first fitting anchor in walk order (bottom row rightwards, right column up, top row leftwards, left
    /// column down); -1 when none fits within 127 rings.
    /// </summary>
    public int SearchPosition(int x, int y, int w, int h)
    {
        if (CheckPosition(x, y, w, h))
            return x * 1000 + y;
        for (int r = 1; r < MaxLength; r++)
        {
            int cx = x - r, cy = y - r;
            foreach (var direction in MergeSearchDirection)
                for (int step = 0; step < 2 * r; step++)
                {
                    if ((uint)cx < MaxLength && (uint)cy < MaxLength && CheckPosition(cx, cy, w, h))
                        return cx * 1000 + cy;
                    cx += direction.X;
                    cy += direction.Y;
                }
        }
        return -1;
    }

    // ---- areas ----

    /// <summary>
    /// Stores a locked area in the first free slot and returns the slot. Every position is checked before
    /// anything is stored, so a bad position leaves the board as it was.
    /// </summary>
    public int AddArea(int[] positions)
    {
        // The board's own slots bound the search: MaxAreaCount may have changed since it was built.
        int count = areas.Length;
        int slot = 0;
        while (slot < count && areas[slot] != null)
            slot++;
        if (slot == count)
            throw new ExecutionException(string.Format("没有多余的Area,最大支持{0}个区域,请调整MaxAreaCount值", count));

        var cells = new List<short>(positions.Length);
        foreach (int position in positions)
        {
            int index = IndexOf(position);
            if (index < 0)
                throw new IndexOutOfRangeException(
                    $"area position {position} ({position / 1000}, {position % 1000}) lies outside the board");
            cells.Add((short)index);
        }
        foreach (short index in cells)
            gridState[index] = GridStateLock;
        areas[slot] = cells;
        return slot;
    }

    /// <summary>Opens an area: its cells become unlocked and clouded (item flags kept) and its slot frees up.</summary>
    public bool UnlockArea(int index, string? die, int effectId)
    {
        var cells = areas[index];
        if (cells == null)
        {
            logger.error(string.Format("Area:{0} 重复解锁,请检查代码", index));
            return false;
        }
        foreach (short cell in cells)
            gridState[cell] = (byte)((gridState[cell] & 0xE0) | GridStateUnlock | GridStateCloud);
        areas[index] = null;
        ReleaseAreaClouds(index, die, effectId);
        return true;
    }

    /// <summary>Records the cloud row whose templates build the clouds of area slot `index`.</summary>
    public void SetCloudData(int index, int id)
    {
        if ((uint)index >= (uint)areas.Length)
            throw new IndexOutOfRangeException($"area slot {index} lies outside 0..{areas.Length - 1}");
        cloudsData[index] = id;
    }

    // The presentation half builds and releases the cloud objects of each area slot. Unlocking plays
    // the effect on each of the slot's clouds, returns them to their pool unless `die` keeps them, and
    // drops the slot's list.
    partial void CreateCloudSlots(int count);

    partial void ReleaseAreaClouds(int index, string? die, int effectId);

    // ---- flood ----

    public void AddCheckPoint(int x, int y)
    {
        int index = IndexOf(x, y);
        if (index >= 0)
            checkPoints.Add(index);
    }

    public void AddCheckPoint(int position) => AddCheckPoint(position / 1000, position % 1000);

    public bool Calc() => Calc(false);

    /// <summary>
    /// Floods from the pending check points and the last run's edges; runs whenever check points are pending.
    /// Scripts may pass <paramref name="force"/>; it changes nothing.
    /// </summary>
    public bool Calc(bool force)
    {
        if (checkPoints.Count == 0)
            return false;
        var queue = m_Queue;
        queue.Clear();
        foreach (int index in checkPoints)
            queue.Enqueue(index);
        foreach (int index in edges)
            queue.Enqueue(index);
        checkPoints.Clear();
        edges.Clear();
        while (queue.Count > 0)
            Check(queue.Dequeue(), queue);
        return true;
    }

    /// <summary>
    /// One flood step: a locked or blocked cell becomes an edge; an unlocked cloud cell loses its cloud and
    /// queues its neighbours. Neighbours across the board's left and right edges are not queued.
    /// </summary>
    public void Check(int index, Queue<int> queue)
    {
        if ((uint)index >= GridLength)
            return;
        byte state = gridState[index];
        if (state == GridStateNone)
            return;
        if ((state & 0x0F) == GridStateLock || (state & GridStateBlock) != 0)
        {
            edges.Add(index);
            return;
        }
        if ((state & GridStateCloud) == 0)
            return;
        gridState[index] = (byte)(state & ~GridStateCloud);
        int x = index & (MaxLength - 1);
        if (x < MaxLength - 1)
            queue.Enqueue(index + 1);
        if (x > 0)
            queue.Enqueue(index - 1);
        queue.Enqueue(index + MaxLength);
        queue.Enqueue(index - MaxLength);
    }
}
