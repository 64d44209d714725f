using System.Numerics;
using GameLogic.Rendering;
using Msg;
using Orvex.Client.Tests.Host;
using Orvex.Config;
using Orvex.Debugger;
using Orvex.Runtime;
using Platform;
using Platform.Rendering;
using Platform.UI;
using TestPeers;

namespace Orvex.Client.Tests.Island;

/// <summary>
/// The sample island played headless from the bundled content: the scripts build it, a scripted pointer
/// plays it, and each step is checked through the client's own state (map, scene, stores, log).
/// </summary>
[Collection("Statics")]
public sealed class IslandTests : IslandStageTests
{
    private (int X, int Y) Hero
    {
        get
        {
            long cell = m_Stage.Run("return IslandWorld.heroCell").ToLong();
            return ((int)(cell % 48), (int)(cell / 48));
        }
    }

    private double Wood => m_Stage.Run("return IslandWorld.progress.bag.wood").ToDouble();

    private (int X, int Y)[] Houses
    {
        get
        {
            var houses = (ScriptArray)m_Stage.Run("return IslandWorld.progress.houses").Value!;
            return [.. houses.Select(v => ((int)(v.ToLong() % 48), (int)(v.ToLong() / 48)))];
        }
    }

    // Cells under cloud, counted from the map itself.
    private int Clouded
    {
        get
        {
            var map = Map;
            int n = 0;
            for (int y = 0; y < 48; y++)
                for (int x = 0; x < 48; x++)
                    if (map.IsCloud(x, y)) n++;
            return n;
        }
    }

    private double[] Areas => [.. ((ScriptArray)m_Stage.Run("return IslandWorld.progress.areas").Value!).Select(v => v.ToDouble())];

    private OrvexListView Bag => (OrvexListView)m_Stage.Run("return IslandBag.list").Value!;

    // The bag's count of one kind: 0 wood, n the merge level n.
    private long InBag(int kind) => Bag.Datas![kind].userData1.ToLong();

    [Fact]
    public void TheIslandIsPlayedEndToEndAndComesBackAfterARestart()
    {
        EnterIsland();
        // Start: the camp's meadow is open, the fenced south-east and north lie under fog.
        Assert.Equal((14, 15), Hero);
        Assert.True(Map.IsShow(20, 20));
        Assert.True(Map.IsCloud(35, 10));
        Assert.True(Map.IsCloud(20, 35));
        Assert.True(Map.IsWater(32, 36));
        int clouded = Clouded;
        Assert.True(clouded > 500, $"clouded {clouded}");
        Assert.Contains(Map.cloudBlocks, c => c.xMin <= 35 && 35 <= c.xMax && c.yMin <= 10 && 10 <= c.yMax);

        // Move: a click on an open cell walks the hero there along the map; a blocked cell is refused.
        ClickCell(20, 20);
        WalkUntilStill();
        Assert.Equal((20, 20), Hero);
        ClickCell(25, 20);
        Assert.Contains("island no way    25    20", Printed);
        Assert.Equal((20, 20), Hero);
        NoErrors();

        // Clear a tree: the one in the fence falls, the hero stands beside it, the south-east opens and
        // the wood goes into the bag.
        ClickCell(25, 21);
        WalkUntilStill();
        Assert.False(Map.IsBlock(25, 21));
        Assert.False(Map.IsCloud(35, 10));
        Assert.True(Clouded < clouded);
        Assert.Equal(1, Wood);
        Assert.Equal(1, InBag(0));
        Assert.Equal((24, 20), Hero);
        NoErrors();

        // Fire a bomb: the button arms it, a tap on a cell by the north fence sets it off; the trees it
        // reaches burst with the boom and its sound, and the north opens.
        Press("IslandHud/Bar/Bomb");
        ClickCell(22, 26);
        Assert.Contains("island bomb    22    26    targets    3", Printed);
        Assert.Contains(HostStage.Sounds.Started, v => v.Clip == "boom");
        foreach (int x in new[] { 21, 22, 23 }) Assert.False(Map.IsBlock(x, 27));
        Assert.False(Map.IsCloud(20, 35));
        Assert.Equal(4, Wood);
        m_Stage.Step(60);
        Assert.Equal("木材 4", Scenes.Find("IslandHud/Bar/Bag")!.GetComponent<UILabel>()!.Text);
        Assert.Equal(4, InBag(0));
        int clouds = Clouded;
        NoErrors();

        // Place a house: the camera followed the hero east, so a drag pans back west first. A long press
        // lifts the house; its footprint is refused over the camp and allowed on open grass, and the
        // house stands where the finger lifts.
        var camera = (Camera)m_Stage.Run("return IslandWorld.camera").Value!;
        float cameraX = camera.Transform.Position.X;
        m_Stage.Input.PointerDown(new Vector2(150, 640));
        m_Stage.Step();
        for (int i = 1; i <= 4; i++)
        {
            m_Stage.Input.PointerDown(new Vector2(150 + 110 * i, 640));
            m_Stage.Step();
        }
        m_Stage.Input.PointerUp();
        m_Stage.Step();
        Assert.True(camera.Transform.Position.X < cameraX - 6, $"the camera stands at {camera.Transform.Position.X}");
        Assert.Equal([(17, 11)], Houses);
        m_Stage.Input.PointerDown(CellOnScreen(17, 11));
        m_Stage.Step(50);
        Assert.Contains("island build    17    11", Printed);
        DragTo(14, 15);
        Assert.False(m_Stage.Run("return IslandWorld.building.ok").IsTrue);
        Assert.Same(Scenes.Find("Island/Footprint/Tiles")!.GetComponent<TileBottom>()!.m_RedTile, Scenes.Find("Island/Footprint/Tiles")!.GetComponent<TileBottom>()!.m_Children[0].Sprite);
        DragTo(12, 17);
        Assert.True(m_Stage.Run("return IslandWorld.building.ok").IsTrue);
        m_Stage.Input.PointerUp();
        m_Stage.Step();
        Assert.Equal([(12, 17)], Houses);
        var place = (NewMapPlace)m_Stage.Run("return IslandWorld.place").Value!;
        Assert.False(place.CanPlace(12, 17, 0, 0, 1, 1, 7, Map));
        Assert.True(place.CanPlace(17, 11, 0, 0, 2, 2, 7, Map));
        NoErrors();

        // Unlock an area: the merge board yields an item (into the bag), then the next area opens after
        // its countdown.
        Press("IslandHud/Bar/Merge");
        Press("IslandHud/MergePanel/Produce");
        Assert.Equal(1, InBag(1));
        Press("IslandHud/MergePanel/Unlock");
        m_Stage.Step(200);
        Assert.Equal([1.0], Areas);
        var board = (MergeMapWay)m_Stage.Run("return IslandMerge.board").Value!;
        Assert.False(Locked(board, 0, 2));
        Assert.True(Locked(board, 0, 4));
        Press("IslandHud/Bar/Merge");
        NoErrors();

        // Scroll the inventory: back in the HUD, a drag up the bag brings its last row into view and
        // takes the first out; a row more of kinds than the view holds.
        Press("IslandHud/Map");
        var bag = Bag;
        Assert.True(bag.SceneObject.ActiveInHierarchy);
        Assert.Equal((9, 3), (bag.DataCount, bag.ItemTotalCount));
        Assert.Equal(0f, bag.ScrollOffset);
        Assert.NotNull(bag.GetShownItemByItemIndex(0));
        var from = CentreOf("IslandCanvas/Bag");
        m_Stage.Input.PointerDown(from);
        m_Stage.Step();
        for (int i = 1; i <= 6; i++)
        {
            m_Stage.Input.MovePointer(from + new Vector2(0, 30 * i));
            m_Stage.Step();
        }
        m_Stage.Input.PointerUp();
        m_Stage.Step(90);
        Assert.True(bag.ScrollOffset > 90, $"the bag scrolled to {bag.ScrollOffset}");
        Assert.Null(bag.GetShownItemByItemIndex(0));
        var last = bag.GetShownItemByItemIndex(2)!.SceneObject.Transform;
        Assert.Equal("王冠", last.Find("Cell0/Label")!.SceneObject.GetComponent<UILabel>()!.Text);
        NoErrors();

        // Restart: the progress was saved in the player's store and comes back, the bag with it.
        EnterIsland(restart: true);
        Assert.Equal((24, 20), Hero);
        Assert.False(Map.IsBlock(25, 21));
        Assert.False(Map.IsCloud(35, 10));
        Assert.False(Map.IsCloud(20, 35));
        Assert.Equal(clouds, Clouded);
        Assert.Equal(4, Wood);
        Assert.Equal([(12, 17)], Houses);
        Assert.Equal([1.0], Areas);
        Assert.Equal((4, 1), (InBag(0), InBag(1)));
        NoErrors();
    }

    [Fact]
    public void OnlineTheIslandLogsInSendsItsSavedGamePingsAndShowsWhatTheServerPushes()
    {
        using var server = GameTestServer.Start();
        LocalGlobalConfig.SetString("IslandServer", "127.0.0.1:" + server.TcpPort);
        LocalGlobalConfig.SetString("IslandToken", "island-token");
        LocalGlobalConfig.SetFloat("IslandPingSeconds", 0.2f);
        EnterIsland();

        RunUntil(() => server.Received.Count >= 2, "the saved game was not sent");
        RunUntil(() => m_Stage.Run("return IslandOnline.saved").IsTrue, "the saved game was not stored:\n" + string.Join("\n", m_Stage.Log.Texts("info")));
        var login = LoginReq.Parser.ParseFrom(server.Received.First(p => p.RawAny.Uri == "msg.LoginReq").RawAny.Raw);
        Assert.Equal("island-token", login.AccessToken);
        var save = GameReq.Parser.ParseFrom(server.Received.First(p => p.RawAny.Uri == "msg.GameReq").RawAny.Raw);
        Assert.Equal("island.save", save.Message);
        Assert.NotEqual(0, save.Len);
        var saved = GameAnswers.Unpack(save.Body, save.Len);
        Assert.Contains("\"revealed\"", saved);
        Assert.Contains("\"cleared\"", saved);
        Assert.DoesNotContain(m_Stage.Log.Texts("info"), l => l.Contains("island-token", StringComparison.Ordinal));

        RunUntil(() => m_Stage.Run("return IslandOnline.pings").ToDouble() >= 2, "no pong came back");

        var (body, len) = GameAnswers.Pack("海上起风了");
        server.Push(new GameResp { Code = ErrorCode.None, Response = body, Len = len });
        RunUntil(() => Toasts().Contains("海上起风了"), "the pushed notice was not shown");
        NoErrors();
    }

    [Fact]
    public void OnlineARefusedLoginSaysSoAndSendsNothingMore()
    {
        using var server = GameTestServer.Start();
        LocalGlobalConfig.SetString("IslandServer", "127.0.0.1:" + server.TcpPort);
        EnterIsland();
        RunUntil(() => Toasts().Contains("登录失败"), "the refused login was not shown");
        m_Stage.Step(30);
        Assert.Equal(["msg.LoginReq"], server.Received.Select(p => p.RawAny.Uri));
        NoErrors();
    }

    [Fact]
    public void TheConsoleBombsACellRevealsTheIslandAndSwitchesTheMapOverlay()
    {
        EnterIsland();
        var console = OrvexDebugger.Instance;
        Assert.Contains(console.CommandEntries, c => c.command == "reveal");

        console.ExecuteCommand("bomb 22 26");
        Assert.Contains("island bomb    22    26    targets    3", Printed);
        Assert.False(Map.IsCloud(20, 35));

        // A malformed command says how it goes and changes nothing.
        double fog = Fogged;
        foreach (var bad in new[] { "bomb", "bomb 3", "bomb x 4", "bomb 3 99", "bomb -1 2" })
            console.ExecuteCommand(bad);
        Assert.Equal(fog, Fogged);
        Assert.Contains("bomb X Y", PromptManager.Instance.PromptLabel!.hints.Select(h => ((PromptLabelElement)h).text!.Text));

        console.ExecuteCommand("reveal");
        Assert.Equal(0, Fogged);
        Assert.False(Map.IsCloud(35, 10));

        // The overlay option draws this map over the island and stops again.
        var overlay = console.OptionEntries.Single(o => o.key == "island.overlay");
        var toggle = (OptionValueToggle)overlay.value;
        toggle.action!(true);
        Assert.Same(Map, DrawGridMgr.Instance.m_MapMgr);
        Assert.True(DrawGridMgr.Instance.m_Graphics!.Enabled);
        toggle.action(false);
        Assert.False(DrawGridMgr.Instance.m_Graphics.Enabled);
        NoErrors();

        // The revealed cells are progress too.
        EnterIsland(restart: true);
        Assert.Equal(0, Fogged);
    }

    private (int Position, int Level)[] Items
    {
        get
        {
            var items = (ScriptArray)m_Stage.Run("return IslandWorld.progress.items").Value!;
            return [.. items.Select(v => ((int)((ScriptArray)v.Value!)[0].ToLong(), (int)((ScriptArray)v.Value!)[1].ToLong()))];
        }
    }

    // Under clouds: locked, or unlocked and not yet cleared.
    private static bool Locked(MergeMapWay board, int x, int y) => board.GetState(x, y) == MergeMapWay.GridStateLock || board.IsCloud(x, y);

    [Fact]
    public void TheMergeBoardPlacesAndMergesItemsAndUnlocksAnAreaAfterItsCountdown()
    {
        EnterIsland();
        const string panel = "IslandHud/MergePanel/";
        Press("IslandHud/Bar/Merge");
        var board = (MergeMapWay)m_Stage.Run("return IslandMerge.board").Value!;
        Assert.False(Locked(board, 0, 0));
        Assert.True(Locked(board, 0, 2));
        Assert.True(Locked(board, 7, 5));

        for (int i = 0; i < 3; i++) Press(panel + "Produce");
        var items = Items;
        Assert.Equal(3, items.Length);
        Assert.All(items, item => Assert.True(item.Position % 1000 < 2 && item.Level == 1, $"item {item}"));
        Assert.Equal(3, items.Select(i => i.Position).Distinct().Count());

        // Two items of one level merge into the second, one level up.
        var (a, b) = (items[0].Position, items[1].Position);
        Press($"{panel}Cell_{a / 1000}_{a % 1000}");
        Press($"{panel}Cell_{b / 1000}_{b % 1000}");
        Assert.Equal(2, Items.Length);
        Assert.Contains((b, 2), Items);
        Assert.False(board.IsPlace(a));
        Assert.Equal("2", Scenes.Find($"{panel}Cell_{b / 1000}_{b % 1000}/Label")!.GetComponent<UILabel>()!.Text);

        // The unlock counts down, then the next area opens with the boom; the last stays clouded.
        Press(panel + "Unlock");
        m_Stage.Step(30);
        Assert.Equal("00:03", Scenes.Find(panel + "Unlock/Label")!.GetComponent<UILabel>()!.Text);
        Assert.True(Locked(board, 0, 2));
        m_Stage.Step(200);
        Assert.Contains("island area unlocked    1", Printed);
        Assert.False(Locked(board, 0, 2));
        Assert.False(Locked(board, 7, 3));
        Assert.True(Locked(board, 0, 4));
        Assert.Contains(HostStage.Sounds.Started, v => v.Clip == "boom");
        NoErrors();

        EnterIsland(restart: true);
        board = (MergeMapWay)m_Stage.Run("return IslandMerge.board").Value!;
        Assert.False(Locked(board, 0, 3));
        Assert.True(Locked(board, 0, 4));
        Assert.Equal(2, Items.Length);
        Assert.True(board.IsPlace(b));
        NoErrors();
    }
}
