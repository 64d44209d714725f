/*
 * Checks how Engine turns asset paths into pools, bundles and loaded assets, using bundles packed
 * by SampleContent. Pool tests spawn and recycle through Engine and then look the pool up in
 * PoolManager by its name. Actor tests pass a table row id, from which Engine derives the bundle,
 * and collect what the callback receives while the content's host steps frames. Pools and the
 * actor table are static, so they are cleared before and after each test, ahead of the content
 * that owns the host.
 */
using Orvex.Client.Tests.Content;
using Platform;

namespace Orvex.Client.Tests.World.Presentation;

/// <summary>The engine facade over a packed content set: pools named by template paths, loads by asset paths, 3D actor models.</summary>
[Collection("Statics")]
public sealed class EngineFacadeTests : IDisposable
{
    /// <summary>
    /// Both hero bundles hold an asset called hero07, and only the object name inside tells which
    /// one was loaded. Rows 1 and 2 share one template path and differ in m_ResourceID, so that
    /// field alone decides between them. Row 3 has a path with no bundle segment.
    /// </summary>
    private readonly SampleContent m_Content = new(
        "bundles/actor/bundle.json={}",
        """bundles/actor/Actor2D.prefab={"name":"Actor2D"}""",
        "bundles/hero/bundle.json={}",
        """bundles/hero/hero07.prefab={"name":"PlainHero"}""",
        "bundles/hero_07/bundle.json={}",
        """bundles/hero_07/hero07.prefab={"name":"TarvikHero"}""",
        """
        bundles/datatable/Actor3DDataTable.asset={"type":"Actor3DDataTable","fields":{"m_DataArray":[
        {"m_ID":1,"m_ResourceID":"tarvik_hero","m_TemplatePath":"Hero/models/hero07.prefab"},
        {"m_ID":2,"m_ResourceID":"hero","m_TemplatePath":"Hero/models/hero07.prefab"},
        {"m_ID":3,"m_ResourceID":"hero","m_TemplatePath":"nobundle.prefab"}]}}
        """);

    public EngineFacadeTests()
    {
        PoolManager.Instance.Shutdown();
        TGameData<Actor3DData>.Unload();
    }

    public void Dispose()
    {
        PoolManager.Instance.Shutdown();
        TGameData<Actor3DData>.Unload();
        m_Content.Dispose();
    }

    [Fact]
    public void APoolIsNamedByThePathWithoutExtensionAndMadeOnce()
    {
        // The constant and the literal path further down must lead to the same pool,
        // "Actor/Actor2D", or the second request would build a new object instead of reusing the
        // first.
        var first = Engine.GetFromPool(AssetConstants.s_Actor2DTemplate);
        var pool = PoolManager.Instance.GetTemplatePool("Actor/Actor2D")!;
        Assert.Equal("Actor2D", first.Name.Replace("(Clone)", ""));
        Engine.RecyleToPool(first);
        Assert.Equal(1, pool.CacheCount);

        var second = Engine.GetFromPool("Actor/Actor2D.prefab");
        Assert.Same(first, second);
        Assert.Same(pool, PoolManager.Instance.GetTemplatePool("Actor/Actor2D"));
        // A recycled object comes back detached from wherever it was parked and active again.
        Assert.Null(second.Transform.Parent);
        Assert.True(second.ActiveSelf);
    }

    [Fact]
    public void PoolsTakeTheFirstSegmentAsBundleWhereLoadsTakeTheLast()
    {
        // "actor/npc/Actor2D": the pool looks for "npc/Actor2D" in "actor", which has no such template.
        var e = Assert.Throws<InvalidOperationException>(() => Engine.GetFromPool("actor/npc/Actor2D.prefab"));
        Assert.Equal("PoolItem Name : actor/npc/Actor2D is not return a gameObject", e.Message);
        // The pool is registered before its template is looked up, so it remains under its name
        // after the failed spawn.
        Assert.NotNull(PoolManager.Instance.GetTemplatePool("actor/npc/Actor2D"));
        // The load finds "title" in "ui/main".
        Assert.Equal("main title", Engine.LoadAsset<TextAsset>("ui/main/title.txt")!.Text);
        Assert.Equal("main title", ((TextAsset)Engine.LoadAsset("ui/main/title.txt", typeof(TextAsset))!).Text);
    }

    [Theory]
    [InlineData("Actor2D.prefab")]
    [InlineData("")]
    [InlineData("actor.v2/Actor2D")] // the extension is cut at the last dot of the whole path, leaving "actor"
    public void PathsWithoutABundleAreRefused(string path)
    {
        // A path needs a slash left after the extension is cut, since the part before it names the
        // bundle. "Actor2D" and "actor" have none, and both the pool and the load entry point
        // refuse them with the same exception.
        Assert.Throws<ArgumentException>(() => Engine.GetFromPool(path));
        Assert.Throws<ArgumentException>(() => Engine.LoadAsset<TextAsset>(path));
    }

    [Fact]
    public void RecyclingAnUntaggedObjectDestroysIt()
    {
        var loose = new SceneObject("loose");
        // No pool made this object, so there is none to take it back. A null is accepted and
        // ignored.
        Engine.RecyleToPool(loose);
        Engine.RecyleToPool(null);
        // The destroyed object is checked only after a frame, which gives the destruction time to
        // take effect.
        m_Content.Host.Step();
        Assert.False(PlatformObject.Exists(loose));
    }

    [Theory]
    [InlineData(1, "TarvikHero")]
    [InlineData(2, "PlainHero")]
    public void A3DActorModelComesFromItsBundleAndTarvikModelsFromTheNumberedOne(int row, string model)
    {
        var calls = new List<(string? Name, int Version)>();
        // The last argument returns unchanged with the model, so a caller can tell which request
        // an answer belongs to.
        Engine.LoadActor3D(row, (go, version) => calls.Add((go?.Name, version)), 42);
        // The first load has to bring in the bundle over several frames, so the host runs until
        // the callback arrives, for 10 s at most.
        Assert.True(m_Content.Host.RunUntil(() => calls.Count > 0, TimeSpan.FromSeconds(10)));
        // Two extra frames would reveal a second callback for the same request.
        m_Content.Host.Step(2);
        Assert.Equal([(model, 42)], calls);

        // With its bundle loaded the model arrives before the call returns.
        calls.Clear();
        Engine.LoadActor3D(row, (go, version) => calls.Add((go?.Name, version)), 43);
        Assert.Equal([(model, 43)], calls);
    }

    [Fact]
    public void AMissingRowLoadsNothingAndAPathWithoutBundleIsRefused()
    {
        bool called = false;
        // The table has no row 9. The callback is not called at all, not even with null, so a
        // caller cannot wait for an answer here.
        Engine.LoadActor3D(9, (_, _) => called = true, 0);
        m_Content.Host.Step(3);
        Assert.False(called);
        // The refusal comes out of the call itself rather than from a later frame, so the caller
        // can catch it.
        Assert.Throws<ArgumentException>(() => Engine.LoadActor3D(3, (_, _) => called = true, 0));
    }

    [Fact]
    public void TheLoadRoutineCannotBeRestarted()
    {
        // The routine is never advanced, so its null callback is not reached. As Reset throws,
        // repeating a load takes a new routine.
        var routine = Engine.DoAsyncLoad(ResourceManager.Instance.LoadResourceAsync("actor", "Actor2D", typeof(SceneObject)), null, 0);
        Assert.Throws<NotSupportedException>(routine.Reset);
    }

    [Fact]
    public void TheConstantsNameTheGamesLayersAndShaderProperties()
    {
        Assert.Equal((0, ProjectLayers.Tarvik, ProjectLayers.Terrain, ProjectLayers.UI3D, ProjectLayers.Loading),
            (LayerConstants.s_DefaultLayer, LayerConstants.s_TarvikLayer, LayerConstants.s_TerrainLayer, LayerConstants.s_UI3DLayer, LayerConstants.s_LoadingLayer));
        // One property is checked from id to name and the other from name to id, so the constants
        // must agree with the shader registry in both directions.
        Assert.Equal("_ZOffset", Platform.Rendering.Shader.PropertyName(ShaderConstants.s_ActorZOffset));
        Assert.Equal(ShaderConstants.s_ActorColorID, Platform.Rendering.Shader.PropertyId("_Color"));
        Assert.Equal("", Platform.Rendering.Shader.PropertyName(-5));
    }
}
