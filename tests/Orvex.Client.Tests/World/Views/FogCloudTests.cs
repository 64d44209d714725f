/*
 * Covers a small fog map with clouds, reveals squares and follows the clouds back to where they
 * came from. The constructor builds an isometric grid and sets static hooks that hand out and take
 * back objects through a simple stack, recording each path asked for. A test marks the fog
 * changed, calls Calc and then CreateCloud, and repeats that order after each reveal; stepping the
 * host then runs the fade. Hooks, random generator and table data are static, so Dispose puts them
 * back for the next test.
 */
using System.Numerics;
using Orvex.Client.Tests.Content;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;
using PColor = Platform.Color;

namespace Orvex.Client.Tests.World.Views;

/// <summary>Fog clouds on an isometric tile map: pooled objects under "Clouds", fading out over a second.</summary>
[Collection("Statics")]
public sealed class FogCloudTests : IDisposable
{
    // Style 0 has pairs and singles; style 5 only triples.
    private readonly SampleContent m_Content = new("""
        bundles/datatable/CloudDataNewTable.asset={"type":"CloudDataNewTable","fields":{"m_DataArray":[
        {"m_ID":2,"m_Size":1,"m_Index":0,"m_TemplatePaths":["clouds/small"]},
        {"m_ID":3,"m_Size":3,"m_Index":5,"m_TemplatePaths":["clouds/huge"]},
        {"m_ID":1,"m_Size":2,"m_Index":0,"m_TemplatePaths":["clouds/big"]}]}}
        """);
    /// <summary>
    /// The content owns the host, so disposing m_Content is enough.
    /// </summary>
    private HeadlessHost m_Host => m_Content.Host;
    /// <summary>
    /// Clouds given back wait here and are handed out again before a new one is made.
    /// </summary>
    private readonly Stack<SceneObject> m_Pool = new();
    private readonly List<string> m_Taken = [];
    private int m_Made;
    private readonly TileMap m_Map;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the generator from before
    /// the seed is set.
    /// </summary>
    private readonly Random m_SavedRandom = RandomUtil.random;

    public FogCloudTests()
    {
        RandomUtil.Seed = 5;
        // At 0.25 s a frame the one-second fade takes four frames.
        m_Content.Host.FrameTime = 0.25f;
        // Drops rows an earlier test may have loaded, so the table is read from this class's
        // content.
        TGameData<CloudDataNew>.Unload();
        var grid = new SceneObject("Grid").AddComponent<CellGrid>();
        grid.Layout = CellLayout.Isometric;
        grid.CellSize = new Vector3(1f, 0.5f, 0f);
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(grid.Transform, false);
        // The offset of -2 makes grid and world positions differ, so a mix-up of the two would
        // fail the position checks.
        ground.Transform.LocalPosition = new Vector3(0, -2, 0);
        m_Map = ground.AddComponent<TileMap>();
        new SceneObject("Clouds").Transform.SetParent(ground.Transform, false);

        MapHooks.GetFromPool = path =>
        {
            // Recorded before the pool is tried, so reused clouds count as taken too.
            m_Taken.Add(path);
            if (!m_Pool.TryPop(out var cloud))
            {
                cloud = new SceneObject("cloud" + m_Made++);
                cloud.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(4, 4), 4f);
            }
            // A cloud from the stack was switched off when it was given back.
            cloud.SetActive(true);
            return cloud;
        };
        MapHooks.RecyleToPool = cloud =>
        {
            cloud.SetActive(false);
            m_Pool.Push(cloud);
        };
    }

    public void Dispose()
    {
        MapHooks.GetFromPool = null;
        MapHooks.RecyleToPool = null;
        RandomUtil.random = m_SavedRandom;
        TGameData<CloudDataNew>.Unload();
        m_Content.Dispose();
    }

    [Fact]
    public void CloudsSitOverTheirSquaresAndFadeBackIntoThePoolWhenRevealed()
    {
        // A 3 x 2 fog: one pair cloud over x 0..1 and two singles in the column x = 2.
        var fog = new MapWay(0, 2, 0, 1) { changed = true };
        fog.Calc();
        fog.CreateCloud(m_Map);
        // The pair covers 2 x 2 cells and the singles one each: 4 + 1 + 1 fills all six cells of
        // the 3 x 2 fog.
        Assert.Equal(["clouds/big", "clouds/small", "clouds/small"], m_Taken);
        var clouds = m_Map.Transform.Find("Clouds")!;
        Assert.Equal(3, clouds.ChildCount);
        var big = fog.cloudBlocks[0].go!;
        Assert.Same(clouds, big.Transform.Parent);
        // The middle of cells (0..1, 0..1) is grid position (1, 1): (0, 0.5) in the grid, (0, -1.5) in the world.
        var at = big.Transform.Position;
        // The cloud may stand up to 0.2 off the middle and be scaled by up to a tenth, so ranges
        // are checked instead of exact values.
        Assert.InRange(at.X, -0.2f, 0.2f);
        Assert.InRange(at.Y, -1.5f - 0.2f, -1.5f + 0.2f);
        Assert.InRange(big.Transform.LocalScale.X, 0.9f, 1.1f);

        // Reveal (2, 1): only the single over it fades; after a second it is white again and back in the pool.
        fog.AddDisplayBlock(2, 1);
        fog.changed = true;
        fog.Calc();
        // The object is fetched before CreateCloud, which drops the revealed block from
        // cloudBlocks.
        var single = fog.cloudBlocks.Single(b => b.xMin == 2 && b.yMin == 1).go!;
        fog.CreateCloud(m_Map);
        Assert.Equal(2, fog.cloudBlocks.Count);
        Assert.Equal(3, m_Taken.Count); // nothing of the square was left to cover again
        // Two frames are 0.5 s, half way through the fade, so the alpha lies strictly between 0
        // and 1.
        m_Host.Step(2);
        var fading = single.GetComponent<SpriteRenderer>()!;
        Assert.InRange(fading.Color.A, 0.01f, 0.99f);
        Assert.Equal(1f, big.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Empty(m_Pool);
        // Five frames in all make 1.25 s, past the end of the fade.
        m_Host.Step(3);
        // The colour must be whole again, or the next user of the pooled cloud would get a
        // transparent one.
        Assert.Equal(PColor.White, fading.Color);
        Assert.Same(single, Assert.Single(m_Pool));

        // Style 5 has only triples, which fit nowhere here; style 3 has no rows at all.
        var other = new MapWay(0, 2, 0, 1) { changed = true };
        other.Calc();
        // A triple needs 3 x 3 cells and this fog is only two high.
        other.CreateCloud(m_Map, 5);
        Assert.Empty(other.cloudBlocks);
        other.Reset();
        other.Calc();
        other.CreateCloud(m_Map, 3);
        Assert.Empty(other.cloudBlocks);
    }

    [Fact]
    public void WithoutHooksTheCloudsComeFromAndGoBackToTheGamesPools()
    {
        // With both hooks null, CreateCloud takes its objects from PoolManager, under the template
        // path as pool name.
        MapHooks.GetFromPool = null;
        MapHooks.RecyleToPool = null;
        var pools = PoolManager.Instance;
        try
        {
            var template = new SceneObject("small");
            template.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(4, 4), 4f);
            pools.CreateTemplatePool("clouds/small", template);
            // The bounds include both ends, so four zeros make a fog of one cell.
            var fog = new MapWay(0, 0, 0, 0) { changed = true };
            fog.Calc();
            fog.CreateCloud(m_Map);
            var cloud = fog.cloudBlocks[0].go!;
            Assert.Equal("clouds/small", cloud.GetComponent<PoolComponent>()!.pool);

            fog.AddDisplayBlock(0, 0);
            fog.changed = true;
            fog.Calc();
            fog.CreateCloud(m_Map);
            m_Host.Step(5);
            Assert.Equal(1, pools.GetTemplatePool("clouds/small")!.CacheCount);
        }
        finally
        {
            // The pool manager is a shared instance, so it is emptied even when an assertion
            // fails.
            pools.Shutdown();
        }
    }

    [Fact]
    public void WithoutACloudsChildTheCloudsStandAtTheSceneRoot()
    {
        // Destroyed at once, so that the child is already gone when CreateCloud looks for a
        // parent.
        PlatformObject.DestroyImmediate(m_Map.Transform.Find("Clouds")!.SceneObject);
        var fog = new MapWay(0, 0, 0, 0) { changed = true };
        fog.Calc();
        fog.CreateCloud(m_Map);
        Assert.Null(fog.cloudBlocks[0].go!.Transform.Parent);
    }
}
