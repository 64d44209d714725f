/*
 * Tests the static data tables: indexing rows by id, loading and reloading, lookups that miss, and
 * the lookups built into single row types. A table is held in statics per row type and is read
 * from the sample content on first use or by an explicit Load. Each test therefore starts and ends
 * with an unload, and error messages are collected from the log event so that a miss can be
 * checked by its text.
 */
using System.Numerics;
using Orvex.Client.Tests.Content;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.World.DataTables;

[Collection("Statics")]
public sealed class DataTableTests : IDisposable
{
    /// <summary>
    /// Id 1 appears twice, with a further row behind it, to show where a load stops.
    /// </summary>
    private readonly SampleContent m_Content = new(
        """
        bundles/datatable/SkeletalEffectDataTable.asset={"type":"SkeletalEffectDataTable","fields":{"m_DataArray":[
        {"m_ID":1,"m_AnimationName":"boom","m_Loop":true},{"m_ID":2},{"m_ID":1},{"m_ID":3}]}}
        """);
    private readonly List<string> m_Errors = [];

    public DataTableTests()
    {
        // The sample content already exists here, because field initialisers run before the
        // constructor body. Unloading before subscribing keeps messages from this step out of
        // m_Errors.
        Unload();
        App.LogMessageReceivedThreaded += OnLog;
    }

    private void OnLog(string message, string stack, LogKind kind)
    {
        // The event can be raised on other threads, hence the lock around the list.
        if (kind == LogKind.Error) lock (m_Errors) m_Errors.Add(message);
    }

    /// <summary>
    /// Each closed generic type has statics of its own, so every table used by a test has to be
    /// named here; one left out would carry its rows into the next test.
    /// </summary>
    private static void Unload()
    {
        TGameData<CloudData>.Unload();
        TGameData<EffectData>.Unload();
        TGameData<NPCData>.Unload();
        TGameData<TileMaskData>.Unload();
        TGameData<SkeletalEffectData>.Unload();
        TGameData<Actor2DData>.Unload();
        ClientCommonData.Unload();
        TMPStyleDataTable.Unload();
    }

    public void Dispose()
    {
        // Runs in reverse of the setup: stop listening, drop the loaded tables, and remove the
        // content they were read from last.
        App.LogMessageReceivedThreaded -= OnLog;
        Unload();
        m_Content.Dispose();
    }

    [Fact]
    public void RowsAreIndexedByIdAndCloudTablesSortLargestFirst()
    {
        var sizes = new List<int>();
        TGameData<CloudData>.Foreach(row => sizes.Add(row.Size));
        Assert.Equal([3, 2, 1], sizes);
        // The keys are sorted for the comparison because a dictionary promises no order; the
        // largest-first order is that of Foreach.
        Assert.Equal([1, 2, 3], TGameData<CloudData>.GetDict().Keys.Order());
        Assert.True(TGameData<CloudData>.HasData(3));
        // Row 3 picks among several templates at random. The fixed seed makes the 40 draws
        // repeatable, and together they must show both paths.
        RandomUtil.Seed = 4;
        var paths = Enumerable.Range(0, 40).Select(_ => TGameData<CloudData>.GetData(3)!.GetTemplatePath()).ToHashSet();
        Assert.Equal(["Cloud/huge.prefab", "Cloud/large.prefab"], paths.Order());
        Assert.Equal("Effect/boom.prefab", TGameData<EffectData>.GetData(7)!.TemplatePath);
        Assert.Equal("Cloud/small.prefab", TGameData<CloudData>.GetData(1)!.GetTemplatePath());
    }

    [Fact]
    public void AMissingIdIsLoggedOnEveryAsk()
    {
        Assert.Null(TGameData<CloudData>.GetData(9));
        Assert.Null(TGameData<CloudData>.GetData(9));
        // HasData stays silent on a miss, so the two messages come from the two GetData calls.
        Assert.False(TGameData<CloudData>.HasData(9));
        Assert.Equal(["[CloudData] 找不到配置ID: 9.", "[CloudData] 找不到配置ID: 9."], m_Errors);
    }

    [Fact]
    public void AReloadBuildsANewIndexAndRowsHandedOutStayValid()
    {
        var row = TGameData<EffectData>.GetData(7)!;
        var dict = TGameData<EffectData>.GetDict();
        // Without the force flag a loaded table keeps its index; with it a new dictionary is
        // built, while the row fetched earlier can still be read.
        TGameData<EffectData>.Load(false);
        Assert.Same(dict, TGameData<EffectData>.GetDict());
        TGameData<EffectData>.Load(true);
        Assert.NotSame(dict, TGameData<EffectData>.GetDict());
        Assert.Equal("Effect/boom.prefab", row.TemplatePath);
    }

    [Fact]
    public void AMissingTableFailsItsLoadAndThenAnswersEveryIdAsMissing()
    {
        Assert.Throws<InvalidOperationException>(() => TGameData<Actor2DData>.Load(false));
        // After the failed load a lookup no longer throws: it returns null and logs the id.
        Assert.Null(TGameData<Actor2DData>.GetData(1));
        Assert.Contains("[Actor2DData] 找不到配置ID: 1.", m_Errors);
    }

    [Fact]
    public void ARepeatedIdEndsTheLoadAtThatRow()
    {
        Assert.Throws<InvalidOperationException>(() => TGameData<SkeletalEffectData>.Load(false));
        var dict = TGameData<SkeletalEffectData>.GetDict();
        // Rows 1 and 2 went in before the repeated 1 stopped the load, so 3 is absent and the
        // first row 1 keeps its values.
        Assert.Equal([1, 2], dict.Keys.Order());
        var boom = dict[1];
        // The row sets just the name and the loop flag; the other numbers are the defaults of the
        // row type.
        Assert.Equal(("boom", true, 1f, 0f, 100, 1f), (boom.AnimationName, boom.Loop, boom.Duration, boom.Delay, boom.SortingOrder, boom.ScaleFactor));
    }

    [Fact]
    public void NpcFacesAreFoundByTheirKeyInLowerCase()
    {
        var npc = TGameData<NPCData>.GetData(5)!;
        Assert.Equal(new Vector2(200, 100), npc.GetFaceSize("SMILE"));
        Assert.Equal("Face/sad.png", npc.GetFacePath("Sad"));
        Assert.Empty(m_Errors);
        // An unknown face falls back to the smile picture and to a size of 300 by 300, and each of
        // the two calls logs the key in lower case.
        Assert.Equal("Face/smile.png", npc.GetFacePath("Angry"));
        Assert.Equal(new Vector2(300, 300), npc.GetFaceSize("angry"));
        Assert.Equal(["[NPCData] 找不到立绘: angry", "[NPCData] 找不到立绘: angry"], m_Errors);
        Assert.Equal("", TGameData<NPCData>.GetData(6)!.GetFacePath("smile"));
    }

    /// <summary>
    /// The columns meet at x = 0.5, which already belongs to the clear one. Positions outside are
    /// clamped to the nearest edge: if they wrapped, 5 would land on 0 and count as covered.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.49f, 0.9f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(5f, 5f, false)]
    [InlineData(-3f, -3f, true)]
    public void TileMasksReadTheAlphaOfTheirTexture(float x, float y, bool covered)
    {
        // The mask's left column is opaque and its right column clear.
        var mask = TGameData<TileMaskData>.GetData(1)!;
        Assert.NotNull(mask.MaskTex);
        Assert.Equal(covered, mask.HasValue(x, y));
        // A row without a texture covers nothing.
        Assert.False(new TileMaskData().HasValue(0, 0));
    }

    [Fact]
    public void TheCommonSettingsAndTheTextStylesLoadOnce()
    {
        var common = ClientCommonData.Instance;
        Assert.Same(common, ClientCommonData.Instance);
        Assert.Equal("你好", common.GetConfig("greeting"));
        Assert.Equal("", common.GetConfig("absent"));
        Assert.True(common.EnableFoam);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(45, -45, -5)), (common.RTCameraPosition, common.RTCameraRotation));
        Assert.Equal("通用配置", ((ITable)common).Name);

        var styles = TMPStyleDataTable.Instance;
        Assert.Equal(Color.FromBytes(255, 215, 0, 255), styles.GetColor("gold")!.color);
        // Style names are matched with their case, unlike the NPC faces.
        Assert.Null(styles.GetColor("Gold"));
        var soft = styles.GetShadow("soft")!;
        Assert.Equal((UIShadowStyle.Shadow, new Vector2(1, -1), UIShadowStyle.Outline), (soft.style, soft.distance, soft.styles[0].style));
        Assert.Equal(Color.Red, styles.GetColorGradient("sunset")!.TopLeft);
        Assert.Null(styles.GetColorGradient("dawn"));
        Assert.Equal([12f, 24f], styles.SizeStyles);
        // Absent settings, colours and gradients are answered without an error message.
        Assert.Empty(m_Errors);
    }

    [Fact]
    public void AssetPathsNameTheirBundle()
    {
        Assert.NotNull(Engine.LoadAsset("datatable/CloudDataTable.asset", typeof(CloudDataTable)));
        // The folder in front of the file name is what selects the bundle, so a bare file name is
        // rejected.
        Assert.Throws<ArgumentException>(() => Engine.LoadAsset("CloudDataTable.asset", typeof(CloudDataTable)));
        Assert.Equal(typeof(NPCDataTable), Engine.GetType("NPCDataTable"));
        Assert.Null(Engine.GetType("NoSuchTable"));
    }
}
