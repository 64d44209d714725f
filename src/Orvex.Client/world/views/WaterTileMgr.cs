using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;
using PColor = Platform.Color;

/// <summary>
/// Draws every water cell of its tile map as one mesh of diamonds whose vertex alpha is the water depth:
/// a fixed fall-off from the origin, or distances baked per cell with each corner the mean of the cells
/// that share it. The editing operations build one object per cell for level tools.
/// </summary>
public class WaterTileMgr : Behaviour
{
    // The bottom, left, top and right corners of a cell's diamond, 3 units wide and 1.5 high.
    public static readonly Vector3 s_V1 = new(0f, -0.75f, 0f);
    public static readonly Vector3 s_V2 = new(-1.5f, 0f, 0f);
    public static readonly Vector3 s_V3 = new(0f, 0.75f, 0f);
    public static readonly Vector3 s_V4 = new(1.5f, 0f, 0f);

    /// <summary>Per corner (bottom, left, top, right), the other cells that share it.</summary>
    public static readonly List<Vector3Int>[] s_VertexNeighbors =
    [
        [new(-1, 0), new(-1, -1), new(0, -1)],
        [new(-1, 1), new(0, 1), new(-1, 0)],
        [new(0, 1), new(1, 1), new(1, 0)],
        [new(0, -1), new(1, -1), new(1, 0)],
    ];

    public static readonly List<int> s_EditorIndices = new();
    public static readonly List<Vector3> s_Vertices = new();
    public static readonly List<int> s_Indices = new();
    public static readonly List<PColor> s_Colors = new();

    public TileMap? m_Tilemap;
    public Material? m_Material;
    public List<Vector3Int> m_TileKeys = new();
    public List<float> m_TileDepths = new();
    public int MaxDistance;
    public float MinWaterDepth = 0.9f;
    public float MaxWaterDepth = 0.4f;
    public List<Vector3> m_BlockList = new();
    public Dictionary<Vector3Int, SceneObject> m_TileDict = new();
    public Dictionary<Vector3Int, float> m_DepthDict = new();

    private SceneObject? m_Made;

    public List<Vector3Int> TileKeys => m_TileKeys;

    public List<float> TileDepths => m_TileDepths;

    public List<Vector3> BlockList => m_BlockList;

    public bool IsDepthBaked => m_TileDepths.Count > 0 && m_TileDepths.Count == m_TileKeys.Count;

    protected override void OnStart() => CreateAllTiles();

    public float GetWaterDepth(int index) =>
        IsDepthBaked ? Baked(m_TileDepths[index]) : Unbaked(m_TileKeys[index]);

    /// <summary>The depth of a cell; −1 for a cell without a baked depth once depths are baked.</summary>
    public float GetWaterDepth(Vector3Int position)
    {
        if (!IsDepthBaked) return Unbaked(position);
        if (m_DepthDict.Count == 0)
            for (int i = 0; i < m_TileKeys.Count; i++) m_DepthDict.TryAdd(m_TileKeys[i], m_TileDepths[i]);
        return m_DepthDict.TryGetValue(position, out float raw) ? Baked(raw) : -1f;
    }

    private float Baked(float raw) => Lerp(MinWaterDepth, MaxWaterDepth, raw / MaxDistance);

    private static float Unbaked(Vector3Int cell) => Lerp(1.0f, 0.4f, (Math.Abs(cell.X) + Math.Abs(cell.Y)) / 40f);

    private static float Lerp(float a, float b, float t)
    {
        // A factor that is not a number (a distance of 0 over 0) counts as the near end.
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    public bool HasTile(Vector3Int position) => m_TileKeys.Contains(position);

    public void CreateAllTiles()
    {
        m_DepthDict.Clear();
        BuildMesh();
    }

    private void BuildMesh()
    {
        var map = m_Tilemap;
        if (map is null || map.IsDestroyed) return;
        s_Vertices.Clear();
        s_Indices.Clear();
        s_Colors.Clear();
        for (int n = 0; n < m_TileKeys.Count; n++) AddCell(map, n, s_Vertices.Count);
        var mesh = new Mesh("WaterTile") { Vertices = [.. s_Vertices] };
        mesh.Colors = [.. s_Colors];
        mesh.Triangles = [.. s_Indices];
        mesh.RecalculateBounds();
        mesh.UploadMeshData(true);
        if (PlatformObject.Exists(m_Made)) PlatformObject.Destroy(m_Made);
        m_Made = MeshObject("WaterTile", mesh, m_Material, map.Transform, 0);
    }

    // The diamond of key n: four vertices from `first` on, two triangles, one colour per corner.
    private void AddCell(TileMap map, int n, int first)
    {
        var key = m_TileKeys[n];
        var c = map.GetCellCenterWorld(key);
        s_Vertices.Add(c + s_V1);
        s_Vertices.Add(c + s_V2);
        s_Vertices.Add(c + s_V3);
        s_Vertices.Add(c + s_V4);
        s_Indices.Add(first + 0);
        s_Indices.Add(first + 1);
        s_Indices.Add(first + 3);
        s_Indices.Add(first + 1);
        s_Indices.Add(first + 2);
        s_Indices.Add(first + 3);
        float d = GetWaterDepth(n);
        bool baked = IsDepthBaked;
        for (int corner = 0; corner < 4; corner++)
        {
            float alpha = d;
            if (baked)
            {
                var around = s_VertexNeighbors[corner];
                float a = GetWaterDepth(key + around[0]), b = GetWaterDepth(key + around[1]), e = GetWaterDepth(key + around[2]);
                // A corner on the shore keeps the cell's own depth.
                if (a > 0 && b > 0 && e > 0) alpha = (a + b + e) / 3f;
            }
            s_Colors.Add(new PColor(0.55f, 0.25f, 0.5f, alpha));
        }
    }

    /// <summary>A mesh object under <paramref name="parent"/> that keeps the world placement its world-space vertices need.</summary>
    internal static SceneObject MeshObject(string name, Mesh mesh, Material? material, Transform parent, int sortingOrder)
    {
        var obj = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.SortingOrder = sortingOrder;
        obj.Transform.SetParent(parent, true);
        return obj;
    }

    // ---- editing (level tools) ----

    public void AddTile(Vector3Int position)
    {
        m_TileKeys.Add(position);
        CreateEditorTile(m_TileKeys.Count - 1);
    }

    public void DeleteTile(Vector3Int position)
    {
        int i = m_TileKeys.IndexOf(position);
        if (i < 0) return;
        if (m_TileDict.Remove(position, out var obj)) PlatformObject.Destroy(obj);
        m_TileKeys.RemoveAt(i);
        if (i < m_TileDepths.Count) m_TileDepths.RemoveAt(i);
        m_DepthDict.Clear();
    }

    public void CreateFullEditorTile()
    {
        foreach (var obj in m_TileDict.Values) PlatformObject.Destroy(obj);
        m_TileDict.Clear();
        for (int i = 0; i < m_TileKeys.Count; i++) CreateEditorTile(i);
    }

    /// <summary>One object with the mesh of key <paramref name="index"/> alone, by the same vertex and colour rules.</summary>
    public void CreateEditorTile(int index)
    {
        var map = m_Tilemap;
        if (map is null || map.IsDestroyed) return;
        s_Vertices.Clear();
        s_Indices.Clear();
        s_Colors.Clear();
        s_EditorIndices.Clear();
        s_EditorIndices.Add(index);
        AddCell(map, index, 0);
        var mesh = new Mesh("WaterTile" + index) { Vertices = [.. s_Vertices] };
        mesh.Colors = [.. s_Colors];
        mesh.Triangles = [.. s_Indices];
        mesh.RecalculateBounds();
        var key = m_TileKeys[index];
        if (m_TileDict.Remove(key, out var old)) PlatformObject.Destroy(old);
        m_TileDict[key] = MeshObject("WaterTile", mesh, m_Material, map.Transform, 0);
    }

    public void CreateBlock(Vector3 position)
    {
        if (!m_BlockList.Contains(position)) m_BlockList.Add(position);
    }

    public void DeleteBlock(Vector3 position) => m_BlockList.Remove(position);

    public void SetMaterial(Material material) => m_Material = material;

    public void SetTilemap(TileMap tilemap) => m_Tilemap = tilemap;
}
