using Platform;
using GameLogic;
using Orvex;
using Orvex.Runtime;
using Orvex.World;

/// <summary>
/// Plants of the world map indexed by the cells they cover, and the targets of a bomb: rings around the
/// bomb's cell are searched outward, each ring's eligible plants weakest first, until the bomb's power
/// is spent on their durability.
/// </summary>
public sealed class MapBomb
{
    public const int c_MaxZoneSize = 128;

    private static readonly Vector2Int[] s_BombDirections =
    {
        new(1, 0), new(0, 1), new(-1, 0), new(0, -1),
    };

    private readonly int m_Width;
    private readonly int m_Height;
    private readonly int m_XMin;
    private readonly int m_YMin;
    private readonly Coord m_Coord;
    private readonly MapWay m_MapWay;

    // Plants per relative cell x | y << 7, in the order they were added. The lists hold the entries
    // themselves, so the search needs no lookup by id; a list made for a cell stays when emptied.
    private readonly List<PlantEntry>?[] PlantList = new List<PlantEntry>?[Coord.Length];
    private readonly Dictionary<string, PlantEntry> m_PlantDict = new();
    private readonly List<PlantEntry> m_FoundPlants = new();

    // Stands in for the set of plants examined by the running search: an entry is examined when its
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

    public int Width => m_Width;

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

    /// <summary>Fills `targets` (cleared first) with the ids of the plants a bomb at (x, y) with `power` hits.</summary>
    public void GetTargets(int x, int y, int power, int playerLevel, ScriptArray targets)
    {
        targets.Clear();
        if (power < 1)
            return;
        if (++m_SearchStamp == 0)
            m_SearchStamp = 1;
        int stamp = m_SearchStamp;
        int cx = x - m_XMin, cy = y - m_YMin;

        // Rings past the farthest zone corner hold no cell of the zone.
        int farthest = Math.Max(Math.Max(cx, m_Width - 1 - cx), Math.Max(cy, m_Height - 1 - cy));
        int lastRing = Math.Min(c_MaxZoneSize - 1, farthest);

        var found = m_FoundPlants;
        for (int r = 1; r <= lastRing; r++)
        {
            found.Clear();
            int px = cx - r, py = cy - r;
            foreach (var direction in s_BombDirections)
                for (int step = 0; step < 2 * r; step++)
                {
                    if ((uint)px < (uint)m_Width && (uint)py < (uint)m_Height)
                        Examine(PlantList[px | py << 7], stamp, playerLevel);
                    px += direction.X;
                    py += direction.Y;
                }
            if (found.Count == 0)
                continue;
            found.Sort();
            foreach (var entry in found)
            {
                power -= entry.durability;
                targets.Add(new ScriptValue(entry.id));
                if (power <= 0)
                    break;
            }
            if (power <= 0)
                break;
        }
        found.Clear();
    }

    // A plant is examined once per search, at the first of its cells the walk meets, whether or not it
    // qualifies then.
    private void Examine(List<PlantEntry>? list, int stamp, int playerLevel)
    {
        if (list == null)
            return;
        foreach (var entry in list)
        {
            if (entry.searchStamp == stamp)
                continue;
            entry.searchStamp = stamp;
            if (playerLevel >= entry.unlockLevel && !entry.isNearAnimal && m_MapWay.IsShowOrInside(entry.x, entry.y))
                m_FoundPlants.Add(entry);
        }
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
        internal int searchStamp;

        public void OnReuse()
        {
        }

        public void OnRecycle()
        {
            isNearAnimal = false;
            id = "";
            searchStamp = 0;
        }

        // By durability, ascending; compared rather than subtracted so extreme values cannot overflow.
        public int CompareTo(PlantEntry? other) => other == null ? 1 : durability.CompareTo(other.durability);
    }
}
