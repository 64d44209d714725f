/*
 * Follows the clouds over locked areas of a merge board from creation to unlocking. The
 * constructor builds the grid and sets static hooks that supply clouds, take them back and record
 * effects; Board then adds three areas, gives each its cloud data and creates the clouds. The
 * tests unlock, animate, recolour or clear by slot number and compare the board's lists with what
 * the hooks recorded. An unlocked area stays under cloud until a check point is added and Calc
 * runs. Dispose restores the hooks, the slot maximum and the table.
 */
using System.Numerics;
using Orvex.Client.Tests.Content;
using Orvex.Client.Tests.Framework;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tilemaps;
using PColor = Platform.Color;

namespace Orvex.Client.Tests.World.Views;

/// <summary>The merge board's clouds over hooks like the presentation services': a pool, effects and area roots.</summary>
[Collection("Statics")]
public sealed class MergeCloudTests : IDisposable
{
    /// <summary>
    /// Ids 10 to 12 each have one template path, so a path tells which area a cloud was made for.
    /// The prefab is the root made for each area, and its "Main" child holds the clouds.
    /// </summary>
    private readonly SampleContent m_Content = new("""
        bundles/datatable/MergeCloudDataTable.asset={"type":"MergeCloudDataTable","fields":{"m_DataArray":[
        {"m_ID":10,"m_TemplatePaths":["clouds/merge10"]},{"m_ID":11,"m_TemplatePaths":["clouds/merge11"]},
        {"m_ID":12,"m_TemplatePaths":["clouds/merge12"]}]}}
        """,
        "bundles/maps/bundle.json={}",
        """bundles/maps/cloudroot.prefab={"name":"CloudRoot","children":[{"name":"Main"}]}""");
    private readonly Stack<SceneObject> m_Pool = new();
    private readonly List<(int Id, Vector3 At)> m_Effects = [];
    private readonly List<string> m_Paths = [];
    private readonly TileMap m_Map;
    private readonly SceneObject m_Parent = new("CloudParent");
    /// <summary>
    /// MaxAreaCount is static and one test changes it, so the value is kept for Dispose.
    /// </summary>
    private readonly int m_SavedMax = MergeMapWay.MaxAreaCount;

    public MergeCloudTests()
    {
        TGameData<MergeCloudData>.Unload();
        var grid = new SceneObject("Board").AddComponent<CellGrid>();
        grid.Layout = CellLayout.Isometric;
        grid.CellSize = new Vector3(1f, 0.5f, 0f);
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(grid.Transform, false);
        m_Map = ground.AddComponent<TileMap>();
        // Away from the origin, so that local and world positions under this parent differ by (5,
        // 5).
        m_Parent.Transform.Position = new Vector3(5, 5, 0);

        MapHooks.GetFromPool = path =>
        {
            // Each request is recorded in order, whether the cloud is new or reused.
            m_Paths.Add(path);
            if (m_Pool.TryPop(out var cloud))
            {
                cloud.SetActive(true);
                return cloud;
            }
            cloud = new SceneObject("cloud");
            // The sorting group sits on the cloud itself, the renderer and clip player on its
            // child, so the tests look for those two in the children.
            cloud.AddComponent<SortingGroup>();
            var look = new SceneObject("look");
            look.Transform.SetParent(cloud.Transform, false);
            look.AddComponent<SpriteRenderer>();
            var player = look.AddComponent<ClipPlayer>();
            // Only "idle" and "open" exist; "die" is deliberately not among the clips.
            player.AddClip(new AnimationClip("idle") { Length = 1f, IsLooping = true });
            player.AddClip(new AnimationClip("open") { Length = 0.5f });
            return cloud;
        };
        MapHooks.RecyleToPool = cloud =>
        {
            cloud.SetActive(false);
            m_Pool.Push(cloud);
        };
        MapHooks.PlaySkeletalEffect = (id, at) =>
        {
            // The call returns the number of effects so far, so the first one gets 1 rather than
            // 0.
            m_Effects.Add((id, at));
            return m_Effects.Count;
        };
    }

    public void Dispose()
    {
        MapHooks.GetFromPool = null;
        MapHooks.RecyleToPool = null;
        MapHooks.PlaySkeletalEffect = null;
        MergeMapWay.MaxAreaCount = m_SavedMax;
        TGameData<MergeCloudData>.Unload();
        m_Content.Dispose();
    }

    /// <summary>
    /// Packs cells as x * 1000 + y, column by column: Cells(2, 0, 2, 2) is 2000, 2001, 3000, 3001.
    /// </summary>
    private static int[] Cells(int x0, int y0, int w, int h) =>
        [.. Enumerable.Range(x0, w).SelectMany(x => Enumerable.Range(y0, h).Select(y => x * 1000 + y))];

    /// <summary>Three locked areas side by side on rows 0..1: a (x 0..1), b (x 2..3), c (x 4..5).</summary>
    private MergeMapWay Board()
    {
        var board = new MergeMapWay();
        for (int i = 0; i < 3; i++)
        {
            // Slots are handed out from 0, so i = 1 gives slot 1, columns 2 and 3 and cloud data
            // 11.
            int slot = board.AddArea(Cells(2 * i, 0, 2, 2));
            board.SetCloudData(slot, 10 + i);
        }
        // The cloud data must be set by now, because it decides which template path each area asks
        // for.
        board.CreateClouds(m_Map, "maps", "cloudroot", m_Parent);
        return board;
    }

    [Fact]
    public void EachLockedAreaGetsARootAndOnePooledCloudPerCell()
    {
        var board = Board();
        Assert.Equal(3, m_Parent.Transform.ChildCount);
        var root = m_Parent.Transform.GetChild(1).SceneObject;
        Assert.Equal("1", root.Name);
        // The root carries its slot number as text in a component as well as in its name.
        Assert.Equal("1", root.GetComponent<ObjectValue>()!.stringValue);
        Assert.Equal(m_Parent.Layer, root.Layer);
        // Area b spans cells 2..3 by 0..1: its middle is grid position (3, 1), (1, 1) in the world.
        Assert.Equal(new Vector3(1f, 1f, 0f), root.Transform.LocalPosition);
        var clouds = board.clouds[1]!;
        Assert.Equal(4, clouds.Count);
        Assert.All(clouds, c => Assert.Same(root.Transform.Find("Main"), c.Transform.Parent));
        // Clouds follow the order of the cells, so the last of the four is (3, 1). Its world
        // position is the cell's centre, unaffected by the parent's offset.
        Assert.Equal(m_Map.GetCellCenterWorld(new Vector3Int(3, 1)), clouds[3].Transform.Position);
        // Area 0 asked for the first four paths, so area 1 has the next four.
        Assert.Equal(Enumerable.Repeat("clouds/merge11", 4), m_Paths.Skip(4).Take(4));
    }

    [Fact]
    public void UnlockingPlaysTheEffectReturnsTheCloudsAndTheFloodLiftsFromACheckPoint()
    {
        var board = Board();
        // Clouds and positions are copied first, because unlocking sets the board's list to null
        // and gives the clouds back.
        var clouds = board.clouds[1]!.ToList();
        var centres = clouds.Select(c => c.Transform.Position).ToList();
        // Without an animation name the clouds go back to the pool at once, and effect 77 plays at
        // the place of each.
        Assert.True(board.UnlockArea(1, null, 77));
        Assert.Equal(centres.Select(at => (77, at)), m_Effects);
        Assert.Equal(4, m_Pool.Count);
        Assert.All(clouds, c => Assert.False(c.ActiveSelf));
        Assert.Null(board.clouds[1]);
        // The area is open under cloud; a check point inside clears it, stopping at the locked neighbours.
        Assert.True(board.IsCloud(2, 0));
        board.AddCheckPoint(2, 1);
        Assert.True(board.Calc());
        Assert.All(Cells(2, 0, 2, 2), p => Assert.False(board.IsCloud(p)));
        // The cells next to the cleared area, in the locked areas on both sides, are now its edge.
        Assert.True(board.IsEdge(1, 0));
        Assert.True(board.IsEdge(4, 1));
        Assert.True(board.CheckPosition(2, 0, 2, 2));

        // Unlocked twice: an error in the log and nothing else.
        using (RecordingLogger.Install(out var log))
        {
            Assert.False(board.UnlockArea(1, null, 77));
            Assert.Equal(["Area:1 重复解锁,请检查代码"], log.Texts("error"));
        }
        // The count is still that of the first unlock.
        Assert.Equal(4, m_Effects.Count);
    }

    [Fact]
    public void ADieAnimationKeepsTheCloudsAndLaterAreaCallsDoNothing()
    {
        var board = Board();
        var clouds = board.clouds[0]!.ToList();
        board.PlayArea(0, "open");
        Assert.All(clouds, c => Assert.True(c.GetComponentInChildren<ClipPlayer>()!.IsPlayingClip("open")));
        // With an animation name the clouds neither go back to the pool nor play an effect; they
        // stay active.
        Assert.True(board.UnlockArea(0, "die", 0));
        Assert.Empty(m_Effects);
        Assert.Empty(m_Pool);
        Assert.All(clouds, c => Assert.True(c.ActiveSelf));
        // The area is unlocked now, so the call must not reach the clouds that are still standing.
        board.PlayArea(0, "idle");
        Assert.All(clouds, c => Assert.False(c.GetComponentInChildren<ClipPlayer>()!.IsPlayingClip("idle")));
    }

    [Fact]
    public void AreaCallsReachEveryCloudsFirstComponent()
    {
        var board = Board();
        board.CrossFadeArea(2, "open", 0.5f);
        board.SetAreaColor(2, new PColor(1, 0, 0));
        board.SetSortingOrder(2, 40);
        // Each of the three calls must reach all clouds of slot 2, not just the first.
        foreach (var cloud in board.clouds[2]!)
        {
            Assert.True(cloud.GetComponentInChildren<ClipPlayer>()!.IsPlayingClip("open"));
            Assert.Equal(new PColor(1, 0, 0), cloud.GetComponentInChildren<SpriteRenderer>()!.Color);
            Assert.Equal(40, cloud.GetComponent<SortingGroup>()!.SortingOrder);
        }
        // A cloud without the component is a clear error; a slot past the board is the index error.
        PlatformObject.DestroyImmediate(board.clouds[2]![0].GetComponent<SortingGroup>());
        // Only the first cloud has lost its group, and that is enough to make the whole call
        // throw.
        Assert.Throws<NullReferenceException>(() => board.SetSortingOrder(2, 1));
        Assert.Throws<IndexOutOfRangeException>(() => board.PlayArea(64, "idle"));
        board.ClearClouds();
        // A valid slot without clouds is passed over silently, unlike a slot number out of range.
        board.SetAreaColor(2, PColor.White);
        Assert.All(board.clouds, Assert.Null);
    }

    [Fact]
    public void ABoardKeepsItsOwnSlotCountWhenScriptsChangeTheMaximum()
    {
        // The board takes its slot count when it is created, so this must come before the
        // constructor.
        MergeMapWay.MaxAreaCount = 2;
        var board = new MergeMapWay();
        MergeMapWay.MaxAreaCount = 100;
        board.AddArea(Cells(0, 0, 1, 1));
        board.AddArea(Cells(1, 0, 1, 1));
        // The third area is refused with a limit of 2 in the message, although the static maximum
        // is 100 by now.
        var error = Assert.Throws<Orvex.ExecutionException>(() => board.AddArea(Cells(2, 0, 1, 1)));
        Assert.Equal("没有多余的Area,最大支持2个区域,请调整MaxAreaCount值", error.Message);
        board.CreateClouds(m_Map, "maps", "cloudroot", m_Parent);
        Assert.Equal(2, m_Parent.Transform.ChildCount);

        // Lowered below the board's slots, the maximum hides none of them.
        MergeMapWay.MaxAreaCount = 1;
        Assert.True(board.UnlockArea(1, null, 0));
        // Unlocking freed slot 1 while slot 0 is still locked, so the new area gets number 1
        // again.
        Assert.Equal(1, board.AddArea(Cells(1, 0, 1, 1)));
    }
}
