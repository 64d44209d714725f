using System.Numerics;
using GameLogic.Actor;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;

namespace Orvex.Bench;

/// <summary>
/// The sample island as orvex-client runs it (the packed sample content, the game entered), and the
/// crowd the full-scene benchmarks add to it from here, so that they measure the same load whatever
/// the island's scripts show themselves: 1,000 tile views (houses and trees loaded through the host's
/// hook) and 50 walking actors through the actor manager, beside the island's own tile views and its
/// fog cloud cover.
/// </summary>
internal static class IslandScene
{
    public const int Views = 1000;
    public const int Actors = 50;
    public const int Size = 48;

    /// <summary>Packs the content into <paramref name="folder"/>, starts the client and enters the game; <paramref name="step"/> runs frames.</summary>
    public static Script Enter(string folder, Action<int> step)
    {
        var content = Path.Combine(folder, "content");
        Orvex.Packer.ContentPacker.Pack(FindContent(), content);
        Orvex.Desktop.Program.StartClient(content, showcase: false, []);
        step(2);
        Game.EnterGame();
        step(120);
        var script = ScriptManager.Instance.Script!;
        if (script.LoadString("bench", "return IslandWorld.fogged", null).ToDouble() <= 0)
            throw new InvalidOperationException("the island did not stand");
        return script;
    }

    /// <summary>Adds the tile views and the actors around the cell the island's camera looks at.</summary>
    public static void AddCrowd(Script script)
    {
        var camera = (Camera)script.LoadString("bench", "return IslandWorld.camera", null).Value!;
        var look = camera.Transform.Position;
        int cx = Math.Clamp((int)look.X, 8, Size - 9), cy = Math.Clamp((int)look.Y, 8, Size - 9);
        AddViews();
        AddActors(cx, cy);
    }

    private static SceneObject Child(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    // Cells 1 unit wide from the origin, as the island's own map has them; 40 x 25 cells from (4, 4).
    private static void AddViews()
    {
        var grid = new SceneObject("BenchViews").AddComponent<CellGrid>();
        var hook = TileData.SyncLoadResource;
        TileData.SyncLoadResource = (view, name) => ResourceManager.Instance.InstantiateResource(view.assetBundleName ?? "maps", name) as SceneObject;
        try
        {
            for (int i = 0; i < Views; i++)
            {
                int x = 4 + i % 40, y = 4 + i / 40;
                var name = i % 3 == 0 ? "house" : "tree";
                var obj = Child("view" + i, grid.Transform);
                obj.Transform.LocalPosition = grid.GetCellCenterLocal(new Vector3Int(x, y)) with { Z = -0.5f };
                var view = obj.AddComponent<TileDataSprite>();
                view.assetBundleName = "maps";
                view.resourceName = name;
                view.sortingGroup = obj.AddComponent<SortingGroup>();
                view.sortingGroup.SortingOrder = 100;
                view.modelParent = Child("Model", obj.Transform);
                view.SetData("bench", name + "@" + x + "," + y, x, y);
                view.InitResource(true);
            }
        }
        finally
        {
            TileData.SyncLoadResource = hook;
        }
    }

    // 2D heroes in the render cells still free (four in all), 3D villagers for the rest; each walks
    // slowly towards a far point, so every frame moves all of them and none leaves the view.
    private static void AddActors(int cx, int cy)
    {
        var actors = ActorMgr.Instance;
        int heroes = Math.Max(0, 4 - actors.Actor2DRoot.ChildCount);
        var random = new Random(5);
        for (int i = 0; i < Actors; i++)
        {
            var at = new Vector2(cx + random.Next(-8, 9) + 0.5f, cy + random.Next(-8, 9) + 0.5f);
            ActorEntityBase actor = i < heroes
                ? actors.Create<Actor2DEntity>(1, at, false, null)!
                : actors.Create<Actor3DEntity>(2, at, false, null)!;
            actor.SetMoveSpeed(0.02f);
            actor.MoveTo(new Vector2(random.Next(-1, 2) * 1e6f, 1e6f), null);
        }
    }

    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "content.json");
            if (File.Exists(candidate)) return Path.GetDirectoryName(candidate)!;
        }
        throw new InvalidOperationException("the sample content was not found above " + AppContext.BaseDirectory);
    }
}
