using System.Runtime.CompilerServices;
using Platform;

/// <summary>
/// Reachability and fog of one world map: a state byte per cell of the 128 x 128 index, the blockers on
/// cells, and a flood from start cells that records reached cells, the blocker cells that bound them
/// (edges) and the cells still under fog (clouds). The fog cover that shows `clouds` on the tile map
/// lives in the other half of this class, beside the fog presentation.
/// </summary>
public partial class MapWay
{
    public const byte GridStateUnknown = 0;
    public const byte GridStateAllEmpty = 1;
    public const byte GridStateEmpty = 2;
    public const byte GridStateCollider = 4;
    public const byte GridStateIndex = 8;
    public const byte GridStateWater = 16;
    public const byte GridUnlock = 32;

    public const byte CheckEmpty = 1;
    public const byte CheckNoEmpty = 2;

    // Everything but Water: a cell whose state has none of these bits is fog.
    internal const byte c_FogMask = 0xEF;

    public RectInt bounds;
    /// <summary>The map's width, not its last cell.</summary>
    public int xMax;
    /// <summary>The map's height, not its last cell.</summary>
    public int yMax;
    public bool changed;
    public List<Vector2Int> cacheStartPoints = new();
    public List<Vector2Int> startPoints = new();
    public Coord coord;
    public List<MapBlock>?[] grids = new List<MapBlock>?[Coord.Length];
    public byte[] gridState = new byte[Coord.Length];
    public HashSet<int> edges = new();
    public MapBlockGroup? groupBlock;
    public HashSet<int> clouds = new();
    public HashSet<int> displayBlocks = new();
    public HashSet<int> lastClouds = new();
    public HashSet<int> workingClouds = new();
    public bool isCloudFullCreated;

    /// <summary>Visited marks of the running flood, shared by all maps and cleared by every Calc.</summary>
    public static bool[] CacheCheck = new bool[Coord.Length];

    // The flood's queue of packed relative cells. Calc enqueues a cell at most once per run, so one
    // slot per cell is enough and no run allocates; shared like CacheCheck (main thread only).
    private static readonly int[] s_FloodQueue = new int[Coord.MaxIndex];
    private static int[] s_EdgeSnapshot = new int[Coord.MaxIndex];

    private static readonly Action<int> s_CheckCell = cell =>
    {
        if ((uint)cell >= Coord.Length)
            throw new IndexOutOfRangeException($"blocker cell index {cell} lies outside 0..{Coord.MaxIndex}");
    };

    private readonly Action<int> m_AddToGrid;
    private readonly Action<int> m_RemoveFromGrid;
    private readonly Action<int> m_SetCollider;
    private readonly Action<int> m_SetWater;
    private MapBlock? m_Pending;

    public MapWay(int xMin, int xMax, int yMin, int yMax)
    {
        Coord.CheckSize(nameof(MapWay), xMin, xMax, "x");
        Coord.CheckSize(nameof(MapWay), yMin, yMax, "y");
        this.xMax = xMax - xMin + 1;
        this.yMax = yMax - yMin + 1;
        bounds = new RectInt(xMin, yMin, this.xMax, this.yMax);
        coord = new Coord(xMin, yMin);
        m_AddToGrid = AddToGrid;
        m_RemoveFromGrid = RemoveFromGrid;
        m_SetCollider = cell => gridState[cell] |= GridStateCollider;
        m_SetWater = cell => gridState[cell] |= GridStateWater;
    }

    public Coord Coord => coord;

    // ---- blockers ----

    public void AddBlock(int x, int y) => AddBlock(x, y, 0, 0, 1, 1);

    public void AddBlock(int x, int y, int blockX, int blockY, int width, int height)
    {
        int index = coord.GetIndex(x, y);
        var list = grids[index];
        if (list != null)
            foreach (var existing in list)
                if (existing.index == index)
                    return;
        MapBlock block = blockX == 0 && blockY == 0 && width == 1 && height == 1
            ? new MapBlockSingle(index)
            : new MapBlockRect(index,
                new RectInt(x + blockX - bounds.xMin, y + blockY - bounds.yMin, width, height), xMax, yMax);
        AddBlock(block);
        changed = true;
    }

    /// <summary>
    /// Registers the blocker on every cell it covers; states and `changed` stay as they are. A blocker
    /// with a cell outside the grid is refused before any cell is touched.
    /// </summary>
    public void AddBlock(MapBlock block)
    {
        block.ForEach(s_CheckCell);
        m_Pending = block;
        block.ForEach(m_AddToGrid);
        m_Pending = null;
    }

    public void AddDisplayBlock(int x, int y)
    {
        int index = coord.GetIndex(x, y);
        displayBlocks.Add(index);
        AddBlock(new MapDisplayBlock(index));
    }

    public void RemoveBlock(int x, int y)
    {
        int index = coord.GetIndex(x, y);
        var list = grids[index];
        if (list == null)
            return;
        MapBlock? found = null;
        foreach (var block in list)
            if (block.index == index)
            {
                found = block;
                break;
            }
        if (found != null)
        {
            m_Pending = found;
            found.ForEach(m_RemoveFromGrid);
            m_Pending = null;
        }
        changed = true;
    }

    public MapBlockGroup BeginGroupBlock() => BeginGroupBlock(Coord.MaxIndex);

    public MapBlockGroup BeginGroupBlock(int index) => groupBlock = new MapBlockGroup(index);

    /// <summary>Adds a member to the group under construction; without one there is nothing to add to.</summary>
    public void AddGroupBlock(int x, int y)
    {
        int index = coord.GetIndex(x, y);
        if (groupBlock == null || !groupBlock.blocks.Add(index))
            return;
        if (groupBlock.index == -1)
            groupBlock.index = index;
    }

    public void EndGroupBlock()
    {
        var group = groupBlock;
        if (group == null)
            return;
        AddBlock(group);
        group.ForEach(m_SetWater);
        groupBlock = null;
        changed = true;
    }

    private void AddToGrid(int cell)
    {
        (grids[cell] ??= new List<MapBlock>(2)).Add(m_Pending!);
    }

    private void RemoveFromGrid(int cell)
    {
        var list = grids[cell];
        if (list == null || !list.Remove(m_Pending!) || list.Count > 0)
            return;
        grids[cell] = null;
        gridState[cell] = (byte)((gridState[cell] | GridStateEmpty) & ~(GridStateCollider | GridStateIndex));
    }

    // ---- start points ----

    public void AddStartPoint(int x, int y)
    {
        var p = new Vector2Int(x - bounds.xMin, y - bounds.yMin);
        if (cacheStartPoints.Contains(p))
            return;
        cacheStartPoints.Add(p);
        startPoints.Add(p);
        changed = true;
    }

    public void ClearStartPoint()
    {
        startPoints.Clear();
        changed = true;
    }

    // ---- queries (absolute cells; a cell outside the index space fails with the index error) ----

    public byte GetState(int x, int y) => gridState[coord.GetIndex(x, y)];

    public bool IsShow(int x, int y) => IsShowState(gridState[coord.GetIndex(x, y)]);

    public bool IsBlock(int x, int y)
    {
        byte state = gridState[coord.GetIndex(x, y)];
        return (state & GridStateCollider) != 0 || state == 0;
    }

    public bool IsCloud(int x, int y) => (gridState[coord.GetIndex(x, y)] & c_FogMask) == 0;

    public bool IsWater(int x, int y) => (gridState[coord.GetIndex(x, y)] & GridStateWater) != 0;

    public bool IsGroupBlock(int x, int y) => IsWater(x, y);

    public bool IsCloudEdge(int x, int y, int searchDist)
    {
        if ((gridState[coord.GetIndex(x, y)] & GridStateCollider) != 0)
            return true;
        if (searchDist < 0)
            return false;
        // Only the part of the square inside the map counts; clamping first also keeps a huge
        // distance from overflowing the loop.
        int rx0 = (int)Math.Max((long)x - searchDist - bounds.xMin, 0), rx1 = (int)Math.Min((long)x + searchDist - bounds.xMin, xMax - 1);
        int ry0 = (int)Math.Max((long)y - searchDist - bounds.yMin, 0), ry1 = (int)Math.Min((long)y + searchDist - bounds.yMin, yMax - 1);
        for (int rx = rx0; rx <= rx1; rx++)
            for (int ry = ry0; ry <= ry1; ry++)
            {
                byte state = gridState[rx | ry << 7];
                if (state != 0 && (state & GridStateWater) == 0)
                    return true;
            }
        return false;
    }

    /// <summary>Fog test for callers whose cells may lie past the map's index space: those cells are fog.</summary>
    internal bool IsCloudOrOutside(int x, int y)
    {
        int index = coord.TryGetIndex(x, y);
        return index < 0 || (gridState[index] & c_FogMask) == 0;
    }

    /// <summary>
    /// Whether any cell of a non-empty rectangle is fog, cells past the map's index space included.
    /// </summary>
    internal bool AnyCloud(RectInt rect)
    {
        if (coord.Covers(rect, out int at))
        {
            var state = gridState;
            for (int i = 0; i < rect.width; i++)
                for (int j = 0, index = at + i; j < rect.height; j++, index += Coord.WH)
                    if ((state[index] & c_FogMask) == 0)
                        return true;
            return false;
        }
        for (int x = rect.xMin; x < rect.xMax; x++)
            for (int y = rect.yMin; y < rect.yMax; y++)
                if (IsCloudOrOutside(x, y))
                    return true;
        return false;
    }

    /// <summary>`IsShow` for callers whose cells may lie past the map's index space: those are never shown.</summary>
    public bool IsShowInside(int x, int y)
    {
        int index = coord.TryGetIndex(x, y);
        return index >= 0 && IsShowState(gridState[index]);
    }

    private static bool IsShowState(byte state) =>
        (state & GridUnlock) != 0 && (state & (GridStateEmpty | GridStateIndex)) != 0;

    // ---- recalculation ----

    /// <summary>Floods from the pending start points and the reopened edges; false when nothing changed.</summary>
    public bool Calc()
    {
        if (!changed)
            return false;
        changed = false;

        var visited = CacheCheck;
        Array.Clear(visited);
        int head = 0, tail = 0;
        var queue = s_FloodQueue;

        // A cell enters the queue at most once (marked on entry). Processing it at its first entry is
        // what a queue of duplicates would do too, so the outcome matches the plain step of Check.
        foreach (var p in startPoints)
            Push(p.X, p.Y, visited, queue, ref tail);
        startPoints.Clear();

        if (edges.Count > 0)
        {
            if (s_EdgeSnapshot.Length < edges.Count)
                s_EdgeSnapshot = new int[edges.Count];
            int count = edges.Count;
            var snapshot = s_EdgeSnapshot;
            edges.CopyTo(snapshot);
            for (int i = 0; i < count; i++)
            {
                int index = snapshot[i];
                if (grids[index] != null)
                    continue;
                edges.Remove(index);
                Push(index & 127, index >> 7, visited, queue, ref tail);
            }
        }

        int width = xMax, height = yMax;
        var state = gridState;
        while (head < tail)
        {
            int p = queue[head++];
            if (!Visit(p))
                continue;
            // The eight neighbours in the order of Check: up, up-right, right, down-right, down,
            // down-left, left, up-left.
            int x = p & 127, y = p >> 7;
            bool up = y + 1 < height, down = y > 0, right = x + 1 < width, left = x > 0;
            if (up && !visited[p + 128]) { visited[p + 128] = true; queue[tail++] = p + 128; }
            if (up && right && !visited[p + 129]) { visited[p + 129] = true; queue[tail++] = p + 129; }
            if (right && !visited[p + 1]) { visited[p + 1] = true; queue[tail++] = p + 1; }
            if (down && right && !visited[p - 127]) { visited[p - 127] = true; queue[tail++] = p - 127; }
            if (down && !visited[p - 128]) { visited[p - 128] = true; queue[tail++] = p - 128; }
            if (down && left && !visited[p - 129]) { visited[p - 129] = true; queue[tail++] = p - 129; }
            if (left && !visited[p - 1]) { visited[p - 1] = true; queue[tail++] = p - 1; }
            if (up && left && !visited[p + 127]) { visited[p + 127] = true; queue[tail++] = p + 127; }
        }

        (lastClouds, clouds) = (clouds, lastClouds);
        clouds.Clear();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int index = y << 7 | x;
                if ((state[index] & c_FogMask) == 0 && !displayBlocks.Contains(index))
                    clouds.Add(index);
            }
        return true;
    }

    private void Push(int x, int y, bool[] visited, int[] queue, ref int tail)
    {
        if ((uint)x >= (uint)xMax || (uint)y >= (uint)yMax)
            return;
        int p = x | y << 7;
        if (visited[p])
            return;
        visited[p] = true;
        queue[tail++] = p;
    }

    /// <summary>
    /// One flood step on relative cell (x, y): marks it visited and, when it opens, queues its eight
    /// neighbours (duplicates included; they end at the visited test).
    /// </summary>
    public void Check(int x, int y, bool[] visited, Queue<Vector2Int> queue)
    {
        if (x < 0 || y < 0 || x >= xMax || y >= yMax)
            return;
        int p = x | y << 7;
        if (visited[p])
            return;
        visited[p] = true;
        if (!Visit(p))
            return;
        queue.Enqueue(new Vector2Int(x, y + 1));
        queue.Enqueue(new Vector2Int(x + 1, y + 1));
        queue.Enqueue(new Vector2Int(x + 1, y));
        queue.Enqueue(new Vector2Int(x + 1, y - 1));
        queue.Enqueue(new Vector2Int(x, y - 1));
        queue.Enqueue(new Vector2Int(x - 1, y - 1));
        queue.Enqueue(new Vector2Int(x - 1, y));
        queue.Enqueue(new Vector2Int(x - 1, y + 1));
    }

    // Marks cell p reached; true when the flood goes on through it. A cell already Empty expands
    // without looking at its blockers, so a blocker added onto it stops the flood only after Reset.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Visit(int p)
    {
        gridState[p] |= GridUnlock;
        if ((gridState[p] & GridStateEmpty) != 0)
            return true;
        var list = grids[p];
        if (list == null)
        {
            gridState[p] |= GridStateEmpty;
            return true;
        }
        edges.Add(p);
        foreach (var block in list)
        {
            block.ForEach(m_SetCollider);
            gridState[block.index] |= GridStateIndex | GridUnlock;
        }
        return false;
    }

    /// <summary>Starts reachability over from the remembered start points; blockers and water stay.</summary>
    public void Reset()
    {
        changed = true;
        isCloudFullCreated = false;
        ResetCover();
        clouds.Clear();
        workingClouds.Clear();
        lastClouds.Clear();
        startPoints.Clear();
        startPoints.AddRange(cacheStartPoints);
        for (int i = 0; i < gridState.Length; i++)
            gridState[i] &= GridStateWater;
        edges.Clear();
    }

    /// <summary>Forgets the placed fog clouds (their objects stay in the scene); filled in by the fog cover.</summary>
    partial void ResetCover();
}
