using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;

namespace Orvex.Bench;

/// <summary>
/// The fog cover of a 128 x 128 map under clouds of sizes 3, 2 and 1: a ragged start region at one corner,
/// the rest fog, and twenty walled 3 x 3 pockets whose 5 x 5 walls open one at a time. With
/// <see cref="Objects"/> the clouds are pooled sprite objects placed on an isometric tile map and faded
/// out by the tile map's placer, as the game has them; without, the cover alone places nothing.
/// </summary>
public class FogCoverBench
{
    private sealed class Row : CloudDataNew
    {
        public Row(int id, int size, string path)
        {
            m_ID = id;
            m_Size = size;
            m_TemplatePaths.Add(path);
        }
    }

    private sealed class Table : IDataTable<CloudDataNew>
    {
        private readonly List<CloudDataNew> m_Rows = [new Row(3, 3, "bench/cloud3.prefab"), new Row(2, 2, "bench/cloud2.prefab"), new Row(1, 1, "bench/cloud1.prefab")];

        public List<CloudDataNew> GetDataArray() => m_Rows;

        public void OnLoaded() { }
    }

    /// <summary>Rows of the same sizes without objects.</summary>
    private sealed class Bare : IFogCloudPlacer
    {
        public void GetRowSizes(int index, List<int> sizes)
        {
            sizes.Add(3);
            sizes.Add(2);
            sizes.Add(1);
        }

        public SceneObject? Place(int row, Vector3 centre, Vector2 offset, float scale) => null;

        public void Dissolve(SceneObject? cloud) { }
    }

    private HeadlessHost? m_Host;
    private readonly Bare m_Bare = new();
    private readonly Orvex.Pool.PoolManager m_Pools = new();
    private TileMap? m_Fog;
    private MapWay? m_Map;
    private int m_Pocket;
    private const int c_Pockets = 20;

    [Params(false, true)]
    public bool Objects;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var grid = new SceneObject("grid").AddComponent<CellGrid>();
        grid.Layout = CellLayout.Isometric;
        grid.CellSize = new Vector3(1f, 0.5f, 0f);
        var fog = new SceneObject("fog");
        fog.Transform.SetParent(grid.Transform, false);
        m_Fog = fog.AddComponent<TileMap>();
        new SceneObject("Clouds").Transform.SetParent(fog.Transform, false);

        TGameData<CloudDataNew>.s_DataTable = new Table();
        TGameData<CloudDataNew>.s_DataDict = [];
        var sprite = Sprite.Create(new Texture2D(8, 8), 8f);
        foreach (var name in new[] { "cloud3", "cloud2", "cloud1" })
        {
            var template = new SceneObject(name);
            template.AddComponent<SpriteRenderer>().Sprite = sprite;
            m_Pools.CreateTemplatePool("bench/" + name + ".prefab", template).Limit = 20000;
        }
        // Pools named by the rows' template paths, so the hook builds no name.
        MapHooks.GetFromPool = m_Pools.Spawn;
        MapHooks.RecyleToPool = m_Pools.Despawn;
        Recover();
        // Warm the pools, the tweens and the free blocks: one full cover with its pockets opened, given back.
        Cover();
        for (int k = 0; k < c_Pockets; k++) OpenNextPocket();
        Recover();
    }

    private void Cover()
    {
        if (Objects) m_Map!.CreateCloud(m_Fog!);
        else m_Map!.CreateCloud(m_Bare, 0);
    }

    // Pocket k: a wall ring of 5 x 5 at (50 + 7 (k % 10), 60 + 10 (k / 10)) around a 3 x 3 interior; it
    // opens when a start point is added at its centre.
    private static (int X, int Y) Pocket(int k) => (50 + 7 * (k % 10), 60 + 10 * (k / 10));
    private static MapWay Build()
    {
        var map = new MapWay(0, 127, 0, 127);
        for (int x = 0; x < 40; x++)
            for (int y = 0; y < 40; y++)
                if (x + y == 40 || (x == 39 && y < 40) || (y == 39 && x < 40)) map.AddBlock(x, y);
        for (int k = 0; k < c_Pockets; k++)
        {
            var (x0, y0) = Pocket(k);
            for (int x = x0; x < x0 + 5; x++)
                for (int y = y0; y < y0 + 5; y++)
                    if (x == x0 || x == x0 + 4 || y == y0 || y == y0 + 4) map.AddBlock(x, y);
        }
        map.AddStartPoint(5, 5);
        map.Calc();
        return map;
    }

    // Every cloud back in its pool (fades finished), and a fresh map with every pocket closed.
    private void Recover()
    {
        m_Host!.Step(70);
        if (m_Map is not null)
            foreach (var cloud in m_Map.cloudBlocks)
                if (cloud.go is not null) m_Pools.Despawn(cloud.go);
        m_Map?.Reset();
        m_Map = Build();
        m_Pocket = 0;
    }

    private void OpenNextPocket()
    {
        var (x0, y0) = Pocket(m_Pocket++);
        m_Map!.AddStartPoint(x0 + 2, y0 + 2);
        m_Map.Calc();
        Cover();
    }

    [IterationSetup(Target = nameof(FirstCover))]
    public void BeforeFirstCover() => Recover();

    /// <summary>The whole cover of the 128 x 128 fog, from nothing.</summary>
    [Benchmark]
    [InvocationCount(1)]
    [IterationCount(40)]
    public int FirstCover()
    {
        Cover();
        return m_Map!.cloudBlocks.Count;
    }

    [IterationSetup(Target = nameof(Reveal))]
    public void BeforeReveal()
    {
        // A second passes between reveals, as in play: the last one's fades end and their clouds go back to the pools.
        m_Host!.Step(70);
        if (m_Pocket == c_Pockets || !m_Map!.isCloudFullCreated)
        {
            Recover();
            Cover();
        }
        // The pocket's walls and interior leave the fog: 25 cells.
        var (x0, y0) = Pocket(m_Pocket++);
        m_Map!.AddStartPoint(x0 + 2, y0 + 2);
        m_Map.Calc();
    }

    /// <summary>One update after a 5 x 5 area was revealed: the clouds over it dissolve and their other cells are covered again.</summary>
    [Benchmark]
    [InvocationCount(1)]
    [IterationCount(200)]
    public int Reveal()
    {
        Cover();
        return m_Map!.cloudBlocks.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MapHooks.GetFromPool = null;
        MapHooks.RecyleToPool = null;
        TGameData<CloudDataNew>.Unload();
        m_Host?.Dispose();
    }
}
