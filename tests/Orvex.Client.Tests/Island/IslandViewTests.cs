using System.Numerics;
using Orvex.Client.Tests.Host;
using Orvex.Config;
using Orvex.Debugger;
using Orvex.Runtime;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Client.Tests.Island;

/// <summary>
/// The sample island's map objects and fog as they are drawn: tile views of the trees, stumps, houses and
/// windmill, loaded through the host's hooks and sorted back to front, and the cloud cover that only
/// dissolves over the cells a recalculation reveals.
/// </summary>
[Collection("Statics")]
public sealed class IslandViewTests : IslandStageTests
{
    private static char Kind(int x, int y) => IslandRow(y)[x];

    // The island's drawing, top row first, as the script holds it.
    private static string[]? s_Rows;

    private static string IslandRow(int y)
    {
        if (s_Rows is null)
        {
            var source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "blueprints", "scripts", "Island.orv.bytes"));
            int start = source.IndexOf("IslandRows = [", StringComparison.Ordinal);
            s_Rows = [.. source[start..source.IndexOf(']', start)].Split('"').Where((_, i) => i % 2 == 1)];
        }
        return s_Rows[s_Rows.Length - 1 - y];
    }

    private static HashSet<int> Covered(IEnumerable<MapWay.CloudBlock> blocks)
    {
        var cells = new HashSet<int>();
        foreach (var b in blocks)
            for (int x = b.xMin; x <= b.xMax; x++)
                for (int y = b.yMin; y <= b.yMax; y++)
                    Assert.True(cells.Add(x | y << 7), $"two clouds cover ({x}, {y})");
        return cells;
    }

    private static bool Touches(MapWay.CloudBlock b, HashSet<int> cells)
    {
        for (int x = b.xMin; x <= b.xMax; x++)
            for (int y = b.yMin; y <= b.yMax; y++)
                if (cells.Contains(x | y << 7)) return true;
        return false;
    }

    private static IEnumerable<T> Views<T>() where T : TileData =>
        Scenes.Find("Island/Views")!.GetComponentsInChildren(typeof(T), true).Cast<T>();

    private static TileDataSprite[] Sprites(string resource) => [.. Views<TileDataSprite>().Where(v => v.resourceName == resource)];

    [Fact]
    public void AtStartTheCloudsCoverTheFogAndTheMapObjectsStandAsSortedTileViews()
    {
        EnterIsland();
        var map = Map;
        // Every fogged cell lies under exactly one cloud, and no cloud lies over open land.
        Assert.True(map.clouds.Count > 500, $"fog {map.clouds.Count}");
        Assert.Equal(map.clouds.Order(), Covered(map.cloudBlocks).Order());
        Assert.Contains(map.cloudBlocks, b => b.xMax > b.xMin + 1);
        var clouds = Scenes.Find("Island/Fog/Clouds")!.Transform;
        Assert.All(map.cloudBlocks, b => Assert.True(b.go is { ActiveInHierarchy: true } && b.go.Transform.Parent == clouds));

        // A tree view for every tree of the drawing, each loaded at once through the host's hook.
        var trees = Sprites("tree");
        int drawn = 0;
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
                if (Kind(x, y) == 'T') drawn++;
        Assert.Equal(drawn, trees.Length);
        Assert.All(trees, t => Assert.True(t.resourceStatus == TileResourceStatus.Done && t.spriteRenderer!.Sprite is not null && Kind(t.x, t.y) == 'T'));
        Assert.Empty(Sprites("tree_half"));
        // The house loads over frames through the asynchronous hook; the windmill's skeleton turns its blades.
        var house = Assert.Single(Sprites("house"));
        for (int i = 0; i < 10 && house.resourceStatus != TileResourceStatus.Done; i++) m_Stage.Step();
        Assert.Equal(TileResourceStatus.Done, house.resourceStatus);
        Assert.Equal((17, 11), (house.x, house.y));
        var windmill = Assert.Single(Views<TileDataSkeletal>());
        Assert.Equal(TileResourceStatus.Done, windmill.resourceStatus);
        Assert.Equal("idle", windmill.CurrentAnimation);
        Assert.True(map.IsBlock(10, 20) && map.IsBlock(11, 21));

        // Sorted back to front: a tree further back draws before one in front of it (pixel rows grow downwards).
        m_Stage.Step();
        int texture = trees[0].spriteRenderer!.Sprite!.Texture.Handle(m_Stage.Host.Backend);
        var feet = m_Stage.Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Quad && c.Handle == texture).Select(c => c.Quad.Bounds.YMax).ToArray();
        Assert.True(feet.Length > 10, $"{feet.Length} trees drawn");
        for (int i = 1; i < feet.Length; i++) Assert.True(feet[i] >= feet[i - 1] - 0.01f, $"tree {i} at {feet[i]} drawn after one in front of it at {feet[i - 1]}");
        Assert.True(feet[^1] > feet[0]);
        NoErrors();
    }

    [Fact]
    public void FellingATreeDissolvesOnlyTheCloudsOverTheCellsItRevealsAndLeavesAStump()
    {
        EnterIsland();
        var map = Map;
        var fogBefore = new HashSet<int>(map.clouds);
        var before = map.cloudBlocks.ToList();
        var objects = before.ToDictionary(b => b, b => b.go!);

        // The tree in the fence east of the camp falls to a touch (the hero sets off to it); the south-east
        // behind it opens.
        m_Stage.Click(CellOnScreen(25, 21));
        Assert.False(map.IsCloud(35, 10));
        var revealed = new HashSet<int>(fogBefore.Except(map.clouds));
        Assert.True(revealed.Count > 100, $"{revealed.Count} cells revealed");

        var after = map.cloudBlocks.ToHashSet();
        var dissolved = before.Where(b => !after.Contains(b)).ToArray();
        Assert.NotEmpty(dissolved);
        // Every cloud over a revealed cell went, every other one stayed as it was, and the cover still
        // matches the fog exactly: the rest of each dissolved square is under new, smaller clouds.
        Assert.All(dissolved, b => Assert.True(Touches(b, revealed), $"cloud at ({b.xMin}, {b.yMin}) dissolved over no revealed cell"));
        Assert.All(before.Where(after.Contains), b => Assert.False(Touches(b, revealed)));
        Assert.All(before.Where(after.Contains), b => Assert.Same(objects[b], b.go));
        Assert.Equal(map.clouds.Order(), Covered(after).Order());
        Assert.Contains(after, b => !objects.ContainsKey(b));

        // The dissolved clouds fade out and go back to their pool.
        var fading = dissolved.Select(b => objects[b]).ToArray();
        Assert.All(fading, go => Assert.True(go.ActiveInHierarchy));
        m_Stage.Step(10);
        Assert.All(fading, go => Assert.True(go.GetComponent<SpriteRenderer>()!.Color.A < 1f));
        m_Stage.Step(80);
        Assert.All(fading, go => Assert.False(PlatformObject.Exists(go) && go.ActiveInHierarchy));

        // The tree's view went; a stump stands in its place, and comes back after a restart.
        WalkUntilStill();
        Assert.DoesNotContain(Sprites("tree"), t => (t.x, t.y) == (25, 21));
        Assert.Equal((25, 21), (Assert.Single(Sprites("tree_half")).x, Assert.Single(Sprites("tree_half")).y));
        NoErrors();

        EnterIsland(restart: true);
        Assert.DoesNotContain(Sprites("tree"), t => (t.x, t.y) == (25, 21));
        Assert.Equal(TileResourceStatus.Done, Assert.Single(Sprites("tree_half")).resourceStatus);
        Assert.Equal(Map.clouds.Order(), Covered(Map.cloudBlocks).Order());
        NoErrors();
    }

    [Fact]
    public void APlacedHouseTakesItsViewAlongAndAStumpItCoversDoesNotShow()
    {
        EnterIsland();
        // A tree by the camp falls first, so the house can cover its stump.
        m_Stage.Run("IslandClearTree(20, 15)");
        var stump = Assert.Single(Sprites("tree_half"));
        Assert.True(stump.SceneObject.ActiveSelf);

        m_Stage.Input.PointerDown(CellOnScreen(17, 11));
        m_Stage.Step(50);
        var to = CellOnScreen(19, 15);
        for (int i = 0; i < 4; i++)
        {
            m_Stage.Input.PointerDown(to);
            m_Stage.Step();
        }
        m_Stage.Input.PointerUp();
        m_Stage.Step();
        Assert.Equal(19 + 15 * 48, m_Stage.Run("return IslandWorld.progress.houses[0]").ToLong());
        var house = Assert.Single(Sprites("house"));
        Assert.Equal((19, 15), (house.x, house.y));
        Assert.Equal(20f, house.Transform.Position.X, 3);
        Assert.Equal(15.35f, house.Transform.Position.Y, 3);
        Assert.False(stump.SceneObject.ActiveSelf);
        NoErrors();
    }
}
