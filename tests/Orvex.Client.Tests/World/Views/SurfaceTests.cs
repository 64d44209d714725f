/*
 * Builds small tile maps under one isometric grid and checks what the surface, water and foam code
 * makes of them. Surface tiles choose sprites by the pattern index that SurfaceLayer keeps for
 * each cell, and the foam mesh is built from those same indices on the sand map. The water mesh
 * comes from cell and depth lists filled from a text map. The layer registry and the random
 * generator are static, so both are reset or put back around each test.
 */
using System.Numerics;
using Orvex.Client.Tests.Framework;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;
using PColor = Platform.Color;

namespace Orvex.Client.Tests.World.Views;

/// <summary>Ground layers of an isometric grid of 3 x 1.5 cells: pattern sprites, the water mesh and the foam mesh.</summary>
[Collection("Statics")]
public sealed class SurfaceTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CellGrid m_Grid;
    /// <summary>
    /// Taken before a test seeds RandomUtil, so that Dispose can hand the same generator back to
    /// later tests.
    /// </summary>
    private readonly Random m_SavedRandom = RandomUtil.random;

    public SurfaceTests()
    {
        // The registry is static and may still hold layers of an earlier test's scene.
        SurfaceLayer.ResetSurfaceLayer();
        var surface = new SceneObject("Surface");
        m_Grid = surface.AddComponent<CellGrid>();
        m_Grid.Layout = CellLayout.Isometric;
        m_Grid.CellSize = new Vector3(3f, 1.5f, 0f);
        // An origin away from zero makes a mesh that left out the grid's position fail the vertex
        // checks.
        m_Grid.Transform.Position = new Vector3(1f, 2f, 0f);
    }

    public void Dispose()
    {
        SurfaceLayer.ResetSurfaceLayer();
        RandomUtil.random = m_SavedRandom;
        m_Host.Dispose();
    }

    /// <summary>
    /// Adds a map as a child of the grid, which is where the registry looks for layers. With layer
    /// false the map has no SurfaceLayer, so it has no entry in the registry and its pattern reads
    /// as 0.
    /// </summary>
    private TileMap Map(string name, bool layer = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(m_Grid.Transform, false);
        var map = obj.AddComponent<TileMap>();
        if (layer) obj.AddComponent<SurfaceLayer>();
        return map;
    }

    /// <summary>
    /// 6 x 3 pixels divided by 2 give 3 x 1.5, the size of one cell. The texture's name tells the
    /// sprites apart in the checks.
    /// </summary>
    private static Sprite Sprite(string name) => Platform.Rendering.Sprite.Create(new Texture2D(6, 3) { Name = name }, 2f);

    /// <summary>
    /// The depths are averaged and interpolated floats, so they are compared within a small
    /// tolerance rather than exactly.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Finds a built mesh by the name of the child object that holds it, and fails the test if the
    /// build made no such child.
    /// </summary>
    private static Mesh MeshUnder(TileMap map, string name)
    {
        var obj = map.Transform.Find(name)?.SceneObject;
        Assert.NotNull(obj);
        return obj.GetComponent<MeshRenderer>()!.Mesh!;
    }

    [Fact]
    public void SurfaceTilesDrawTheSpriteOfTheirCellsPattern()
    {
        var map = Map("Sand");
        var sprites = Enumerable.Range(0, 3).Select(i => Sprite("p" + i)).ToList();
        var tile = new SurfaceTile { m_Sprites = sprites, m_RandomChance = 0f, m_Color = new PColor(1, 0.5f, 0.5f) };
        tile.m_RandomData.Add(new SurfaceTile.RandomData { patternIndex = 2, sprites = [Sprite("v1"), Sprite("v2")] });
        // The pattern is recorded before the tile is placed, because the sprite is chosen while
        // the tile is being set or refreshed.
        SurfaceLayer.SetPatternIndex(map, new Vector3Int(1, 0), 2);
        map.SetTile(new Vector3Int(0, 0), tile);
        map.SetTile(new Vector3Int(1, 0), tile);
        Assert.Same(sprites[0], map.GetSprite(new Vector3Int(0, 0))); // no pattern recorded: sprite 0
        Assert.Same(sprites[2], map.GetSprite(new Vector3Int(1, 0))); // chance 0: never a variant
        Assert.Equal(new PColor(1, 0.5f, 0.5f), map.GetColor(new Vector3Int(1, 0)));
        Assert.Equal(TileFlags.LockColor | TileFlags.LockTransform, map.GetTileFlags(new Vector3Int(1, 0)));
        Assert.Equal(TileColliderKind.None, map.GetColliderKind(new Vector3Int(1, 0)));
        // Water cells draw nothing of their own: the water mesh shows them.
        map.SetTile(new Vector3Int(2, 0), new SurfaceWaterTile { m_Sprites = sprites });
        Assert.Null(map.GetSprite(new Vector3Int(2, 0)));

        // The new chance shows after the refresh, when sprites are chosen again. The seed makes
        // the draw repeatable, and the check accepts either v1 or v2.
        tile.m_RandomChance = 1f;
        RandomUtil.Seed = 7;
        map.RefreshAllTiles();
        Assert.StartsWith("v", map.GetSprite(new Vector3Int(1, 0))!.Texture.Name);
        Assert.Same(sprites[0], map.GetSprite(new Vector3Int(0, 0))); // pattern 0 has no variants

        // A pattern past the sprites is authored data out of step with the tile: an error, not a fallback.
        SurfaceLayer.SetPatternIndex(map, new Vector3Int(0, 0), 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => map.RefreshTile(new Vector3Int(0, 0)));
    }

    [Fact]
    public void TheRegistryFindsLayersUnderTheGridAndRebuildsWhenOneIsGone()
    {
        var sand = Map("Sand");
        var water = Map("Water");
        var bare = Map("Bare", layer: false);
        var layer = SurfaceLayer.GetSurfaceLayer(sand)!;
        Assert.Same(sand, layer.Tilemap);
        Assert.Null(SurfaceLayer.GetSurfaceLayer(bare));
        Assert.Equal(0, SurfaceLayer.GetPatternIndex(bare, default));

        // Writing a cell twice replaces its value: the key and value lists stay in step with one
        // entry each, and the later value 5 is read back.
        layer.SetPatternValue(new Vector3Int(2, 3), 4);
        layer.SetPatternValue(new Vector3Int(2, 3), 5);
        Assert.Equal((1, 1), (layer.m_PatternKeys.Count, layer.m_PatternValues.Count));
        Assert.Equal(5, SurfaceLayer.GetPatternIndex(sand, new Vector3Int(2, 3)));

        // The null entry shows that GetAllLayers empties the list before filling it: two layers
        // come back, not three entries.
        var all = new List<SurfaceLayer> { null! };
        SurfaceLayer.GetAllLayers(all);
        Assert.Equal(2, all.Count);
        // Layers sort by this number, so -1 puts the water ahead of the sand, which keeps its
        // default.
        water.SceneObject.GetComponent<SurfaceLayer>()!.m_RenderingLayer = -1;
        all.Sort();
        Assert.Same(water, all[0].Tilemap);

        // No reset follows the destruction, so the registry has to notice by itself that one of
        // its layers is gone.
        PlatformObject.DestroyImmediate(water.SceneObject);
        SurfaceLayer.GetAllLayers(all);
        Assert.Equal([layer], all);

        // Two layers on one map are an error, raised while the registry is being built. The reset
        // forces that build; without it the lookup could be answered from the existing entries.
        sand.SceneObject.AddComponent<SurfaceLayer>();
        SurfaceLayer.ResetSurfaceLayer();
        Assert.Throws<InvalidOperationException>(() => SurfaceLayer.GetSurfaceLayer(sand));

        // The registry is dropped again after the failed build, and component 1, the layer added
        // second, is removed so that `layer` is the map's single one.
        SurfaceLayer.ResetSurfaceLayer();
        PlatformObject.DestroyImmediate(sand.SceneObject.GetComponents(typeof(SurfaceLayer))[1]);
        sand.SetTile(default, new SurfaceTile { m_Sprites = [Sprite("s")] });
        // ClearData empties three things at once: the tiles of the map, the recorded patterns and
        // the static registry.
        layer.ClearData();
        Assert.Equal(0, sand.TileCount);
        Assert.Empty(layer.m_PatternKeys);
        Assert.Empty(SurfaceLayer.s_LayerDict);
    }

    // Baked distances of the water cells; '.' is land. The last line is y = 0.
    private const string Depths = @"
        ..12
        0123
        0012";

    /// <summary>
    /// Fills the manager's key list and, when baked, its depth list in the same order, so index n
    /// means the same cell in both. Land adds to neither list. The map yields 2 + 4 + 4 = 10 water
    /// cells.
    /// </summary>
    private WaterTileMgr Water(TileMap map, bool baked)
    {
        var water = new SceneObject("WaterMgr").AddComponent<WaterTileMgr>();
        water.m_Tilemap = map;
        // With 4 as the maximum, a distance d gives the depth 0.9 − 0.5 · d / 4.
        water.MaxDistance = 4;
        AsciiMap.ForEach(AsciiMap.Lines(Depths), (x, y, c) =>
        {
            if (c == '.') return;
            water.m_TileKeys.Add(new Vector3Int(x, y));
            if (baked) water.m_TileDepths.Add(c - '0');
        });
        return water;
    }

    [Fact]
    public void BakedWaterCornersTakeTheMeanDepthOfTheCellsSharingThem()
    {
        var map = Map("Water", layer: false);
        var water = Water(map, baked: true);
        Assert.True(water.IsDepthBaked);
        water.CreateAllTiles();
        var mesh = MeshUnder(map, "WaterTile");
        // Ten water cells, each a quad of its own with four vertices and six indices. Corners are
        // not shared between cells, even where they meet.
        Assert.Equal(10 * 4, mesh.Vertices.Length);
        Assert.Equal(10 * 6, mesh.Triangles.Length);

        // Keys are listed top row first: "..12" gives (2, 2) and (3, 2), then "0123" gives (0, 1) to (3, 1).
        int n = water.m_TileKeys.IndexOf(new Vector3Int(1, 1));
        // The vertices run bottom, left, top, right, and the quad is cut into the triangles 0-1-3
        // and 1-2-3.
        Assert.Equal([4 * n, 4 * n + 1, 4 * n + 3, 4 * n + 1, 4 * n + 2, 4 * n + 3], mesh.Triangles.Skip(6 * n).Take(6));
        // Its centre: grid (1, 2) plus ((1 − 1) · 1.5, (1 + 1 + 1) · 0.75); then the diamond's corners.
        var c = new Vector3(1f, 2f + 2.25f, 0f);
        Assert.Equal([c + new Vector3(0, -0.75f, 0), c + new Vector3(-1.5f, 0, 0), c + new Vector3(0, 0.75f, 0), c + new Vector3(1.5f, 0, 0)],
            mesh.Vertices.Skip(4 * n).Take(4));

        // Raw distance 1 of 4 from 0.9 to 0.4: 0.775. Bottom corner: (0, 1), (0, 0), (1, 0) all at 0 → 0.9.
        // Left corner: (0, 2) and (1, 2) are land → its own 0.775. Top corner: (1, 2) is land → 0.775.
        // Right corner: (1, 0), (2, 0), (2, 1) at 0, 1, 2 → (0.9 + 0.775 + 0.65) / 3.
        Near(0.775f, water.GetWaterDepth(n));
        float[] expected = [0.9f, 0.775f, 0.775f, (0.9f + 0.775f + 0.65f) / 3f];
        for (int k = 0; k < 4; k++)
        {
            var color = mesh.Colors[4 * n + k];
            Assert.Equal((0.55f, 0.25f, 0.5f), (color.R, color.G, color.B));
            Near(expected[k], color.A);
        }
        // Cell (0, 2) is land, which is reported as -1. Cell (3, 1) has distance 3, so its depth
        // is 0.9 − 0.5 · 3 / 4 = 0.525.
        Assert.Equal(-1f, water.GetWaterDepth(new Vector3Int(0, 2)));
        Near(0.525f, water.GetWaterDepth(new Vector3Int(3, 1)));
        // A distance past the maximum stays at the deep end.
        water.MaxDistance = 2;
        // Emptied so that the depth is worked out again with the new maximum. Distance 3 over 2 is
        // held at 1, which gives 0.4.
        water.m_DepthDict.Clear();
        Near(0.4f, water.GetWaterDepth(new Vector3Int(3, 1)));
    }

    [Fact]
    public void UnbakedWaterFallsOffWithDistanceFromTheOrigin()
    {
        var map = Map("Water", layer: false);
        var water = Water(map, baked: false);
        Assert.False(water.IsDepthBaked);
        // lerp(1, 0.4, (|3| + |2|) / 40) = 1 − 0.6 · 0.125.
        Near(0.925f, water.GetWaterDepth(new Vector3Int(3, 2)));
        // |−30| + |25| = 55 is past 40, so the ratio is held at 1 and the depth stays at 0.4.
        Near(0.4f, water.GetWaterDepth(new Vector3Int(-30, 25)));
        water.CreateAllTiles();
        var mesh = MeshUnder(map, "WaterTile");
        int n = water.m_TileKeys.IndexOf(new Vector3Int(3, 2));
        // Without baked depths the corners are not averaged with the neighbours: all four take the
        // depth of their own cell.
        Assert.All(mesh.Colors.Skip(4 * n).Take(4), color => Near(0.925f, color.A));
        // A second build replaces the mesh object instead of stacking another.
        water.CreateAllTiles();
        // One frame runs before the count, so that an object whose destruction waits for the end
        // of a frame is gone by then.
        m_Host.Step();
        Assert.Equal(1, map.Transform.ChildCount);
    }

    // Pattern indices of sand cells in hex; '.' is no sand. The last line is y = 0 (cells from (-1, 2)).
    private const string Shore = @"
        f6a
        3c9
        .1.";

    [Fact]
    public void FoamFollowsTheShorePatternsInScanOrder()
    {
        var sand = Map("Sand");
        var foam = Map("Foam", layer: false);
        // Sixteen sprites give each hex digit one of its own; a pattern past the end of the list
        // would throw when its tile is set. Chance 0 keeps random variants out.
        var tile = new SurfaceTile { m_Sprites = [.. Enumerable.Range(0, 16).Select(i => Sprite("s" + i))], m_RandomChance = 0f };
        var origin = new Vector3Int(-1, 2);
        AsciiMap.ForEach(AsciiMap.Lines(Shore), (x, y, c) =>
        {
            if (c == '.') return;
            // The text map starts at (0, 0), so its bottom line lands on y = 2 and its left column
            // on x = -1.
            var cell = origin + new Vector3Int(x, y);
            SurfaceLayer.SetPatternIndex(sand, cell, Convert.ToInt32(c.ToString(), 16));
            sand.SetTile(cell, tile);
        });
        var mgr = new SceneObject("FoamMgr").AddComponent<FoamTileMgr>();
        mgr.m_SandTilemap = sand;
        mgr.m_FoamTilemap = foam;
        mgr.CreateAllTiles();
        var mesh = MeshUnder(foam, "FoamTile");
        // The foam's sorting order is a fixed 50, whatever the number of cells.
        Assert.Equal(50, foam.Transform.Find("FoamTile")!.SceneObject.GetComponent<MeshRenderer>()!.SortingOrder);

        // x outer, y inner over the sand's bounds from (-1, 2): (-1, 3) = 3, (-1, 4) = f skipped;
        // (0, 2) = 1, (0, 3) = c, (0, 4) = 6 skipped; (1, 3) = 9 skipped, (1, 4) = a.
        int[] patterns = [3, 1, 12, 10];
        Assert.Equal(patterns.Length * 4, mesh.Vertices.Length);
        for (int k = 0; k < patterns.Length; k++)
        {
            int p = patterns[k];
            // The pattern picks one cell of a 4 x 4 sheet, the remainder giving the column and the
            // whole quotient the row. Pattern 12 gives u = 0 and v = 0.75; pattern 10 gives 0.5
            // and 0.5. The division must stay an integer one, or v would fall between rows.
            float u = p % 4 * 0.25f, v = p / 4 * 0.25f;
            Assert.Equal([new Vector2(u, v), new Vector2(u, v + 0.25f), new Vector2(u + 0.25f, v + 0.25f), new Vector2(u + 0.25f, v)],
                mesh.Uv.Skip(4 * k).Take(4));
            // The colours alternate with the quad's place among those built, not with its pattern
            // or its cell, so a skipped cell does not disturb the alternation. The first two
            // vertices carry the low colour and the last two the high one.
            var (low, high) = k % 2 == 0
                ? (new PColor(0.75f, 0.75f, 0.75f, 1f), new PColor(0.75f, 0.25f, 0.25f, 1f))
                : (new PColor(0.55f, 0.25f, 0.25f, 1f), new PColor(0.55f, 0.75f, 0.75f, 1f));
            Assert.Equal([low, low, high, high], mesh.Colors.Skip(4 * k).Take(4));
        }
    }
}
