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
/// The island's HUD played headless: the bag follows what the island yields, and the bar and the HUD's
/// edge pieces stay inside a notched screen's safe area.
/// </summary>
[Collection("Statics")]
public sealed class IslandHudTests : IslandStageTests
{
    public override void Dispose()
    {
        base.Dispose();
        Screen.SetProfile(ScreenProfile.Phone);
    }

    // The HUD stays up: the bag and the pinned pieces are checked where the player first sees them.
    private void EnterHud()
    {
        EnterIsland(toMap: false);
        m_Stage.Step(5);
        NoErrors();
    }

    // Screen pixels: the HUD's canvases are overlays.
    private static (Vector2 Min, Vector2 Max) Bounds(string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)Find(path).Transform).GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    // Through the canvas: a search from the scene's roots passes over hidden objects.
    private static SceneObject Find(string path)
    {
        int slash = path.IndexOf('/');
        return Scenes.Find(path[..slash])!.Transform.Find(path[(slash + 1)..])!.SceneObject;
    }

    private OrvexListView Bag => (OrvexListView)m_Stage.Run("return IslandBag.list").Value!;

    // What the cells of the bag's shown rows say, kind by kind in the bag's order.
    private string[] BagCells()
    {
        var bag = Bag;
        var cells = new List<string>();
        for (int r = 0; r < bag.ShownItemCount; r++)
        {
            var row = bag.GetShownItemByIndex(r).SceneObject.Transform;
            for (int c = 0; c < 4; c++)
            {
                var cell = row.Find("Cell" + c)!;
                if (!cell.SceneObject.ActiveSelf) continue;
                string Text(string name) => cell.Find(name)!.SceneObject.GetComponent<UILabel>()!.Text;
                cells.Add(Text("Label") + " " + Text("Count"));
            }
        }
        return [.. cells];
    }

    private string Page1 => Find("IslandCanvas/IslandPanel/Page1").GetComponent<UILabel>()!.Text;

    [Fact]
    public void TheBagFollowsTheWoodAndTheMergeItemsTheIslandYields()
    {
        EnterHud();
        var bag = Bag;
        Assert.Equal(9, bag.DataCount);
        Assert.Equal(["木材 × 0", "贝壳 × 0", "海星 × 0", "珊瑚 × 0"], BagCells()[..4]);
        Assert.Equal("背包里空空如也", Page1);

        // A felled tree and three items from the merge board, two of them merged.
        m_Stage.Run("IslandClearTree(25, 21)");
        Press("IslandHud/Map");
        Press("IslandHud/Bar/Merge");
        for (int i = 0; i < 3; i++) Press("IslandHud/MergePanel/Produce");
        Press("IslandHud/Map");
        Assert.Equal(["木材 × 1", "贝壳 × 3", "海星 × 0"], BagCells()[..3]);
        m_Stage.Run("""
            var items = IslandWorld.progress.items
            var a = math.floor(items[0][0])
            var b = math.floor(items[1][0])
            IslandMergeTap(math.floor(a / 1000), a % 1000)
            IslandMergeTap(math.floor(b / 1000), b % 1000)
            """);
        Assert.Equal(["木材 × 1", "贝壳 × 1", "海星 × 1"], BagCells()[..3]);
        Assert.Equal("背包里有 3 件东西", Page1);

        // A level past the listed ones joins the bag as a new kind.
        m_Stage.Run("IslandWorld.progress.items.add([7005, 10]) IslandSave()");
        Assert.Equal((11, 3), (bag.DataCount, bag.ItemTotalCount));
        bag.MovePanelToItemIndex(2, 0f);
        m_Stage.Step();
        Assert.Equal(["王冠 × 0", "宝物 9 级 × 0", "宝物 10 级 × 1"], BagCells()[^3..]);

        // The names follow the language.
        Press("IslandCanvas/IslandPanel/Language");
        Assert.Equal(["Crown × 0", "Treasure L9 × 0", "Treasure L10 × 1"], BagCells()[^3..]);
        Assert.Equal("The bag holds 4 things", Page1);
        NoErrors();
    }

    // One random value of a saved game, as JSON: numbers near and far from the levels, texts, nulls, lists.
    private static string RandomValue(Random random, int depth) => random.Next(depth > 1 ? 5 : 6) switch
    {
        0 => random.Next(-3, 40).ToString(System.Globalization.CultureInfo.InvariantCulture),
        1 => (random.NextDouble() * 1e12 - 1e6).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        2 => "\"" + (char)random.Next('a', 'z') + "\"",
        3 => "null",
        4 => random.Next(2) == 0 ? "true" : "{}",
        _ => "[" + string.Join(",", Enumerable.Range(0, random.Next(4)).Select(_ => RandomValue(random, depth + 1))) + "]",
    };

    [Fact]
    public void TheBagReadsADamagedSaveAsFarAsItMakesSense()
    {
        EnterHud();
        var random = new Random(36);
        for (int i = 0; i < 100; i++)
        {
            var items = "[" + string.Join(",", Enumerable.Range(0, random.Next(6)).Select(_ => RandomValue(random, 0))) + "]";
            var wood = RandomValue(random, 2);
            m_Stage.Run($$"""
                IslandWorld.progress.items = json.decode("{{items.Replace("\"", "\\\"")}}")
                IslandWorld.progress.bag.wood = json.decode("{{wood.Replace("\"", "\\\"")}}")
                IslandBagShow()
                """);
            Assert.True(m_Stage.Errors.Length == 0, $"items {items}, wood {wood}:\n" + string.Join("\n", m_Stage.Errors));
        }
        // Levels past the last the bag knows are left out; the list never grows past it.
        Assert.InRange(Bag.DataCount, 9, 31);
        Assert.All(Bag.Datas!, d => Assert.True(d.userData1.ToDouble() >= 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBarAndTheHudsEdgesStayInsideANotchedSafeArea(bool notchedAtStart)
    {
        var notched = ScreenProfile.Notched(720, 1280, top: 90, bottom: 60);
        if (notchedAtStart) Screen.SetProfile(notched);
        EnterHud();
        Press("IslandHud/Map");
        var bar = Bounds("IslandHud/Bar");
        if (!notchedAtStart)
        {
            Assert.Equal(1280f, bar.Max.Y, 1f);
            // The device's notch appears (a rotation, a cut-out reported late): the shown bar moves at once.
            Screen.SetProfile(notched);
            m_Stage.Step();
            bar = Bounds("IslandHud/Bar");
        }
        Assert.Equal(1190f, bar.Max.Y, 1f);
        Assert.Equal((0f, 720f), (bar.Min.X, bar.Max.X));
        Assert.Equal(1190f - 12f, Bounds("IslandHud/Map").Max.Y, 1f);

        // Back in the HUD, its hidden pieces moved as they showed again: the bag above the bottom
        // inset, the countdown and portraits below the notch, the preview's camera over the preview.
        Press("IslandHud/Map");
        Assert.Equal(70f, Bounds("IslandCanvas/Bag").Min.Y, 1f);
        Assert.Equal(1190f, Bounds("IslandCanvas/HeroPreview").Max.Y, 1f);
        Assert.True(Bounds("IslandCanvas/Unlock").Max.Y <= 1190f);
        Assert.True(Bounds("IslandCanvas/Portraits").Max.Y <= 1190f);
        var camera = (Camera)m_Stage.Run("return HeroCamera").Value!;
        Assert.Equal((1190f - 130f) / 1280f, camera.Viewport.Y, 3);
        Assert.Equal(1190f - 65f - 40f, camera.Transform.Position.Y, 1f);
        NoErrors();
    }
}
