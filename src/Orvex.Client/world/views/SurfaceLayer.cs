using Platform;
using Platform.Tilemaps;

/// <summary>
/// The pattern index of each cell of one ground tile map (which shore shape, which corner), authored as two
/// parallel lists, and the process-wide registry of layers by tile map, rebuilt lazily from the grid.
/// </summary>
public class SurfaceLayer : SceneComponent, IComparable<SurfaceLayer>
{
    public static Dictionary<TileMap, SurfaceLayer> s_LayerDict = new();

    public TileMap? m_Tilemap;
    public int m_RenderingLayer;
    // Parallel lists: entry i of the values belongs to entry i of the keys. The first matching key counts.
    public List<Vector3Int> m_PatternKeys = new();
    public List<int> m_PatternValues = new();

    // Key → index of its first entry, rebuilt when the key list's length changes (tiles ask per cell).
    private Dictionary<Vector3Int, int>? m_Index;
    private int m_IndexedCount = -1;

    public TileMap? Tilemap => PlatformObject.Exists(m_Tilemap) ? m_Tilemap : m_Tilemap = SceneObject.GetComponent<TileMap>();

    public int RenderingIndex
    {
        get => m_RenderingLayer;
        set => m_RenderingLayer = value;
    }

    /// <summary>Rebuilds the registry from the scene object "Surface" and fills the list with every registered layer.</summary>
    public static void GetAllLayers(List<SurfaceLayer> layerList)
    {
        if (NeedsRebuild())
        {
            s_LayerDict.Clear();
            if (Scenes.Find("Surface") is { } surface) Register(surface);
        }
        layerList.Clear();
        layerList.AddRange(s_LayerDict.Values);
    }

    /// <summary>The layer of the tile map, or null; the registry is rebuilt from the tile map's grid when empty or stale.</summary>
    public static SurfaceLayer? GetSurfaceLayer(TileMap tilemap)
    {
        if (NeedsRebuild())
        {
            s_LayerDict.Clear();
            if (PlatformObject.Exists(tilemap) && tilemap.Grid is { } grid) Register(grid.SceneObject);
        }
        return s_LayerDict.GetValueOrDefault(tilemap);
    }

    private static bool NeedsRebuild()
    {
        if (s_LayerDict.Count == 0) return true;
        foreach (var (map, layer) in s_LayerDict)
            if (map.IsDestroyed || layer.IsDestroyed) return true;
        return false;
    }

    private static void Register(SceneObject root)
    {
        foreach (SurfaceLayer layer in root.GetComponentsInChildren(typeof(SurfaceLayer)))
        {
            if (layer.Tilemap is not { } map) continue;
            if (!s_LayerDict.TryAdd(map, layer))
                throw new InvalidOperationException($"The tile map \"{map.Name}\" has two surface layers.");
        }
    }

    public static int GetPatternIndex(TileMap tilemap, Vector3Int position) =>
        GetSurfaceLayer(tilemap) is { } layer ? layer.GetPatternValue(position) : 0;

    public static void SetPatternIndex(TileMap tilemap, Vector3Int position, int value) =>
        GetSurfaceLayer(tilemap)?.SetPatternValue(position, value);

    public static void ResetSurfaceLayer() => s_LayerDict.Clear();

    public int GetPatternValue(Vector3Int position)
    {
        int i = IndexOf(position);
        return i >= 0 && i < m_PatternValues.Count ? m_PatternValues[i] : 0;
    }

    /// <summary>Overwrites the value of an existing key, else appends key and value.</summary>
    public void SetPatternValue(Vector3Int position, int value)
    {
        int i = IndexOf(position);
        if (i >= 0 && i < m_PatternValues.Count)
        {
            m_PatternValues[i] = value;
            return;
        }
        m_PatternKeys.Add(position);
        m_PatternValues.Add(value);
    }

    private int IndexOf(Vector3Int position)
    {
        if (m_Index is null || m_IndexedCount != m_PatternKeys.Count)
        {
            var index = m_Index ??= new Dictionary<Vector3Int, int>(m_PatternKeys.Count);
            index.Clear();
            for (int i = 0; i < m_PatternKeys.Count; i++) index.TryAdd(m_PatternKeys[i], i);
            m_IndexedCount = m_PatternKeys.Count;
        }
        return m_Index.GetValueOrDefault(position, -1);
    }

    public int CompareTo(SurfaceLayer? other) => other is null ? 1 : m_RenderingLayer.CompareTo(other.m_RenderingLayer);

    /// <summary>The tile map asks every tile again how it draws.</summary>
    public void RefreshData() => Tilemap?.RefreshAllTiles();

    /// <summary>Removes every tile and pattern and empties the registry.</summary>
    public void ClearData()
    {
        Tilemap?.ClearAllTiles();
        m_PatternKeys.Clear();
        m_PatternValues.Clear();
        s_LayerDict.Clear();
    }
}
