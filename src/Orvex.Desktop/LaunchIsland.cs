using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Skeletal;
using Platform.Tilemaps;
using Platform.Tweening;
using Platform.UI;
using PColor = Platform.Color;

namespace Orvex.Desktop;

/// <summary>
/// The sample island, shown from the launch screen's "island" button until scripts can build it: ground
/// tile maps of sand (by shore pattern) and grass, a baked water mesh with foam along the shore, a house,
/// two trees and the windmill as tile views loaded through the host's hooks, fog clouds over the unexplored
/// part that fade as gates open, a footprint under the pointer, a merge-board panel with three locked areas,
/// the windmill's name bubble and a HUD pinned to the safe area. It stands far right of the launch showcase
/// at the map's own scale (cells 3 units wide, as the water and foam meshes have them); showing it moves and
/// widens the camera.
/// </summary>
public sealed class LaunchIsland : Behaviour
{
    public const int Size = 14;
    public const string Bundle = "maps";
    public static readonly Vector3 At = new(800f, 0f, 0f);
    public static readonly Vector3 CameraAt = At + new Vector3(0f, 8f, -10f);
    public const float CameraSize = 40f;

    /// <summary>The gates, opened one by one by "reveal": into the east, then into the north-west.</summary>
    public static readonly Vector2Int[] Gates = [new(8, 4), new(4, 8)];

    private readonly Orvex.Pool.PoolManager m_Pools = new();
    private Camera? m_Camera;
    private UICanvas? m_LaunchCanvas;
    private UICanvas? m_Hud;
    private Vector3 m_LaunchCameraAt;
    private float m_LaunchCameraSize;
    private float m_Clock;
    private float m_NextShake = 2f;
    private float m_NextHide = 3f;
    private int m_PathStep;
    private float m_NextStep;
    private int m_Gate;
    private int m_Unlocked;

    public MapWay Fog { get; } = new(0, Size - 1, 0, Size - 1);
    public MergeMapWay Board { get; } = new();
    public TileMap? FogMap { get; private set; }
    public TileMap? BoardMap { get; private set; }
    public CellGrid? Grid { get; private set; }
    public TileBottom? Footprint { get; private set; }
    public TileDataSkeletal? Windmill { get; private set; }
    public TileDataSprite? Tree { get; private set; }
    public UIRect? Bubble { get; private set; }
    public bool Shown { get; private set; }

    /// <summary>The island; null without mounted content, and null (logged) when the content has no maps bundle.</summary>
    public static LaunchIsland? Create(Camera camera, UICanvas launchCanvas)
    {
        // Without mounted content there is nothing to show, and no asset manager is made for content that
        // may be mounted later.
        if (BuiltinResources.LoadText("ABInfo") is null) return null;
        // Asked of the package's folder first, so that a start without the maps bundle stays quiet.
        var resources = ResourceManager.Instance;
        var packaged = Path.Combine(App.StreamingAssetsPath, resources.ABInfo.StreamingPath ?? "", resources.MainAssetsLoader.Name, Bundle + resources.ABInfo.Expansion);
        if (!File.Exists(packaged) || resources.LoadSprite(Bundle, "sand_0") is null)
        {
            PlatformLog.Warning("The sample island is not shown: the maps bundle of the packed content is missing.");
            return null;
        }
        var root = new SceneObject("Island");
        root.Transform.Position = At;
        var island = root.AddComponent<LaunchIsland>();
        island.m_Camera = camera;
        island.m_LaunchCanvas = launchCanvas;
        island.Build();
        return island;
    }

    private static Sprite LoadSprite(string name) =>
        ResourceManager.Instance.LoadSprite(Bundle, name) ?? throw new InvalidOperationException($"the maps bundle has no sprite \"{name}\"");

    private static SceneObject Child(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    private void Build()
    {
        InstallHooks();
        var surface = Child("Surface", Transform);
        var grid = Grid = surface.AddComponent<CellGrid>();
        grid.Layout = CellLayout.Isometric;
        grid.CellSize = new Vector3(3f, 1.5f, 0f);
        BuildGround(surface.Transform);
        BuildViews();
        BuildFog(surface.Transform);
        BuildFootprint(surface.Transform);
        BuildBoard();
        BuildHud();
        var enter = UIFactory.Button("IslandButton", m_LaunchCanvas!.Transform, Vector2.Zero, new Vector2(200, 70), "小岛 · island", new PColor(0.3f, 0.6f, 0.45f), 26);
        enter.OnClick.AddListener(Show);
        var anchor = enter.SceneObject.AddComponent<UIAnchor>();
        anchor.side = UIAnchor.Side.TopRight;
        anchor.offset = new Vector2(-115, -50);
        // The hidden style's layer is not drawn.
        m_Camera!.CullingMask &= ~(1 << TileData.LayerHideMode);
    }

    // The tile-view loading hooks over the resource manager, and pools of the island's own (named by asset
    // path, larger than the game's default) so the launch scene leaves the game's pools alone.
    private void InstallHooks()
    {
        TileData.SyncLoadResource = (view, name) => name == "windmill"
            ? MakeWindmill()
            : ResourceManager.Instance.InstantiateResource(view.assetBundleName ?? Bundle, name) as SceneObject;
        TileData.AsyncLoadResource = (view, name) => ResourceManager.Instance.LoadResourceAsync(view.assetBundleName ?? Bundle, name);
        MapHooks.GetFromPool = path =>
        {
            string name = FileUtil.RemoveExtension(path);
            int slash = name.IndexOf('/');
            if (slash < 0) return null;
            var pool = m_Pools.CreateTemplatePool(name, _ => ResourceManager.Instance.LoadResource(name[..slash], name[(slash + 1)..]) as SceneObject);
            pool.Limit = 400;
            return pool.Spawn();
        };
        MapHooks.RecyleToPool = m_Pools.Despawn;
        MapHooks.PlaySkeletalEffect = (id, at) =>
        {
            Puff(at);
            return id;
        };
    }

    /// <summary>The windmill's display object: its skeleton, driven by an animator of "idle" and "idle#shake", and a bounding-box follower.</summary>
    private static SceneObject? MakeWindmill()
    {
        SkeletonDataAsset asset;
        try
        {
            asset = SkeletonDataAsset.Load(Path.Combine(AppContext.BaseDirectory, "content", "skeletons", "windmill.json"), scale: 0.03f);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"The windmill is not shown: {e.Message}");
            return null;
        }
        var obj = new SceneObject("windmill");
        var controller = new AnimatorController("windmill");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("idle", new AnimationClip("idle") { Length = 4f, IsLooping = true });
        var shake = layer.AddState("idle#shake", new AnimationClip("shake") { Length = 0.6f });
        shake.AddTransition("idle").HasExitTime = true;
        obj.AddComponent<StateAnimator>().Controller = controller;
        var view = obj.AddComponent<SkeletonStateView>();
        view.DataAsset = asset;
        view.SortingOrder = 100;
        Child("Follower", obj.Transform).AddComponent<BoundingBoxFollower>().Enabled = false;
        return obj;
    }

    // ---- ground ----

    private static bool IsLand(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Size || y >= Size) return false;
        float dx = x - 6.5f, dy = y - 6.5f;
        float angle = MathF.Atan2(dy, dx);
        return MathF.Sqrt(dx * dx + dy * dy) < 5.2f + 0.8f * MathF.Sin(3 * angle) + 0.4f * MathF.Cos(5 * angle);
    }

    /// <summary>Which sides of a land cell border land: 1 (x − 1), 2 (y − 1), 4 (x + 1), 8 (y + 1).</summary>
    private static int LandMask(int x, int y) =>
        (IsLand(x - 1, y) ? 1 : 0) | (IsLand(x, y - 1) ? 2 : 0) | (IsLand(x + 1, y) ? 4 : 0) | (IsLand(x, y + 1) ? 8 : 0);

    private void BuildGround(Transform surface)
    {
        var water = Map("Water", surface, 0);
        var sand = Map("Sand", surface, 1);
        sand.SceneObject.AddComponent<SurfaceLayer>();
        var grass = Map("Grass", surface, 2);
        var foam = Map("Foam", surface, 3);

        var sandTile = new SurfaceTile { m_RandomChance = 0f, m_Description = "sand by shore pattern" };
        for (int p = 0; p < 16; p++) sandTile.m_Sprites.Add(LoadSprite("sand_" + p));
        var grassTile = new SurfaceTile { m_Sprites = [LoadSprite("grass_0")], m_RandomChance = 0.4f, m_TileLayer = TileLayer.Up };
        grassTile.m_RandomData.Add(new SurfaceTile.RandomData { patternIndex = 0, sprites = [LoadSprite("grass_0"), LoadSprite("grass_1")] });
        var waterTile = new SurfaceWaterTile();
        var waterMgr = water.SceneObject.AddComponent<WaterTileMgr>();
        waterMgr.m_Tilemap = water;
        waterMgr.m_Material = new Material(Shader.Find("Sprites/Water")) { Color = new PColor(0.3f, 0.95f, 1f) };

        // Water all round, three cells past the map, with each cell's distance to the nearest land baked.
        var distance = new Dictionary<Vector3Int, int>();
        var queue = new Queue<Vector3Int>();
        for (int x = -3; x < Size + 3; x++)
        {
            for (int y = -3; y < Size + 3; y++)
            {
                var cell = new Vector3Int(x, y);
                if (!IsLand(x, y)) continue;
                int mask = LandMask(x, y);
                if (mask == 15)
                {
                    grass.SetTile(cell, grassTile);
                }
                else
                {
                    SurfaceLayer.SetPatternIndex(sand, cell, mask);
                    sand.SetTile(cell, sandTile);
                }
                distance[cell] = 0;
                queue.Enqueue(cell);
            }
        }
        while (queue.TryDequeue(out var cell))
        {
            foreach (var step in (ReadOnlySpan<Vector3Int>)[new(1, 0), new(-1, 0), new(0, 1), new(0, -1)])
            {
                var next = cell + step;
                if (next.X < -3 || next.Y < -3 || next.X >= Size + 3 || next.Y >= Size + 3 || distance.ContainsKey(next)) continue;
                distance[next] = distance[cell] + 1;
                queue.Enqueue(next);
            }
        }
        foreach (var (cell, d) in distance)
        {
            if (d == 0) continue;
            water.SetTile(cell, waterTile);
            waterMgr.m_TileKeys.Add(cell);
            waterMgr.m_TileDepths.Add(d - 1);
            waterMgr.MaxDistance = Math.Max(waterMgr.MaxDistance, d - 1);
        }
        waterMgr.CreateAllTiles();

        var foamMgr = foam.SceneObject.AddComponent<FoamTileMgr>();
        foamMgr.m_SandTilemap = sand;
        foamMgr.m_FoamTilemap = foam;
        foamMgr.m_Material = new Material(Shader.Default) { MainTexture = ResourceManager.Instance.LoadTexture(Bundle, "foam") };
        foamMgr.CreateAllTiles();
        // The foam's colour sets are wave phases for a shader that reads them; the layer's shaders tint by
        // them instead, so the showcase draws its foam white.
        if (foam.Transform.Find("FoamTile")?.SceneObject.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
            mesh.Colors = [.. mesh.Colors.Select(c => PColor.White with { A = 0.9f })];
    }

    private static TileMap Map(string name, Transform parent, int order)
    {
        var obj = Child(name, parent);
        var map = obj.AddComponent<TileMap>();
        obj.AddComponent<TileMapRenderer>().SortingOrder = order;
        return map;
    }

    // ---- tile views ----

    private T View<T>(string name, int x, int y, InvisibleType type) where T : TileData, new()
    {
        var obj = Child(name, Grid!.Transform);
        // Cells further back (higher x + y) stand further from the camera, so nearer objects draw over them.
        obj.Transform.LocalPosition = Grid.GetCellCenterLocal(new Vector3Int(x, y)) with { Z = (x + y) * 0.01f };
        var view = obj.AddComponent<T>();
        view.assetBundleName = Bundle;
        view.resourceName = name;
        view.invisibleType = type;
        view.sortingGroup = obj.AddComponent<SortingGroup>();
        view.sortingGroup.SortingOrder = 100;
        view.modelParent = Child("Model", obj.Transform);
        view.SetData("island", name + "@" + x + "," + y, x, y);
        Fog.AddBlock(x, y);
        return view;
    }

    private void BuildViews()
    {
        // The houses load over frames through the asynchronous hook, the trees and the windmill at once.
        View<TileDataSprite>("house", 5, 2, InvisibleType.None).InitResource();
        Tree = View<TileDataSprite>("tree", 2, 3, InvisibleType.Half);
        Tree.InitResource(true);
        View<TileDataSprite>("tree", 10, 5, InvisibleType.None).InitResource(true);
        View<TileDataSprite>("house", 4, 10, InvisibleType.None).InitResource();
        Windmill = View<TileDataSkeletal>("windmill", 4, 5, InvisibleType.All);
        Windmill.uiBone = Child("UIAnchor", Windmill.Transform).Transform;
        Windmill.Play(TileDataSkeletal.IdleName);
        Windmill.InitResource(true);
    }

    // ---- fog ----

    private void BuildFog(Transform surface)
    {
        var fog = Map("Fog", surface, 4);
        FogMap = fog;
        Child("Clouds", fog.Transform);
        // Walls (which show once reached) split the map: the start's south-west, the east beyond x = 8 and the
        // north-west beyond y = 8, each opened by its gate.
        for (int i = 0; i < Size; i++) Fog.AddBlock(8, i);
        for (int i = 0; i < 8; i++) Fog.AddBlock(i, 8);
        Fog.AddStartPoint(2, 5);
        Fog.Calc();
        Fog.CreateCloud(fog);
    }

    /// <summary>Opens the next gate: the fog over what lies behind it fades; false when every gate is open.</summary>
    public bool Reveal()
    {
        if (m_Gate >= Gates.Length) return false;
        var gate = Gates[m_Gate++];
        Fog.RemoveBlock(gate.X, gate.Y);
        Fog.Calc();
        Fog.CreateCloud(FogMap!);
        return true;
    }

    // ---- footprint ----

    private void BuildFootprint(Transform surface)
    {
        var holder = Child("Footprints", surface);
        holder.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        var obj = Child("Footprint", holder.Transform);
        obj.SetActive(false);
        obj.AddComponent<SortingGroup>().SortingOrder = 150;
        Child("Tile", obj.Transform).AddComponent<SpriteRenderer>();
        var footprint = Footprint = obj.AddComponent<TileBottom>();
        footprint.m_GreenTile = LoadSprite("tile_green");
        footprint.m_RedTile = LoadSprite("tile_red");
        obj.SetActive(true);
        PlaceFootprint(new Vector3Int(1, 1));
    }

    // A walk past the house and the windmill, for when the pointer is not on the island.
    private static readonly Vector3Int[] s_Walk = [new(1, 1), new(2, 1), new(3, 1), new(4, 1), new(4, 2), new(4, 3), new(3, 4), new(2, 6), new(1, 5)];

    private void PlaceFootprint(Vector3Int cell)
    {
        Footprint!.SetArea(cell.X, cell.Y, 2, 2);
        bool free = true;
        for (int x = 0; x < 2; x++)
            for (int y = 0; y < 2; y++)
            {
                int cx = cell.X + x, cy = cell.Y + y;
                free &= Fog.IsShowInside(cx, cy) && !Fog.IsBlock(cx, cy);
            }
        Footprint.SetEnable(free);
    }

    // ---- merge board ----

    private const float BoardCell = 2.5f;
    private SpriteTile? m_Locked, m_Open;

    private void BuildBoard()
    {
        var root = new SceneObject("MergeBoard");
        root.Transform.Position = At + new Vector3(-10f, -21f, 0f);
        root.Transform.LocalScale = new Vector3(BoardCell, BoardCell, 1f);
        root.Transform.SetParent(Transform, true);
        var grid = root.AddComponent<CellGrid>();
        var board = BoardMap = Child("Board", root.Transform).AddComponent<TileMap>();
        board.SceneObject.AddComponent<TileMapRenderer>().SortingOrder = 200;
        var sprite = LoadSprite("board");
        m_Open = new SpriteTile { Sprite = sprite };
        m_Locked = new SpriteTile { Sprite = sprite, Color = new PColor(0.55f, 0.55f, 0.6f) };
        // Four areas of two columns: the open one and three locked ones, each under clouds from the table's row 1.
        for (int area = 0; area < 4; area++)
        {
            var cells = new List<int>();
            for (int x = 2 * area; x < 2 * area + 2; x++)
                for (int y = 0; y < 4; y++) cells.Add(x * 1000 + y);
            int slot = Board.AddArea([.. cells]);
            Board.SetCloudData(slot, 1);
        }
        Board.UnlockArea(0, null, 0);
        Board.AddCheckPoint(0, 0);
        Board.Calc();
        Board.CreateClouds(board, Bundle, "cloudroot", Child("MergeClouds", root.Transform));
        PaintBoard();
    }

    private void PaintBoard()
    {
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 4; y++)
                BoardMap!.SetTile(new Vector3Int(x, y), Board.GetAllState(x, y) == MergeMapWay.GridStateUnlock ? m_Open : m_Locked);
    }

    /// <summary>Unlocks the next locked area: a puff on each of its clouds, which go back to their pool, and the flood lifts its cloud flag.</summary>
    public bool Unlock()
    {
        if (m_Unlocked >= 3) return false;
        int slot = ++m_Unlocked;
        Board.UnlockArea(slot, null, 1);
        Board.AddCheckPoint(2 * slot, 0);
        Board.Calc();
        PaintBoard();
        return true;
    }

    private void Puff(Vector3 at)
    {
        var puff = new SceneObject("Puff");
        puff.Transform.Position = at;
        puff.Transform.LocalScale = new Vector3(BoardCell);
        var renderer = puff.AddComponent<SpriteRenderer>();
        renderer.Sprite = LoadSprite("mergecloud_sprite");
        renderer.SortingOrder = 260;
        puff.Transform.ScaleTo(BoardCell * 2f, 0.5f);
        renderer.FadeTo(0f, 0.5f).OnComplete = () => PlatformObject.Destroy(puff);
    }

    // ---- HUD ----

    private void BuildHud()
    {
        var hud = m_Hud = UIFactory.Canvas("IslandCanvas", new Vector2(720, 1280), match: 1f, sortingOrder: 5);
        var root = hud.Transform;
        var title = UIFactory.Label("IslandTitle", root, Vector2.Zero, new Vector2(400, 60), "小岛 · the island", 36);
        Pin(title.SceneObject, UIAnchor.Side.Top, new Vector2(0, -60));
        var back = UIFactory.Button("BackButton", root, Vector2.Zero, new Vector2(160, 70), "返回 · back", new PColor(0.35f, 0.4f, 0.55f), 24);
        back.OnClick.AddListener(Hide);
        Pin(back.SceneObject, UIAnchor.Side.TopLeft, new Vector2(100, -50));
        var reveal = UIFactory.Button("RevealButton", root, Vector2.Zero, new Vector2(220, 80), "揭开 · reveal", new PColor(0.85f, 0.55f, 0.25f), 26);
        reveal.OnClick.AddListener(() => Reveal());
        Pin(reveal.SceneObject, UIAnchor.Side.BottomLeft, new Vector2(130, 70));
        var unlock = UIFactory.Button("UnlockButton", root, Vector2.Zero, new Vector2(220, 80), "解锁 · unlock", new PColor(0.35f, 0.6f, 0.8f), 26);
        unlock.OnClick.AddListener(() => Unlock());
        Pin(unlock.SceneObject, UIAnchor.Side.BottomRight, new Vector2(-130, 70));

        var bubble = UIFactory.Image("Bubble", root, Vector2.Zero, new Vector2(170, 44), new PColor(0.1f, 0.12f, 0.2f, 0.85f));
        var label = UIFactory.Stretch("Name", bubble.Transform).SceneObject.AddComponent<UILabel>();
        label.Text = "风车 · windmill";
        label.FontSize = 22;
        label.Alignment = TextAlignment.MiddleCenter;
        label.HitTarget = false;
        Bubble = (UIRect)bubble.Transform;
        hud.SceneObject.SetActive(false);
    }

    private static void Pin(SceneObject obj, UIAnchor.Side side, Vector2 offset)
    {
        var anchor = obj.AddComponent<UIAnchor>();
        anchor.side = side;
        anchor.offset = offset;
    }

    // ---- showing ----

    public void Show()
    {
        if (Shown) return;
        Shown = true;
        m_LaunchCameraAt = m_Camera!.Transform.Position;
        m_LaunchCameraSize = m_Camera.OrthographicSize;
        m_Camera.Transform.Position = CameraAt;
        m_Camera.OrthographicSize = CameraSize;
        m_LaunchCanvas!.SceneObject.SetActive(false);
        m_Hud!.SceneObject.SetActive(true);
        // The bubble follows the point above the windmill where its UI slot placed the anchor.
        if (Windmill?.uiBone is { } anchor)
            TraceRectangle.Begin(Bubble!.SceneObject, m_Camera, anchor.Position, null, (UIRect)m_Hud.Transform, true, Windmill.Transform.Position, 0f);
    }

    public void Hide()
    {
        if (!Shown) return;
        Shown = false;
        m_Camera!.Transform.Position = m_LaunchCameraAt;
        m_Camera.OrthographicSize = m_LaunchCameraSize;
        m_Hud!.SceneObject.SetActive(false);
        m_LaunchCanvas!.SceneObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        m_Clock += Timing.DeltaTime;
        if (m_Clock >= m_NextShake)
        {
            m_NextShake += 4f;
            Windmill?.PlayShake("shake");
        }
        if (m_Clock >= m_NextHide && Tree is not null)
        {
            m_NextHide += 3f;
            Tree.hide = !Tree.hide;
        }
        if (!Shown) return;
        // A slow sway of the camera; the name bubble keeps to the windmill.
        m_Camera!.Transform.Position = CameraAt + new Vector3(1.2f * MathF.Sin(m_Clock * 0.6f), 0f, 0f);
        var cell = InputState.PointerPresent ? RectTransformUtil.ScreenToCell(Grid!, InputState.PointerPosition, m_Camera) : new Vector3Int(-1, -1);
        if (cell.X >= 0 && cell.Y >= 0 && cell.X < Size - 1 && cell.Y < Size - 1)
        {
            PlaceFootprint(cell);
        }
        else if (m_Clock >= m_NextStep)
        {
            m_NextStep = m_Clock + 0.8f;
            PlaceFootprint(s_Walk[m_PathStep++ % s_Walk.Length]);
        }
    }
}
