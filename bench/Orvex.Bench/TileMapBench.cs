/*
 * Builds one map scene and times its frames through two hosts, one headless and one with a window.
 * Each benchmark class creates its host first, has MapScene.Build fill the scene, then runs ten
 * frames so that first-frame work stays out of the measurement. TileViews chooses how the 500
 * sprites are made: directly, or by tile views that load them through a static hook.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvex.Desktop;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;

namespace Orvex.Bench;

/// <summary>
/// The map scene both frame benchmarks draw: a 64 x 64 isometric ground and 500 sprites in sorting groups,
/// either bare or as sprite tile views that loaded their display objects through the host's hook.
/// </summary>
internal static class MapScene
{
    public static void Build(bool tileViews)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.OrthographicSize = 12f;
        camera.Transform.Position = new Vector3(0, 16, -10);

        var grid = new SceneObject("grid").AddComponent<CellGrid>();
        grid.Layout = CellLayout.Isometric;
        grid.CellSize = new Vector3(1f, 0.5f, 0f);
        var ground = new SceneObject("ground");
        ground.Transform.SetParent(grid.Transform, false);
        var map = ground.AddComponent<TileMap>();
        ground.AddComponent<TileMapRenderer>();
        var atlas = new Texture2D(64, 32);
        atlas.Fill(Color.White);
        atlas.Apply();
        SpriteTile[] tiles =
        [
            new() { Sprite = Sprite.Create(atlas, new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f), 32f), Color = new Color(0.4f, 0.7f, 0.3f) },
            new() { Sprite = Sprite.Create(atlas, new Rect(32, 0, 32, 16), new Vector2(0.5f, 0.5f), 32f), Color = new Color(0.8f, 0.7f, 0.4f) },
        ];
        // 7 and 3 are odd, so the index is the parity of x + y and the two tiles form a
        // chequerboard: (0, 0) gives 0, (1, 0) gives 1 and (1, 1) gives 10 % 2 = 0.
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++) map.SetTile(new Vector3Int(x, y), tiles[(x * 7 + y * 3) % 2]);

        var sprite = Sprite.Create(atlas, new Rect(0, 16, 32, 16), new Vector2(0.5f, 0f), 32f);
        // Has to be set before the loop calls InitResource. It ignores both arguments, so each
        // load returns a new body with the same sprite, whatever resourceName says.
        TileData.SyncLoadResource = (_, _) =>
        {
            var body = new SceneObject("body");
            body.AddComponent<SpriteRenderer>().Sprite = sprite;
            return body;
        };
        for (int i = 0; i < 500; i++)
        {
            // 37 and 11 share no factor with 64, so the cells repeat only after 64 views: view 1
            // stands at (37, 11) and view 64 is back at (0, 0). The 500 views therefore stack
            // seven or eight deep on 64 cells.
            int cx = i * 37 % 64, cy = i * 11 % 64;
            var view = new SceneObject("view" + i).AddComponent<SortingGroup>();
            view.SortingOrder = 1;
            view.Transform.Position = grid.GetCellCenterWorld(new Vector3Int(cx, cy));
            // The remainders are whole numbers and the division is in floats: red takes 0, 0.5 or
            // 1 and green goes in quarters, so view 4 gets (0.5, 1, 1).
            var colour = new Color(i % 3 / 2f, i % 5 / 4f, 1f);
            if (tileViews)
            {
                var model = new SceneObject("model");
                model.Transform.SetParent(view.Transform, false);
                var tile = view.SceneObject.AddComponent<TileDataSprite>();
                tile.SetData("bench", "view" + i, cx, cy);
                tile.resourceName = "house";
                tile.modelParent = model;
                tile.sortingGroup = view;
                tile.color = colour;
                // Comes last, once the cell, resource name, parent, sorting group and colour are
                // set.
                tile.InitResource(true);
                continue;
            }
            var body = new SceneObject("body");
            body.Transform.SetParent(view.Transform, false);
            var r = body.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Color = colour;
        }
        // The hook is static and would outlive this scene, keeping its sprite reachable and
        // answering loads made later.
        TileData.SyncLoadResource = null;
    }
}

/// <summary>
/// One headless frame of the map scene: sorting, culling and recording 4,096 tiles and 500 grouped
/// sprites or tile views (about a third of the map in view).
/// </summary>
[MemoryDiagnoser]
public class TileMapFrameBench
{
    private HeadlessHost? m_Host;

    [Params(false, true)]
    public bool TileViews;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        // The same size that the window benchmark passes to its host, so both draw the scene at
        // equal dimensions.
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        MapScene.Build(TileViews);
        m_Host.Step(10);
    }

    [Benchmark]
    public void Frame() => m_Host!.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}

/// <summary>The map scene through the window backend (needs a display: run under xvfb-run).</summary>
[MemoryDiagnoser]
public class RaylibTileMapFrameBench
{
    private WindowHost? m_Host;

    [Params(false, true)]
    public bool TileViews;

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvex-bench-data");
        m_Host = new WindowHost(720, 1280, "bench", data, null, paced: false);
        MapScene.Build(TileViews);
        m_Host.Run(10);
    }

    [Benchmark]
    public void Frame() => m_Host!.Frame();

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}
