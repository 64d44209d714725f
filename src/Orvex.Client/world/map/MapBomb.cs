using System.Runtime.InteropServices;
using GameLogic;
using Orvex;
using Orvex.Runtime;

/// <summary>
/// Plants of the world map indexed by the cells they cover, and the targets of a bomb: rings around the
/// bomb's cell are searched outward, each ring's eligible plants weakest first, until the bomb's power
/// is spent on their durability.
/// </summary>
public sealed class MapBomb
{
    public const int c_MaxZoneSize = 128;

    private readonly int m_Width;
    private readonly int m_Height;
    private readonly int m_XMin;
    private readonly int m_YMin;
    private readonly Coord m_Coord;
    private readonly MapWay m_MapWay;

    // Plants per relative cell x | y << 7, in the order they were added; a list made for a cell stays
    // when emptied.
    [UnGenerateOrvex]
    private readonly List<PlantEntry>?[] PlantList = new List<PlantEntry>?[Coord.Length];
    private readonly Dictionary<string, PlantEntry> m_PlantDict = new();
    // Scratch of one search: the eligible plants of the ring at hand, and the plants of far rings
    // linked per ring.
    private readonly List<PlantEntry> m_FoundPlants = new();
    private readonly PlantEntry?[] m_RingHeads = new PlantEntry?[c_MaxZoneSize];
    private int[] m_SortKeys = new int[64];
    private int[] m_SortOrder = new int[64];
    // Stands in for the set of plants examined by the running search: a plant is examined when its
    // mark equals the search's stamp.
    private int m_SearchStamp;

    public MapBomb(int xMin, int xMax, int yMin, int yMax, MapWay mapWay)
    {
        Coord.CheckSize(nameof(MapBomb), xMin, xMax, "x");
        Coord.CheckSize(nameof(MapBomb), yMin, yMax, "y");
        m_XMin = xMin;
        m_YMin = yMin;
        m_Width = xMax - xMin + 1;
        m_Height = yMax - yMin + 1;
        m_Coord = new Coord(xMin, yMin);
        m_MapWay = mapWay;
    }

    [UnGenerateOrvex]
    public int Width => m_Width;

    [UnGenerateOrvex]
    public int Height => m_Height;

    public void AddPlant(string id, int x, int y, int logicX, int logicY, int width, int height, int durability, int unlockLevel)
    {
        if (m_PlantDict.ContainsKey(id))
            return;
        var entry = TPoolClass<PlantEntry>.Get();
        entry.id = id;
        entry.x = x;
        entry.y = y;
        entry.durability = durability;
        entry.unlockLevel = unlockLevel;
        int left = x + logicX - m_XMin, bottom = y + logicY - m_YMin;
        entry.xMin = Math.Max(left, 0);
        entry.yMin = Math.Max(bottom, 0);
        entry.xMax = Math.Min(left + width, m_Width);
        entry.yMax = Math.Min(bottom + height, m_Height);
        m_PlantDict.Add(id, entry);
        for (int cx = entry.xMin; cx < entry.xMax; cx++)
            for (int cy = entry.yMin; cy < entry.yMax; cy++)
                (PlantList[cx | cy << 7] ??= new List<PlantEntry>(4)).Add(entry);
    }

    public void RemovePlant(string id)
    {
        if (!m_PlantDict.Remove(id, out var entry))
            return;
        for (int cx = entry.xMin; cx < entry.xMax; cx++)
            for (int cy = entry.yMin; cy < entry.yMax; cy++)
                PlantList[cx | cy << 7]?.Remove(entry);
        TPoolClass<PlantEntry>.Recycle(entry);
    }

    public void UpdatePlant(string id, int durability)
    {
        if (m_PlantDict.TryGetValue(id, out var entry))
            entry.durability = durability;
    }

    public void SetNearAnimal(string id, bool isNear)
    {
        if (m_PlantDict.TryGetValue(id, out var entry))
            entry.isNearAnimal = isNear;
        else
            logger.error("[MapBomb::SetNearAnimal] 需要设置的ID不存在: " + id);
    }

    /// <summary>Fills `array` (cleared first) with the ids of the plants on the cell, in the order they were added.</summary>
    public void QueryPlant(int x, int y, ScriptArray array)
    {
        array.Clear();
        var list = PlantList[m_Coord.GetIndex(x, y)];
        if (list == null)
            return;
        foreach (var entry in list)
            array.Add(new ScriptValue(entry.id));
    }

    /// <summary>
    /// Fills `targets` (cleared first) with the ids of the plants a bomb at (x, y) with `power` hits: ring
    /// by ring outward (the bomb's own cell excluded), each ring's eligible plants weakest first, until the
    /// power is spent; the plant that spends it is included.
    /// </summary>
    public void GetTargets(int x, int y, int power, int playerLevel, ScriptArray targets)
    {
        targets.Clear();
        if (power < 1)
            return;
        if (++m_SearchStamp == 0)
            m_SearchStamp = 1;
        int cx = x - m_XMin, cy = y - m_YMin;
        // Rings past the farthest zone cell hold nothing.
        int farthest = Math.Max(Math.Max(cx, m_Width - 1 - cx), Math.Max(cy, m_Height - 1 - cy));
        int lastRing = Math.Min(c_MaxZoneSize - 1, farthest);

        // Near rings are walked cell by cell: cheap while the rings are small. Once the cells walked
        // would outnumber the plants, the remaining rings come from one pass over the plants, each put
        // in the bucket of the ring where the walk would first meet it (its footprint cell nearest the
        // bomb). Either way each plant is examined once, in the same ring.
        int budget = 2 * m_PlantDict.Count, walked = 0;
        int r = 1;
        for (; r <= lastRing; r++)
        {
            if (walked + 8 * r > budget)
                break;
            walked += 8 * r;
            m_FoundPlants.Clear();
            WalkRing(cx, cy, r, playerLevel);
            if (Spend(ref power, targets))
                return;
        }
        if (r <= lastRing)
            SearchByBuckets(cx, cy, r, lastRing, ref power, playerLevel, targets);
        m_FoundPlants.Clear();
    }

    // The ring's 8r cells once each: the bottom row rightwards, the right column up, the top row
    // leftwards, the left column down.
    private void WalkRing(int cx, int cy, int r, int playerLevel)
    {
        int px = cx - r, py = cy - r;
        for (int side = 0; side < 4; side++)
        {
            int dx = side == 0 ? 1 : side == 2 ? -1 : 0, dy = side == 1 ? 1 : side == 3 ? -1 : 0;
            for (int step = 0; step < 2 * r; step++, px += dx, py += dy)
            {
                if ((uint)px >= (uint)m_Width || (uint)py >= (uint)m_Height)
                    continue;
                var list = PlantList[px | py << 7];
                if (list == null)
                    continue;
                foreach (var entry in list)
                {
                    // A plant is examined once per search, at the first of its cells met.
                    if (entry.searchStamp == m_SearchStamp)
                        continue;
                    entry.searchStamp = m_SearchStamp;
                    if (IsEligible(entry, playerLevel))
                        m_FoundPlants.Add(entry);
                }
            }
        }
    }

    private void SearchByBuckets(int cx, int cy, int firstRing, int lastRing, ref int power, int playerLevel, ScriptArray targets)
    {
        var heads = m_RingHeads;
        foreach (var entry in m_PlantDict.Values)
        {
            int ring = RingOf(entry, cx, cy);
            if (ring < firstRing || ring > lastRing)
                continue;
            entry.nextInRing = heads[ring];
            heads[ring] = entry;
        }
        for (int r = firstRing; r <= lastRing; r++)
        {
            m_FoundPlants.Clear();
            for (var entry = heads[r]; entry != null; entry = entry.nextInRing)
                if (IsEligible(entry, playerLevel))
                    m_FoundPlants.Add(entry);
            if (Spend(ref power, targets))
                break;
        }
        // Links left in the plants are overwritten by the next search before they are read.
        Array.Clear(heads);
    }

    private bool IsEligible(PlantEntry entry, int playerLevel) =>
        playerLevel >= entry.unlockLevel && !entry.isNearAnimal && m_MapWay.IsShowInside(entry.x, entry.y);

    // Takes the ring's plants weakest first (equal durabilities in no defined order) until the power
    // is spent; true when it is.
    private bool Spend(ref int power, ScriptArray targets)
    {
        var found = CollectionsMarshal.AsSpan(m_FoundPlants);
        if (found.Length == 0)
            return false;
        if (m_SortKeys.Length < found.Length)
        {
            m_SortKeys = new int[Math.Max(found.Length, 2 * m_SortKeys.Length)];
            m_SortOrder = new int[m_SortKeys.Length];
        }
        // Sorting plain ints (durability, position in the list) moves no references, so no write
        // barrier runs per swap.
        var keys = m_SortKeys.AsSpan(0, found.Length);
        var order = m_SortOrder.AsSpan(0, found.Length);
        for (int i = 0; i < found.Length; i++)
        {
            keys[i] = found[i].durability;
            order[i] = i;
        }
        keys.Sort(order);
        bool spent = false;
        foreach (int i in order)
        {
            var entry = found[i];
            power -= entry.durability;
            targets.Add(new ScriptValue(entry.id));
            if (power <= 0)
            {
                spent = true;
                break;
            }
        }
        m_FoundPlants.Clear();
        return spent;
    }

    // The square ring in which the walk around (cx, cy) first meets the plant's footprint; 0 when it
    // never does (an empty footprint, or a single cell on the bomb's own cell, which is never searched).
    private static int RingOf(PlantEntry entry, int cx, int cy)
    {
        if (entry.xMin >= entry.xMax || entry.yMin >= entry.yMax)
            return 0;
        int dx = entry.xMin > cx ? entry.xMin - cx : cx >= entry.xMax ? cx - entry.xMax + 1 : 0;
        int dy = entry.yMin > cy ? entry.yMin - cy : cy >= entry.yMax ? cy - entry.yMax + 1 : 0;
        int ring = Math.Max(dx, dy);
        if (ring > 0)
            return ring;
        // The footprint holds the bomb's cell; any second cell of it is a neighbour of that cell.
        return entry.xMax - entry.xMin > 1 || entry.yMax - entry.yMin > 1 ? 1 : 0;
    }

    /// <summary>One registered plant; pooled, so an entry may come back for another plant.</summary>
    public sealed class PlantEntry : IPoolClass, IComparable<PlantEntry>
    {
        public string id = "";
        public int durability;
        public int unlockLevel;
        public bool isNearAnimal;
        /// <summary>The anchor cell, absolute.</summary>
        public int x;
        public int y;
        /// <summary>The footprint in relative cells, clamped to the zone, max exclusive.</summary>
        public int xMin;
        public int xMax;
        public int yMin;
        public int yMax;
        // Scratch of GetTargets: the search that examined the plant, and the next plant of its ring.
        internal int searchStamp;
        internal PlantEntry? nextInRing;

        public void OnReuse()
        {
        }

        public void OnRecycle()
        {
            isNearAnimal = false;
            id = "";
            searchStamp = 0;
            nextInRing = null;
        }

        // By durability, ascending; compared rather than subtracted so extreme values cannot overflow.
        public int CompareTo(PlantEntry? other) => other == null ? 1 : durability.CompareTo(other.durability);
    }
}
