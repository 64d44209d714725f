using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.Host;

/// <summary>The sample content's entry scripts, run headless through the script host: the start screen, its button, the island.</summary>
[Collection("Statics")]
public sealed class SampleScriptTests : IDisposable
{
    private readonly HostStage m_Stage = new HostStage().WithUI().WithContent(Path.Combine(AppContext.BaseDirectory, "content"));

    public SampleScriptTests()
    {
        ClientCommonData.Unload();
    }

    public void Dispose()
    {
        ClientCommonData.Unload();
        m_Stage.Dispose();
    }

    private static UILabel Label(string path) => Scenes.Find(path)!.GetComponent<UILabel>()!;

    // The button's centre in screen pixels: an overlay canvas lays out in them.
    private void Press(string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)Scenes.Find(path)!.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        m_Stage.Click(new Vector2(centre.X, centre.Y));
    }

    [Fact]
    public void TheStartScreensButtonEntersTheIslandWhoseButtonCountsTaps()
    {
        m_Stage.Start();
        m_Stage.Step();
        Assert.Equal("点击按钮进入小岛", Label("StartCanvas/StartPanel/Hint").Text);
        Assert.Contains("Start.orv:30 Start    false", m_Stage.Log.Texts("info"));
        // The sample content's versions: its data tables' and its bundles'.
        Assert.Equal("Orvex 1.0.0 - 1.1", Label("StartCanvas/StartPanel/Title").Text);

        Press("StartCanvas/StartPanel/Enter");
        Assert.Contains(m_Stage.Log.Texts("info"), l => l.EndsWith("enter pressed on    StartPanel", StringComparison.Ordinal));
        Assert.Null(Scenes.Find("StartCanvas"));
        Assert.Equal("欢迎来到小岛", Label("IslandCanvas/IslandPanel/Greeting").Text);
        Assert.Equal("logo", Scenes.Find("IslandCanvas/IslandPanel/Logo")!.GetComponent<UIImage>()!.Sprite!.Name);

        Press("IslandCanvas/IslandPanel/Tap");
        Press("IslandCanvas/IslandPanel/Tap");
        Assert.Equal("点了 2 下", Label("IslandCanvas/IslandPanel/Tap/Label").Text);
        Assert.Empty(m_Stage.Errors);
    }

    [Fact]
    public void ARestartGreetsThePlayerBack()
    {
        m_Stage.Start(restart: true);
        Assert.Equal("又回来了", Label("StartCanvas/StartPanel/Hint").Text);
    }
}
