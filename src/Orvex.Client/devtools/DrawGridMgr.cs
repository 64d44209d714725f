using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;

namespace GameLogic.Rendering;

/// <summary>
/// The map debug overlay: a grey cell grid, the reachability edges of a <see cref="MapWay"/> in red and
/// its collider cells in blue, and separately a server rectangle of block and cloud values, drawn over
/// the main camera's picture by two <see cref="GraphicsBehaviour"/>s on the camera's object. The map
/// pass reads the map live, so every Calc shows at once.
/// </summary>
public class DrawGridMgr : Singleton<DrawGridMgr>
{
    public static readonly Color GridColor = new(0.5f, 0.5f, 0.5f, 0.5f);
    public static readonly Color EdgeColor = new(1, 0, 0, 0.4f);
    public static readonly Color ColliderColor = new(0, 0, 1, 0.4f);
    public static readonly Color ServerBlockColor = new(1, 0, 0, 0.4f);
    public static readonly Color ServerCloudColor = new(0, 0, 1, 0.4f);

    // The grid covers cells -GridExtent..GridExtent whatever the map's size.
    public const int GridExtent = 200;

    public GraphicsBehaviour? m_Graphics;
    public GraphicsBehaviour? m_ServerGraphics;
    public TileMap? m_ServerTimemap;
    public int m_ServerX, m_ServerY, m_ServerW, m_ServerH;
    public int[]? m_ServerBlocks, m_ServerClouds;
    /// <summary>The map's tile map, and the switch of the map pass: null is off.</summary>
    public TileMap? m_Tilemap;
    public List<Vector2> m_GridList = new(8 * GridExtent);
    public List<Vector2> m_EdgeList = new();
    public List<Vector2> m_ColliderList = new();
    public List<Vector2> m_Bounds = new();
    public List<Vector2> m_BoundsAnimal = new();
    public List<Vector2> m_BombList = new();
    public List<Vector2> m_WaterList = new();
    public Camera? m_MainCamera;
    public MapWay? m_MapMgr;
    public MapPlace? m_MapPlace;
    public MapBomb? m_BombMgr;
    public MapAnimal? m_AnimalMgr;

    // Set by DrawServerGrid: whether both server arrays hold a value for every cell of the rectangle.
    private bool m_ServerValid;
    private readonly List<Vector2> m_ServerBlockList = new();
    private readonly List<Vector2> m_ServerCloudList = new();
    private readonly Action m_DrawMap;
    private readonly Action m_DrawServer;

    public DrawGridMgr()
    {
        m_DrawMap = DrawMap;
        m_DrawServer = DrawServer;
    }

    public Camera? MainCamera
    {
        get
        {
            if (m_MainCamera == null) m_MainCamera = Camera.Main;
            return m_MainCamera;
        }
    }

    public void DrawGrid(TileMap? tilemap, MapWay? mapMgr, MapPlace? mapPlace, MapBomb? bombMgr, MapAnimal? animalMgr)
    {
        if (SameMap(tilemap, m_Tilemap)) return;
        m_MapPlace = mapPlace;
        Record(tilemap, mapMgr, bombMgr, animalMgr);
    }

    public void DrawGrid(TileMap? tilemap, MapWay? mapMgr, MapBomb? bombMgr, MapAnimal? animalMgr)
    {
        if (SameMap(tilemap, m_Tilemap)) return;
        Record(tilemap, mapMgr, bombMgr, animalMgr);
    }

    private void Record(TileMap? tilemap, MapWay? mapMgr, MapBomb? bombMgr, MapAnimal? animalMgr)
    {
        m_Tilemap = tilemap;
        m_MapMgr = mapMgr;
        m_BombMgr = bombMgr;
        m_AnimalMgr = animalMgr;
        m_Graphics = Attach(m_Graphics, m_DrawMap);
    }

    /// <summary>
    /// Shows a server rectangle: <paramref name="blocks"/> and <paramref name="clouds"/> hold one value per
    /// cell, index i + w · j. Arrays too short for the rectangle are reported once here and the pass then
    /// draws nothing, rather than failing at the first missing value every frame.
    /// </summary>
    public void DrawServerGrid(TileMap? tilemap, int x, int y, int w, int h, int[]? blocks, int[]? clouds)
    {
        m_ServerTimemap = tilemap;
        m_ServerX = x;
        m_ServerY = y;
        m_ServerW = w;
        m_ServerH = h;
        m_ServerBlocks = blocks;
        m_ServerClouds = clouds;
        long cells = w > 0 && h > 0 ? (long)w * h : 0;
        m_ServerValid = (blocks?.Length ?? 0) >= cells && (clouds?.Length ?? 0) >= cells;
        if (!m_ServerValid)
            logger.error($"DrawServerGrid: a {w} x {h} rectangle needs {cells} values, but blocks has {blocks?.Length ?? 0} and clouds {clouds?.Length ?? 0}; the server grid is not drawn");
        m_ServerGraphics = Attach(m_ServerGraphics, m_DrawServer);
    }

    public void StopDraw()
    {
        if (m_Graphics != null)
        {
            m_Graphics.RenderHandler = null;
            m_Graphics.Enabled = false;
        }
        if (m_ServerGraphics != null)
        {
            m_ServerGraphics.RenderHandler = null;
            m_ServerGraphics.Enabled = false;
        }
    }

    // A tile map that is gone compares equal to none, as every destroyed object does.
    private static bool SameMap(TileMap? a, TileMap? b) => a == b;

    private static bool IsGone(TileMap? tilemap) => tilemap == null;

    private GraphicsBehaviour? Attach(GraphicsBehaviour? graphics, Action handler)
    {
        if (graphics == null)
        {
            var camera = MainCamera;
            if (camera == null)
            {
                logger.error("DrawGridMgr: there is no main camera to draw the overlay on");
                return null;
            }
            graphics = camera.SceneObject.AddComponent<GraphicsBehaviour>();
        }
        graphics.RenderHandler = handler;
        graphics.Enabled = true;
        return graphics;
    }

    private void DrawMap()
    {
        var tilemap = m_Tilemap;
        var graphics = m_Graphics;
        if (IsGone(tilemap) || graphics == null) return;

        m_GridList.Clear();
        for (int i = -GridExtent; i < GridExtent; i++)
        {
            m_GridList.Add(Cell(tilemap!, i, -GridExtent));
            m_GridList.Add(Cell(tilemap!, i, GridExtent));
        }
        for (int j = -GridExtent; j < GridExtent; j++)
        {
            m_GridList.Add(Cell(tilemap!, -GridExtent, j));
            m_GridList.Add(Cell(tilemap!, GridExtent, j));
        }
        graphics.DrawLines(m_GridList, GridColor);

        var map = m_MapMgr;
        if (map is null) return;
        m_EdgeList.Clear();
        foreach (int index in map.edges)
        {
            var cell = map.coord.GetPosition(index);
            AddDiamond(m_EdgeList, tilemap!, cell.X, cell.Y);
        }
        graphics.DrawPolygon(m_EdgeList, EdgeColor, EdgeColor);

        m_ColliderList.Clear();
        var state = map.gridState;
        for (int x = 0; x < map.xMax; x++)
            for (int y = 0; y < map.yMax; y++)
                if ((state[x | y << 7] & MapWay.GridStateCollider) != 0)
                    AddDiamond(m_ColliderList, tilemap!, x + map.bounds.xMin, y + map.bounds.yMin);
        graphics.DrawPolygon(m_ColliderList, ColliderColor, ColliderColor);
    }

    private void DrawServer()
    {
        var tilemap = m_ServerTimemap;
        var graphics = m_ServerGraphics;
        if (!m_ServerValid || IsGone(tilemap) || graphics == null) return;
        int w = m_ServerW, h = m_ServerH;
        var blocks = m_ServerBlocks!;
        var clouds = m_ServerClouds!;

        m_ServerBlockList.Clear();
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
                if (blocks[i + w * j] >= 10)
                    AddDiamond(m_ServerBlockList, tilemap!, m_ServerX + i, m_ServerY + j);
        graphics.DrawPolygon(m_ServerBlockList, ServerBlockColor, ServerBlockColor);

        m_ServerCloudList.Clear();
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
                if (clouds[i + w * j] % 10 >= 1)
                    AddDiamond(m_ServerCloudList, tilemap!, m_ServerX + i, m_ServerY + j);
        graphics.DrawPolygon(m_ServerCloudList, ServerCloudColor, ServerCloudColor);
    }

    private static Vector2 Cell(TileMap tilemap, int x, int y)
    {
        var p = tilemap.CellToWorld(new Vector3Int(x, y, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The cell's isometric diamond as two triangles, from its bottom corner.</summary>
    private static void AddDiamond(List<Vector2> list, TileMap tilemap, int x, int y)
    {
        var p = Cell(tilemap, x, y);
        var left = p + new Vector2(-0.5f, 0.25f);
        var top = p + new Vector2(0, 0.5f);
        var right = p + new Vector2(0.5f, 0.25f);
        list.Add(p);
        list.Add(left);
        list.Add(top);
        list.Add(p);
        list.Add(top);
        list.Add(right);
    }
}
