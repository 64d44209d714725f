using System.Numerics;
using Platform;
using Platform.Audio;
using Platform.UI;
using TestPeers;

namespace Orvex.Client.Tests.Host;

/// <summary>The sample content's entry scripts, run headless through the script host: the start screen, its button, the island.</summary>
[Collection("Statics")]
public sealed class SampleScriptTests : IDisposable
{
    private readonly HostStage m_Stage = new HostStage().WithUI().WithContent(Path.Combine(AppContext.BaseDirectory, "content"));

    public SampleScriptTests()
    {
        // Entering the game sets the debug console up again, which makes its window.
        Orvex.Debugger.OrvexDebuggerResource.Register();
        ClientCommonData.Unload();
    }

    public void Dispose()
    {
        ClientCommonData.Unload();
        m_Stage.Dispose();
    }

    private static UILabel Label(string path) => Scenes.Find(path)!.GetComponent<UILabel>()!;

    private static string Label(Transform parent, string path) => parent.Find(path)!.SceneObject.GetComponent<UILabel>()!.Text;

    // The button's centre in screen pixels: an overlay canvas lays out in them.
    private static Vector2 Centre(string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)Scenes.Find(path)!.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        return new Vector2(centre.X, centre.Y);
    }

    private void Press(string path) => m_Stage.Click(Centre(path));

    [Fact]
    public void TheStartScreensButtonEntersTheIslandWhoseButtonCountsTaps()
    {
        m_Stage.Start();
        m_Stage.Step();
        Assert.Equal("点击按钮进入小岛", Label("StartCanvas/StartPanel/Hint").Text);
        // The print says where in the start script it stands.
        Assert.Contains(m_Stage.Log.Texts("info"), l => l.StartsWith("Start.orv:", StringComparison.Ordinal) && l.EndsWith(" Start    false", StringComparison.Ordinal));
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
        Assert.True(m_Stage.Errors.Length == 0, string.Join("\n", m_Stage.Errors));
    }

    // Through the panel: a search from the scene's roots passes over hidden objects.
    private static bool Shown(string path) => Scenes.Find("IslandCanvas/IslandPanel")!.Transform.Find(path)!.SceneObject.ActiveInHierarchy;

    private string[] Printed => [.. m_Stage.Log.Texts("info").Select(l => l[(l.IndexOf(' ') + 1)..])];

    [Fact]
    public void TheIslandHudSwitchesTabsAndLanguageShowsPromptsAndTellsWorldTouchesFromUITouches()
    {
        ScriptUtil.DefaultClickSound = AudioClip.FromBytes("click", SoundFiles.Wav(0.05));
        try
        {
            m_Stage.Start();
            m_Stage.Step();
            Press("StartCanvas/StartPanel/Enter");
            const string panel = "IslandCanvas/IslandPanel/";
            var toast = (PromptToastElement)PromptManager.Instance.PromptToast!.element!;
            Assert.Equal("欢迎来到小岛", toast.text!.Text);

            // Tabs: the first page shows; a click on the second switches pages with the click sound.
            Assert.Equal((true, false), (Shown("Page0"), Shown("Page1")));
            int clicks = HostStage.Sounds.Started.Count(v => v.Clip == "click");
            Press(panel + "Tab1");
            Assert.Equal((false, true), (Shown("Page0"), Shown("Page1")));
            Assert.Equal(clicks + 1, HostStage.Sounds.Started.Count(v => v.Clip == "click"));
            Assert.Contains("tab    Tab1", Printed);

            // The locked tab refuses, with no sound, and says why in a toast queued behind the greeting.
            Press(panel + "Tab2");
            Assert.False(Scenes.Find(panel + "Tab2")!.GetComponent<MyToggle>()!.isOn);
            Assert.True(Shown("Page1"));
            Assert.Equal(clicks + 1, HostStage.Sounds.Started.Count(v => v.Clip == "click"));
            Assert.Equal(["设置尚未开放"], PromptManager.Instance.PromptToast!.labels);

            Press(panel + "Tap");
            var label = PromptManager.Instance.PromptLabel!;
            Assert.Equal("点了 1 下", ((PromptLabelElement)label.hints[0]).text!.Text);

            Press(panel + "Language");
            Assert.Equal("Welcome to 小岛", Label(panel + "Greeting").Text);
            Assert.Equal(("Island", "Bag", "Tapped 1 times", "中文"),
                (Label(panel + "Tab0/Label").Text, Label(panel + "Tab1/Label").Text, Label(panel + "Tap/Label").Text, Label(panel + "Language/Label").Text));
            Assert.Equal("The bag is empty", Label(panel + "Page1").Text);

            // A tap beside the panel is a world click; one on the panel's button a touch of the interface.
            var tap = Centre(panel + "Tap");
            Assert.Contains($"ui touch    {(long)tap.X}    {(long)tap.Y}", Printed);
            m_Stage.Click(new Vector2(40, 60));
            Assert.Contains("world click    40    60", Printed);
            Assert.DoesNotContain(Printed, l => l.StartsWith("world click    360", StringComparison.Ordinal));
            Assert.Empty(m_Stage.Errors);
        }
        finally
        {
            ScriptUtil.DefaultClickSound = null;
        }
    }

    [Fact]
    public void TheChestPopupOpensAndClosesWithItsSequencesAndRollsTheCoins()
    {
        m_Stage.Start();
        m_Stage.Step();
        Press("StartCanvas/StartPanel/Enter");
        var popup = Scenes.Find("IslandCanvas")!.Transform.Find("Popup")!.SceneObject;
        Assert.False(popup.ActiveSelf);
        int clicks = HostStage.Sounds.Started.Count(v => v.Clip == "click");

        Press("IslandCanvas/Chest");
        // Growing and fading in: under way a few frames after the press.
        m_Stage.Step(6);
        var scale = popup.Transform.LocalScale.X;
        var alpha = popup.GetComponent<UIGroup>()!.Alpha;
        Assert.InRange(scale, 0.6f, 1.2f);
        Assert.InRange(alpha, 0.01f, 0.99f);
        Assert.Equal("1,200", Label("IslandCanvas/Popup/Coins").Text);

        // Past the sound, the random pause and the one-second roll.
        m_Stage.Step(120);
        Assert.Equal("1,500", Label("IslandCanvas/Popup/Coins").Text);
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);
        // The chest button's own click, then the sequence's sound step.
        Assert.Equal(clicks + 2, HostStage.Sounds.Started.Count(v => v.Clip == "click"));
        Assert.Empty(EngineUtil.sequences);

        Press("IslandCanvas/Popup/Collect");
        m_Stage.Step(30);
        Assert.False(popup.ActiveSelf);
        Assert.Contains("popup closed", Printed);
        Assert.Empty(m_Stage.Errors);
    }

    [Fact]
    public void AroundTheIslandABagOfWhatItYieldsAnUnlockCountdownAndThreePortraits()
    {
        m_Stage.Start();
        m_Stage.Step();
        Press("StartCanvas/StartPanel/Enter");
        m_Stage.Step(2);

        // The bag lists the island's kinds four to a row, nothing gained yet, and makes only the rows in view.
        var bag = Scenes.Find("IslandCanvas/Bag")!.GetComponent<OrvexListView>()!;
        Assert.Equal((9, 3, 4), (bag.Datas!.Count, bag.ItemTotalCount, bag.DataRow));
        Assert.InRange(bag.ShownItemCount, 2, 3);
        var cell = bag.GetShownItemByIndex(0).SceneObject.Transform.Find("Cell1")!;
        Assert.Equal(("贝壳", "× 0"), (Label(cell, "Label"), Label(cell, "Count")));

        // An item dragged sideways leaves the bag and is dropped where the pointer lets go.
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)cell).GetWorldCorners(corners);
        var from = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        m_Stage.Input.PointerDown(from);
        m_Stage.Step();
        for (int i = 1; i <= 5; i++)
        {
            m_Stage.Input.MovePointer(from + new Vector2(30, 60 * (i - 1)));
            m_Stage.Step();
        }
        Assert.Equal("IslandCanvas", cell.Parent!.Name);
        m_Stage.Input.PointerUp();
        m_Stage.Step();
        Assert.Contains($"dropped    贝壳    0    {(int)from.X + 30}    {(int)from.Y + 240}", Printed);
        Assert.Equal("Content", cell.Parent.Parent!.Name);

        // The last row holds the ninth kind alone.
        bag.MovePanelToItemIndex(2, 0f);
        m_Stage.Step();
        var last = bag.GetShownItemByItemIndex(2)!.SceneObject.Transform;
        Assert.Equal("王冠", Label(last, "Cell0/Label"));
        Assert.False(last.Find("Cell1")!.SceneObject.ActiveSelf);

        // The unlock countdown shows the hours form and fills its bar.
        Assert.Equal("01:02:05", Label("IslandCanvas/Unlock/Time").Text);

        // Three villagers in one model screen, each portrait sampling its own third of the texture.
        var screen = ModelManager.Instance.GetScreen("portraits")!;
        for (int i = 0; i < 3; i++)
        {
            var image = Scenes.Find("IslandCanvas/Portraits/Portrait" + i)!.GetComponent<UITextureImage>()!;
            Assert.Same(screen.renderTexture, image.Texture);
            Assert.Equal(i / 3f, image.UvRect.X, 4);
            Assert.Equal(1f / 3f, image.UvRect.Width, 4);
        }

        // The hero preview holds its villager on the "UI" layer, turned to rest at 135 degrees.
        var hero = Scenes.Find("IslandCanvas/HeroPreview/Touch")!.GetComponent<GameLogic.UI.UIModel>()!;
        Assert.Empty(m_Stage.Errors);
        Assert.Equal((LayerTable.IndexOf("UI"), 135f), (hero.Model!.Layer, MathF.Round(hero.ModelAngle)));
    }

    [Fact]
    public void TheIslandPlaysMusicSwaysItsTreeAndSetsOffBoomsFromThePool()
    {
        m_Stage.Start();
        m_Stage.Step();
        Press("StartCanvas/StartPanel/Enter");
        var music = SoundManager.Instance.GetBackgroundMusic(0)!.Music!;
        Assert.Equal(("music", true), (music.Clip!.Name, music.IsPlaying));

        // The tree's idle state (2 s) raises its event at the top of each sway, after 1 s and 3 s.
        var tree = Scenes.Find("Tree")!;
        Assert.NotNull(tree.GetComponent<PoolComponent>());
        m_Stage.Step(200);
        Assert.Equal("树摇了 2 次", Label("IslandCanvas/IslandPanel/Sways").Text);

        // A boom: the pooled effect under the effect root, with its sound and the button's click.
        HostStage.Sounds.Started.Clear();
        Press("IslandCanvas/IslandPanel/Boom");
        var boom = EffectMgr.EffectRoot.GetChild(0).SceneObject;
        Assert.Equal(("boom", new System.Numerics.Vector3(0, 4.8f, 0)), (boom.GetComponent<Platform.Skeletal.SkeletonView>()!.AnimationName, boom.Transform.Position));
        Assert.Equal(["boom", "click"], HostStage.Sounds.Started.Select(s => s.Clip).Order());
        m_Stage.Step(60);
        Assert.Equal(0, EffectMgr.EffectRoot.ChildCount);
        Assert.Equal(1, PoolManager.Instance.GetTemplatePool("Effect/boom")!.CacheCount);

        // A tap shakes the tree: its glow flashes, its boom sounds and a small boom plays on it.
        HostStage.Sounds.Started.Clear();
        Press("IslandCanvas/IslandPanel/Tap");
        m_Stage.Step(20);
        Assert.True(tree.Transform.Find("Glow")!.SceneObject.ActiveSelf);
        Assert.Contains(HostStage.Sounds.Started, s => s.Clip == "boom");
        Assert.Contains(tree.GetComponentsInChildren(typeof(Platform.Skeletal.SkeletonView)), c => c.SceneObject.Name.StartsWith("Boom", StringComparison.Ordinal));
        m_Stage.Step(60);
        Assert.False(tree.Transform.Find("Glow")!.SceneObject.ActiveSelf);
        Assert.Empty(m_Stage.Errors);
    }

    [Fact]
    public void TheHeroWalksToAClickAndTeleportsFarAndTheVillagerComesInBehindItsPlaceholder()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Platform.Rendering.Camera>();
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(0, 0, -10);
        m_Stage.Start();
        m_Stage.Step();
        Press("StartCanvas/StartPanel/Enter");
        Assert.True(m_Stage.Host.RunUntil(() => Printed.Contains("villager loaded"), TimeSpan.FromSeconds(10)), string.Join("\n", m_Stage.Errors));
        // Beside the panel, down at the left: near enough to walk.
        var near = camera.WorldToScreenPoint(new Vector3(-2.5f, -3.5f, 0));
        m_Stage.Click(new Vector2(near.X, near.Y));
        Assert.True(m_Stage.Host.RunUntil(() => Printed.Contains("hero arrived"), TimeSpan.FromSeconds(10)));
        var far = camera.WorldToScreenPoint(new Vector3(3.5f, 4.5f, 0));
        m_Stage.Click(new Vector2(far.X, far.Y));
        Assert.True(m_Stage.Host.RunUntil(() => Printed.Contains("hero teleported"), TimeSpan.FromSeconds(10)));
        Assert.True(m_Stage.Host.RunUntil(() => Printed.Any(l => l.StartsWith("villager at", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)));
        Assert.Empty(m_Stage.Errors);
    }

    [Fact]
    public void ARestartGreetsThePlayerBack()
    {
        m_Stage.Start(restart: true);
        Assert.Equal("又回来了", Label("StartCanvas/StartPanel/Hint").Text);
    }
}
