using System.Numerics;
using Orvex.Client.Tests.Host;
using Orvex.Config;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Client.Tests.Island;

/// <summary>
/// The sample island played headless from the bundled content: the scripts build it, a scripted pointer
/// plays it, and each step is checked through the client's own state (map, scene, stores, log).
/// </summary>
[Collection("Statics")]
public sealed class IslandTests : IDisposable
{
    private readonly HostStage m_Stage = new HostStage().WithUI().WithContent(Path.Combine(AppContext.BaseDirectory, "content"));

    public IslandTests()
    {
        ClientCommonData.Unload();
        LocalPlayerConfig.Reset();
    }

    public void Dispose()
    {
        ClientCommonData.Unload();
        LocalPlayerConfig.Reset();
        m_Stage.Dispose();
    }

    private void NoErrors() => Assert.True(m_Stage.Errors.Length == 0, string.Join("\n", m_Stage.Errors));

    private string[] Printed => [.. m_Stage.Log.Texts("info").Select(l => l[(l.IndexOf(' ') + 1)..])];

    private void Press(string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)Scenes.Find(path)!.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        m_Stage.Click(new Vector2(centre.X, centre.Y));
    }

    private void EnterIsland(bool restart = false)
    {
        m_Stage.Start(restart);
        m_Stage.Step();
        Press("StartCanvas/StartPanel/Enter");
        NoErrors();
    }

    private MapWay Map => (MapWay)m_Stage.Run("return IslandWorld.map").Value!;

    private (int X, int Y) Hero
    {
        get
        {
            long cell = m_Stage.Run("return IslandWorld.heroCell").ToLong();
            return ((int)(cell % 48), (int)(cell / 48));
        }
    }

    private double Fogged => m_Stage.Run("return IslandWorld.fogged").ToDouble();

    private double Wood => m_Stage.Run("return IslandWorld.progress.bag.wood").ToDouble();

    // A click on the cell where the island's camera shows it now.
    private void ClickCell(int x, int y)
    {
        var camera = Scenes.Find("IslandCamera")!.GetComponent<Camera>()!;
        var at = camera.WorldToScreenPoint(new Vector3(x + 0.5f, y + 0.5f, 0));
        m_Stage.Click(new Vector2(at.X, at.Y));
    }

    private void WalkUntilStill()
    {
        for (int i = 0; i < 600 && m_Stage.Run("return IslandWorld.path.length()").ToLong() > 0; i++) m_Stage.Step();
    }

    [Fact]
    public void TheIslandIsPlayedFromTheCampThroughTreesAndABombAndComesBackAfterARestart()
    {
        EnterIsland();
        // Start: the camp's meadow is open, the fenced south-east and north lie under fog.
        Assert.Equal((14, 15), Hero);
        Assert.True(Map.IsShow(20, 20));
        Assert.True(Map.IsCloud(35, 10));
        Assert.True(Map.IsCloud(20, 35));
        Assert.True(Map.IsWater(32, 36));
        double fog = Fogged;
        Assert.True(fog > 500, $"fog {fog}");
        Assert.NotNull(Scenes.Find("Island/Fog")!.GetComponent<Platform.Tilemaps.TileMap>()!.GetTile(new Vector3Int(35, 10, 0)));

        // Move: a click on an open cell walks the hero there along the map.
        ClickCell(20, 20);
        WalkUntilStill();
        Assert.Equal((20, 20), Hero);
        var heroAt = Scenes.Find("Island/Hero")!.Transform.Position;
        Assert.Equal((20.5f, 20.5f), (heroAt.X, heroAt.Y));

        // A blocked cell is refused: the rock in the fence.
        ClickCell(25, 20);
        Assert.Contains("island no way    25    20", Printed);

        // Clear a tree: the one in the fence falls, the hero stands beside it, the south-east opens.
        ClickCell(25, 21);
        WalkUntilStill();
        Assert.False(Map.IsBlock(25, 21));
        Assert.False(Map.IsCloud(35, 10));
        Assert.True(Fogged < fog);
        Assert.Equal(1, Wood);
        Assert.Equal((24, 20), Hero);
        Assert.Null(Scenes.Find("Island/Objects")!.GetComponent<Platform.Tilemaps.TileMap>()!.GetTile(new Vector3Int(25, 21, 0)));

        // Fire a bomb: the button arms it, a tap on a cell by the north fence sets it off; the trees it
        // reaches burst with the boom and its sound, and the north opens.
        Press("IslandHud/Bar/Bomb");
        ClickCell(22, 26);
        Assert.Contains("island bomb    22    26    targets    3", Printed);
        Assert.Contains(HostStage.Sounds.Started, v => v.Clip == "boom");
        Assert.NotNull(Scenes.Find("Island/Boom"));
        foreach (int x in new[] { 21, 22, 23 }) Assert.False(Map.IsBlock(x, 27));
        Assert.False(Map.IsCloud(20, 35));
        Assert.Equal(4, Wood);
        m_Stage.Step(40);
        Assert.Null(Scenes.Find("Island/Boom"));
        Assert.Equal("木材 4", Scenes.Find("IslandHud/Bar/Bag")!.GetComponent<UILabel>()!.Text);
        double fogAfterBomb = Fogged;
        NoErrors();

        // Restart: the progress was saved in the player's store and comes back.
        EnterIsland(restart: true);
        Assert.Equal((24, 20), Hero);
        Assert.False(Map.IsBlock(25, 21));
        Assert.False(Map.IsCloud(35, 10));
        Assert.False(Map.IsCloud(20, 35));
        Assert.Equal(fogAfterBomb, Fogged);
        Assert.Equal(4, Wood);
        NoErrors();
    }
}
