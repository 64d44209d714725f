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
/// The island's build mode and merge board played headless from the bundled content: a house lifted and
/// dragged over the placement layers with its footprint, and the board's areas opening from under their
/// clouds after the countdown.
/// </summary>
[Collection("Statics")]
public sealed class IslandBuildTests : IslandStageTests
{
    private const int Size = 48;
    private NewMapPlace Place => (NewMapPlace)Run("return IslandWorld.place").Value!;

    // Found from the island's root: a search by path finds active objects only.
    private static Transform FootprintHolder => Scenes.Find("Island")!.Transform.Find("Footprint")!;

    private static TileBottom Footprint => FootprintHolder.Find("Tiles")!.SceneObject.GetComponent<TileBottom>()!;

    private static bool FootprintShown => FootprintHolder.SceneObject.ActiveSelf;

    private (int X, int Y)[] Houses =>
        [.. ((ScriptArray)Run("return IslandWorld.progress.houses").Value!).Select(v => ((int)(v.ToLong() % Size), (int)(v.ToLong() / Size)))];

    private void Lift(int x, int y)
    {
        m_Stage.Input.PointerDown(CellOnScreen(x, y));
        m_Stage.Step(50);
    }

    private void Drop()
    {
        m_Stage.Input.PointerUp();
        m_Stage.Step();
    }

    private bool Green => Run("return IslandWorld.building.ok").IsTrue;

    // Where a footprint tile's corners land in the world: its bottom and right corners.
    private static (Vector2 Bottom, Vector2 Right) Corners(SpriteRenderer tile)
    {
        var world = tile.Transform.LocalToWorld;
        var bottom = Vector3.Transform(Vector3.Zero, world);
        var right = Vector3.Transform(new Vector3(0.5f, 0.25f, 0f), world);
        return (new Vector2(bottom.X, bottom.Y), new Vector2(right.X, right.Y));
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void ALiftedHouseShowsItsFootprintOverItsCellsAndEachPlacementLayerRefusesWhatItHolds()
    {
        // A second house, saved before, so the buildings layer has something to refuse.
        LocalPlayerConfig.PlayerId = "local";
        LocalPlayerConfig.SetString("IslandProgress", $$"""{"houses":[{{17 + 11 * Size}},{{20 + 18 * Size}}]}""");
        EnterIsland();
        Assert.Equal([(17, 11), (20, 18)], Houses);
        var place = Place;
        Assert.False(place.CanPlace(21, 19, 0, 0, 1, 1, 4, Map));
        Assert.True(place.CanPlace(21, 19, 0, 0, 1, 1, 3, Map));

        // The press on the house's upper cell lifts it; the footprint lies over its own four cells, green.
        Lift(18, 12);
        Assert.Contains("island build    17    11", Printed);
        Assert.True(FootprintShown);
        Assert.True(Green);
        var footprint = Footprint;
        Assert.Equal(4, footprint.m_TileCount);
        Assert.All(footprint.m_Children.Take(4), t => Assert.Same(footprint.m_GreenTile, t.Sprite));
        // Tiles j + 2 i cover the cells (17 + j, 11 + i), corner to corner.
        for (int i = 0; i < 2; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                var (bottom, right) = Corners(footprint.m_Children[j + 2 * i]);
                Near(new Vector2(17 + j, 11 + i), bottom);
                Near(new Vector2(18 + j, 11 + i), right);
            }
        }

        // Dragged by the upper cell: over the other house, the windmill, a tree, the camp, the sea and the
        // fog it is red; over the open meadow green again.
        foreach (var (x, y) in new[] { (20, 18), (10, 20), (19, 14), (13, 14), (1, 10), (30, 12), (12, 17) })
        {
            DragTo(x + 1, y + 1);
            Assert.Equal(x + y * Size, Run("return IslandWorld.building.to").ToLong());
            bool open = (x, y) == (12, 17);
            Assert.Equal(open, Green);
            Assert.Same(open ? footprint.m_GreenTile : footprint.m_RedTile, footprint.m_Children[0].Sprite);
        }
        Near(new Vector2(12, 17), Corners(footprint.m_Children[0]).Bottom);
        // Held by its upper cell at the island's left edge, the footprint would start left of the island:
        // it stays where it was rather than wrap round to the far side of the row below.
        Run("""IslandWorld.camera.Transform.Position = importType("System.Numerics.Vector3")(6, 30, -10)""");
        DragTo(1, 30);
        Assert.Equal(0 + 29 * Size, Run("return IslandWorld.building.to").ToLong());
        DragTo(0, 30);
        Assert.Equal(0 + 29 * Size, Run("return IslandWorld.building.to").ToLong());
        Run("IslandLookAt(IslandWorld.hero.Position)");

        // Released over a tree: it stays and the layer that refused says why.
        DragTo(20, 15);
        Drop();
        Assert.Contains("island build cancelled", Printed);
        m_Stage.Step(2);
        Assert.Contains("树挡着呢", PromptManager.Instance.PromptLabel!.hints.Select(h => (h as PromptLabelElement)?.text?.Text));
        Assert.Equal([(17, 11), (20, 18)], Houses);
        Assert.False(FootprintShown);
        Assert.False(place.CanPlace(17, 11, 0, 0, 2, 2, 4, Map));

        // Released over the meadow: the house moves within the buildings layer, its old cells free.
        Lift(17, 11);
        DragTo(12, 17);
        Drop();
        Assert.Contains("island house placed    12    17", Printed);
        Assert.Equal([(12, 17), (20, 18)], Houses);
        Assert.False(place.CanPlace(12, 17, 0, 0, 2, 2, 4, Map));
        Assert.True(place.CanPlace(12, 17, 0, 0, 2, 2, 3, Map));
        Assert.True(place.CanPlace(17, 11, 0, 0, 2, 2, 7, Map));
        Assert.Empty(place.ignoreTiles);
        // The house's view stands on its new cells.
        var at = (Vector3)Run("return IslandWorld.houses[0].Transform.Position").Value!;
        Assert.True(at.X >= 12 && at.X <= 14 && at.Y >= 17 && at.Y <= 19, $"house view at {at}");
        NoErrors();

        // Felling a tree takes it out of the plants layer only.
        Assert.False(place.CanPlace(25, 21, 0, 0, 1, 1, 2, Map));
        Run("IslandClearTree(25, 21)");
        Assert.True(place.CanPlace(25, 21, 0, 0, 1, 1, 7, Map));

        // After a restart the layers hold the houses where they were left.
        EnterIsland(restart: true);
        Assert.Equal([(12, 17), (20, 18)], Houses);
        Assert.False(Place.CanPlace(12, 17, 0, 0, 2, 2, 4, Map));
        Assert.True(Place.CanPlace(17, 11, 0, 0, 2, 2, 7, Map));
        Assert.True(Place.CanPlace(25, 21, 0, 0, 1, 1, 7, Map));
        NoErrors();
    }

    private const string Panel = "IslandHud/MergePanel/";

    private MergeMapWay Board => (MergeMapWay)Run("return IslandMerge.board").Value!;

    private int[] ItemPositions => [.. ((ScriptArray)Run("return IslandWorld.progress.items").Value!).Select(v => (int)((ScriptArray)v.Value!)[0].ToLong())];

    private string UnlockText => Scenes.Find(Panel + "Unlock/Label")!.GetComponent<UILabel>()!.Text;

    private static void UnderClouds(MergeMapWay board, int slot, Vector3 boardAt)
    {
        var clouds = board.clouds[slot]!;
        Assert.Equal(16, clouds.Count);
        // One cloud over each cell of the area's two rows, in the area's order.
        for (int i = 0; i < 16; i++)
        {
            Assert.True(clouds[i].ActiveInHierarchy);
            var at = clouds[i].Transform.Position - boardAt;
            Assert.Equal((i % 8 + 0.5f, slot * 2 + i / 8 + 0.5f), (at.X, at.Y));
        }
    }

    [Fact]
    public void TheMergeBoardsAreasOpenFromUnderTheirCloudsAfterTheCountdownAndItemsFillTheNearestFreeCells()
    {
        EnterIsland();
        Press("IslandHud/Bar/Merge");
        var board = Board;
        var boardAt = Scenes.Find("Island/MergeBoard")!.Transform.Position;
        Assert.Null(board.clouds[0]);
        UnderClouds(board, 1, boardAt);
        UnderClouds(board, 2, boardAt);
        // The board's camera draws into the panel's picture while the panel shows, and stops with it.
        var camera = Scenes.Find("Island/MergeBoard/MergeCamera")!.GetComponent<Camera>()!;
        Assert.True(camera.Enabled);
        Assert.Same(camera.TargetTexture, Scenes.Find(Panel + "Board")!.GetComponent<UITextureImage>()!.Texture);

        // Items go to the free open cell nearest the corner, ring by ring, never under a cloud; a full open
        // area says so.
        for (int i = 0; i < 17; i++) Press(Panel + "Produce");
        var items = ItemPositions;
        Assert.Equal([0, 1000, 1001, 1], items[..4]);
        Assert.Equal(16, items.Distinct().Count());
        Assert.All(items, p => Assert.True(p % 1000 < 2, $"item at {p}"));
        m_Stage.Step(2);
        Assert.Contains("棋盘满了", PromptManager.Instance.PromptLabel!.hints.Select(h => (h as PromptLabelElement)?.text?.Text));

        // Two of one level merge into the second; the cell the first left is the next one filled.
        Press(Panel + "Cell_0_0");
        Press(Panel + "Cell_1_0");
        Assert.Equal(15, ItemPositions.Length);
        Assert.False(board.IsPlace(0, 0));
        Assert.Equal("2", Scenes.Find(Panel + "Cell_1_0/Label")!.GetComponent<UILabel>()!.Text);
        Press(Panel + "Produce");
        Assert.Contains(0, ItemPositions);

        // The unlock counts down on the button with a filling bar; the area's clouds wait for its end.
        var clouds = board.clouds[1]!.ToList();
        var cloudsAt = clouds.Select(c => (c.Transform.Position.X - boardAt.X, c.Transform.Position.Y - boardAt.Y)).Order().ToArray();
        Press(Panel + "Unlock");
        m_Stage.Step(30);
        Assert.Equal("00:03", UnlockText);
        Assert.True(Scenes.Find(Panel + "Unlock/Bar")!.ActiveSelf);
        Assert.NotNull(board.clouds[1]);
        for (int i = 0; i < 400 && !Printed.Contains("island area unlocked    1"); i++) m_Stage.Step();
        Assert.Contains("island area unlocked    1", Printed);
        // Each cloud burst with the area's effect where it stood and went back to its pool.
        Assert.Null(board.clouds[1]);
        Assert.All(clouds, c => Assert.False(c.ActiveInHierarchy));
        Assert.Equal(16, EffectMgr.Instance.Count);
        m_Stage.Step(10);
        var root = EffectMgr.EffectRoot;
        var bursts = Enumerable.Range(0, root.ChildCount).Select(root.GetChild).Where(t => t.SceneObject.ActiveSelf)
            .Select(t => (t.Position.X - boardAt.X, t.Position.Y - boardAt.Y)).Order().ToArray();
        Assert.Equal(cloudsAt, bursts);
        Assert.Equal("解锁", UnlockText);
        Assert.False(Scenes.Find(Panel + "Unlock/Bar")?.ActiveSelf ?? false);
        Assert.False(board.IsCloud(0, 2));
        Assert.Equal(MergeMapWay.GridStateUnlock, board.GetAllState(7, 3));
        UnderClouds(board, 2, boardAt);
        // The opened cells take items now: the first of the second ring's top row.
        Press(Panel + "Produce");
        Assert.Contains(2002, ItemPositions);
        m_Stage.Step(60);
        Assert.Equal(0, EffectMgr.Instance.Count);
        var kept = ItemPositions;
        Press("IslandHud/Bar/Merge");
        Assert.False(camera.Enabled);
        Assert.Null(camera.TargetTexture);
        NoErrors();

        // After a restart the opened areas stay open, only the last lies under clouds, the items are back.
        EnterIsland(restart: true);
        board = Board;
        Assert.Null(board.clouds[1]);
        UnderClouds(board, 2, Scenes.Find("Island/MergeBoard")!.Transform.Position);
        Assert.Equal(kept, ItemPositions);
        Assert.All(kept, p => Assert.True(board.IsPlace(p)));
        Assert.False(board.IsCloud(5, 3));
        NoErrors();
    }

    // A value a damaged store might hold where a cell, an area or a level belongs.
    private static string Damaged(Random random, int valid) => random.Next(9) switch
    {
        0 => "-1",
        1 => "1e12",
        2 => "2.5",
        3 => "\"7\"",
        4 => "null",
        5 => "[1, 2]",
        6 => "{}",
        _ => valid.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static string List(Random random, Func<string> item) =>
        random.Next(6) == 0 ? Damaged(random, 3) : "[" + string.Join(",", Enumerable.Range(0, random.Next(6)).Select(_ => item())) + "]";

    [Fact]
    public void ADamagedStoreLosesOnlyTheHousesAreasAndItemsItDamaged()
    {
        EnterIsland();
        var random = new Random(3607);
        for (int round = 0; round < 40; round++)
        {
            string houses = List(random, () => Damaged(random, random.Next(3) == 0 ? 17 + 11 * Size : random.Next(Size * Size)));
            string areas = List(random, () => Damaged(random, random.Next(4)));
            string items = List(random, () => random.Next(4) == 0
                ? Damaged(random, 0)
                : "[" + Damaged(random, random.Next(9) * 1000 + random.Next(7)) + "," + Damaged(random, random.Next(1, 4)) + "]");
            string saved = $$"""{"houses":{{houses}},"areas":{{areas}},"items":{{items}}}""";
            LocalPlayerConfig.SetString("IslandProgress", saved);
            Run("""
                IslandWorld.progress = IslandLoadProgress()
                IslandBuildMap()
                IslandMergeBuild(importType("Platform.Scenes").Find("IslandHud").Transform)
                """);
            Assert.True(m_Stage.Errors.Length == 0, saved + "\n" + string.Join("\n", m_Stage.Errors));

            var kept = Houses;
            Assert.NotEmpty(kept);
            for (int i = 0; i < kept.Length; i++)
            {
                Assert.True(kept[i].X <= Size - 2 && kept[i].Y <= Size - 2, saved);
                for (int j = 0; j < i; j++) Assert.False(Math.Abs(kept[i].X - kept[j].X) < 2 && Math.Abs(kept[i].Y - kept[j].Y) < 2, saved);
                Assert.False(Place.CanPlace(kept[i].X, kept[i].Y, 0, 0, 2, 2, 4, Map), saved);
            }
            var board = Board;
            var opened = ((ScriptArray)Run("return IslandWorld.progress.areas").Value!).Select(v => v.ToLong()).ToArray();
            Assert.All(opened, a => Assert.InRange(a, 1, 2));
            Assert.Equal(opened.Distinct().Count(), opened.Length);
            var positions = ItemPositions;
            Assert.Equal(positions.Distinct().Count(), positions.Length);
            Assert.All(positions, p => Assert.True(board.IsPlace(p) && board.GetState(p) == MergeMapWay.GridStateUnlock && !board.IsCloud(p), saved));
        }
    }
}
