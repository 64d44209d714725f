using System.Numerics;
using Platform;
using Platform.Tilemaps;

/// <summary>
/// The fog cover: the cells of `clouds` shown as square clouds of several sizes, largest first, each with a
/// small random offset and scale so the cover looks irregular. After a reveal only the clouds over revealed
/// cells dissolve; the rest of their squares is covered again with smaller clouds.
/// </summary>
public partial class MapWay
{
    /// <summary>One placed cloud: a square of cells relative to the map's origin, bounds inclusive, and its object.</summary>
    public sealed class CloudBlock
    {
        public int xMin;
        public int xMax;
        public int yMin;
        public int yMax;
        public SceneObject? go;

        public CloudBlock(int index, int size, SceneObject? go) => Set(index, size, go);

        internal void Set(int index, int size, SceneObject? go)
        {
            xMin = index & 127;
            xMax = xMin + size - 1;
            yMin = index >> 7;
            yMax = yMin + size - 1;
            this.go = go;
        }

        /// <summary>
        /// When a cell of the square is in <paramref name="removeSet"/>, hands every other cell of it to
        /// <paramref name="addSet"/> and answers true: the cloud is to dissolve.
        /// </summary>
        public bool Process(HashSet<int> removeSet, HashSet<int> addSet)
        {
            for (int x = xMin; x <= xMax; x++)
            {
                for (int y = yMin; y <= yMax; y++)
                {
                    if (!removeSet.Contains(x | y << 7)) continue;
                    for (int ax = xMin; ax <= xMax; ax++)
                        for (int ay = yMin; ay <= yMax; ay++)
                        {
                            int cell = ax | ay << 7;
                            if (!removeSet.Contains(cell)) addSet.Add(cell);
                        }
                    return true;
                }
            }
            return false;
        }
    }

    public List<CloudBlock> cloudBlocks = new();

    /// <summary>The clouds dissolving during one update; shared by all maps and empty between updates.</summary>
    public static HashSet<CloudBlock> s_TempBlocks = new();

    // Scratch of one update (main thread only): the rows' sizes, the cells to cover in the order of
    // `clouds`, and blocks given back by dissolved clouds for the next ones, so a reveal allocates nothing.
    private static readonly List<int> s_RowSizes = new(8);
    private static int[] s_Candidates = new int[256];
    private static readonly Stack<CloudBlock> s_FreeBlocks = new();
    // Marks of the cells under fog after the last Calc (current stamp), to find the revealed ones by walking
    // both sets once instead of hashing every fog cell.
    private static readonly int[] s_FogMarks = new int[Coord.MaxIndex];
    private static int s_FogStamp;
    private static int[] s_Revealed = new int[256];

    // The placed cloud over each cell (index x | y << 7), so a reveal visits only the clouds over revealed cells.
    private CloudBlock?[]? m_CloudOwners;

    public void CreateCloud(TileMap tilemap) => CreateCloud(tilemap, 0);

    /// <summary>Builds the cover of the style <paramref name="index"/> the first time, afterwards follows the last Calc.</summary>
    public void CreateCloud(TileMap tilemap, int index) => CreateCloud(TileMapCloudPlacer.For(tilemap, index), index);

    public void InternalCreateCloud(TileMap tilemap, int index) => InternalCreateCloud(TileMapCloudPlacer.For(tilemap, index), index);

    /// <summary>The cover with its rows and objects from <paramref name="placer"/>.</summary>
    [UnGenerateOrvex]
    public void CreateCloud(IFogCloudPlacer placer, int index)
    {
        if (!isCloudFullCreated)
        {
            isCloudFullCreated = true;
            workingClouds.Clear();
            workingClouds.EnsureCapacity(clouds.Count);
            workingClouds.UnionWith(clouds);
            InternalCreateCloud(placer, index);
            return;
        }
        workingClouds.Clear();
        s_TempBlocks.Clear();
        // What stays of the cells under fog before the last Calc are the cells it revealed.
        KeepRevealed();
        if (lastClouds.Count > 0 && m_CloudOwners is { } owners)
        {
            // Only a cloud over a revealed cell can dissolve; no two clouds share a cell.
            foreach (int cell in lastClouds)
            {
                if ((uint)cell >= (uint)owners.Length || owners[cell] is not { } cloud || s_TempBlocks.Contains(cloud)) continue;
                if (cloud.Process(lastClouds, workingClouds)) s_TempBlocks.Add(cloud);
            }
        }
        if (s_TempBlocks.Count == 0) return;
        foreach (var cloud in s_TempBlocks) Own(cloud, null);
        InternalCreateCloud(placer, index);
        foreach (var cloud in s_TempBlocks)
        {
            placer.Dissolve(cloud.go);
            cloud.go = null;
            s_FreeBlocks.Push(cloud);
        }
        cloudBlocks.RemoveAll(static c => s_TempBlocks.Contains(c));
        s_TempBlocks.Clear();
    }

    // lastClouds minus clouds, in place.
    private void KeepRevealed()
    {
        if (lastClouds.Count == 0) return;
        if (++s_FogStamp == int.MaxValue)
        {
            Array.Clear(s_FogMarks);
            s_FogStamp = 1;
        }
        int stamp = s_FogStamp;
        var marks = s_FogMarks;
        foreach (int cell in clouds)
            if ((uint)cell < (uint)marks.Length) marks[cell] = stamp;
        if (s_Revealed.Length < lastClouds.Count) s_Revealed = new int[Math.Max(lastClouds.Count, s_Revealed.Length * 2)];
        var revealed = s_Revealed;
        int count = 0;
        foreach (int cell in lastClouds)
            if ((uint)cell >= (uint)marks.Length || marks[cell] != stamp) revealed[count++] = cell;
        if (count == lastClouds.Count) return;
        lastClouds.Clear();
        for (int i = 0; i < count; i++) lastClouds.Add(revealed[i]);
    }

    // Points the cells of the cloud's square at owner.
    private void Own(CloudBlock cloud, CloudBlock? owner)
    {
        var owners = m_CloudOwners ??= new CloudBlock?[Coord.MaxIndex];
        for (int y = cloud.yMin; y <= cloud.yMax; y++)
            for (int x = cloud.xMin; x <= cloud.xMax; x++)
            {
                int cell = x | y << 7;
                if ((uint)cell < (uint)owners.Length) owners[cell] = owner;
            }
    }

    /// <summary>Covers the cells of `workingClouds` with squares of the style's rows, largest first; cells no square fits stay bare.</summary>
    [UnGenerateOrvex]
    public void InternalCreateCloud(IFogCloudPlacer placer, int index)
    {
        if (workingClouds.Count == 0) return;
        var sizes = s_RowSizes;
        sizes.Clear();
        placer.GetRowSizes(index, sizes);
        if (sizes.Count == 0) return;

        // The cells to cover, in the order of `clouds` (rising index, as Calc adds them).
        if (s_Candidates.Length < workingClouds.Count) s_Candidates = new int[Math.Max(workingClouds.Count, s_Candidates.Length * 2)];
        var candidates = s_Candidates;
        int count = 0;
        foreach (int cell in workingClouds)
            if (clouds.Contains(cell)) candidates[count++] = cell;
        Array.Sort(candidates, 0, count);

        for (int row = 0; row < sizes.Count; row++)
        {
            int s = sizes[row];
            if (s < 1) continue;
            for (int i = 0; i < count; i++)
            {
                int b = candidates[i];
                if (!workingClouds.Contains(b)) continue;
                var at = coord.GetPosition(b);
                if (!SquareIsWorking(at.X, at.Y, s)) continue;
                var centre = new Vector3(at.X + 0.5f * s, at.Y + 0.5f * s, 0f);
                float rx = RandomUtil.RangeRandomFloat(-0.2f, 0.2f);
                float ry = RandomUtil.RangeRandomFloat(-0.2f, 0.2f);
                float k = RandomUtil.RangeRandomFloat(0.9f, 1.1f);
                var go = placer.Place(row, centre, new Vector2(rx, ry), k);
                var block = s_FreeBlocks.Count > 0 ? s_FreeBlocks.Pop() : null;
                if (block is null) block = new CloudBlock(b, s, go);
                else block.Set(b, s, go);
                cloudBlocks.Add(block);
                Own(block, block);
                for (int x = 0; x < s; x++)
                    for (int y = 0; y < s; y++) workingClouds.Remove(coord.GetIndex(at.X + x, at.Y + y));
            }
        }
    }

    // Whether every cell of the s x s square at absolute (cx, cy) still waits for a cloud; cells past the
    // index space never do.
    private bool SquareIsWorking(int cx, int cy, int s)
    {
        for (int x = 0; x < s; x++)
            for (int y = 0; y < s; y++)
            {
                int cell = coord.TryGetIndex(cx + x, cy + y);
                if (cell < 0 || !workingClouds.Contains(cell)) return false;
            }
        return true;
    }

    // Reset forgets the placed clouds; their objects stay where they are.
    partial void ResetCover()
    {
        foreach (var cloud in cloudBlocks)
        {
            cloud.go = null;
            s_FreeBlocks.Push(cloud);
        }
        cloudBlocks.Clear();
        if (m_CloudOwners is { } owners) Array.Clear(owners);
    }
}
