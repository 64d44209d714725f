/*
 * Puts small UI widgets into a test scene and checks what a user would notice: which object takes
 * a click, what is drawn, and how a state shows. The constructor places one 200 by 100 button in
 * the middle. The click tests lay panels, overlays or a mask around it and read m_ButtonClicks to
 * see whether a click came through. Clicks go in through the Click helper, and drawing is read
 * back through Quads, which runs a frame first. The click tests depend on stacking order, where a
 * sibling made later lies on top.
 */
using System.Numerics;
using GameLogic.UI;
using Platform;
using Platform.Rendering;
using Platform.RichText;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>
/// xUnit runs the test classes of one collection one after another, so classes that share static
/// engine state stay out of each other's way.
/// </summary>
[Collection("Statics")]
public sealed class SmallWidgetTests : UIScene
{
    private readonly UIButton m_Button;
    /// <summary>
    /// xUnit builds a new instance for every test and every theory row, so this count starts at
    /// zero in each of them.
    /// </summary>
    private int m_ButtonClicks;

    public SmallWidgetTests()
    {
        m_Button = UIFactory.Button("button", Root, Vector2.Zero, new Vector2(200, 100), "ok", Color.White);
        m_Button.OnClick.AddListener(() => m_ButtonClicks++);
    }

    /// <summary>
    /// Runs one frame so that changes made since the last one are drawn, then gathers the quads
    /// into a new list. A caller that compares two moments has to call it twice, which also moves
    /// time on by two frames.
    /// </summary>
    private List<Platform.Rendering.DrawCommand> Quads()
    {
        m_Host.Step();
        return m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Quad).ToList();
    }

    [Fact]
    public void AClickThroughOverlayCallsItsScriptAndPassesTheClickToTheButtonUnderIt()
    {
        // Made after the button and as large as the whole scene, the overlay would normally
        // swallow a click in the middle.
        var overlay = UIFactory.Image("overlay", Root, Vector2.Zero, new Vector2(720, 1280), new Color(0, 0, 0, 0.5f));
        // A label on the overlay is the topmost hit: the click still goes below the overlay, not back to it.
        UIFactory.Label("hint", overlay.Transform, Vector2.Zero, new Vector2(300, 60), "tap");
        var calls = new List<SceneObject>();
        var penetrate = UIClickPenetrate.Register(overlay, (obj, e) => calls.Add(obj))!;
        Click(Centre);
        Assert.Equal([overlay.SceneObject], calls);
        Assert.Equal(1, m_ButtonClicks);

        // With passing switched off the script still hears the click, so calls grows to 2, but the
        // button stays at 1.
        penetrate.penetrate = false;
        Click(Centre);
        Assert.Equal(2, calls.Count);
        Assert.Equal(1, m_ButtonClicks);
    }

    /// <summary>
    /// The layers from top to bottom are overlay, button and panel. Passing to one layer stops at
    /// the button, so the panel counts 0; passing to all of them reaches the panel as well, so it
    /// counts 1. The button gets one click in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void ATouchPenetrateLayerPassesToOneLayerOrToEveryOneBelow(bool oneLayer, int panelClicks)
    {
        // Below the button, a panel that takes clicks too.
        var panel = UIFactory.Image("panel", Root, Vector2.Zero, new Vector2(400, 400), Color.White);
        // The button already exists from the constructor, so the panel would land on top of it;
        // index 0 moves it underneath.
        panel.Transform.SiblingIndex = 0;
        var panelClicked = 0;
        var panelButton = panel.SceneObject.AddComponent<UIButton>();
        panelButton.OnClick.AddListener(() => panelClicked++);
        var overlay = UIFactory.Image("overlay", Root, Vector2.Zero, new Vector2(720, 1280), new Color(0, 0, 0, 0.5f));
        overlay.SceneObject.AddComponent<UITouchPenetrate>().m_PenetrateOneLayer = oneLayer;
        Click(Centre);
        Assert.Equal(1, m_ButtonClicks);
        Assert.Equal(panelClicks, panelClicked);
    }

    [Fact]
    public void TwoOverlaysPassingClicksOnEndAtTheButton()
    {
        for (int i = 0; i < 2; i++)
            UIFactory.Image("overlay" + i, Root, Vector2.Zero, new Vector2(720, 1280), new Color(0, 0, 0, 0.2f)).SceneObject.AddComponent<UITouchPenetrate>();
        // The click has to travel through both overlays. A count of exactly 1 shows that it
        // neither stops at the second overlay nor reaches the button twice.
        Click(Centre);
        Assert.Equal(1, m_ButtonClicks);
    }

    [Fact]
    public void AHoleMaskLetsClicksThroughItsHoleOnly()
    {
        var hole = UIFactory.Rect("hole", Root, Vector2.Zero, new Vector2(200, 100));
        hole.SceneObject.AddComponent<HoleMask>();
        // The cover is a child of the hole but far larger, so it spreads over the scene around its
        // own parent.
        var cover = UIFactory.Rect("cover", hole, Vector2.Zero, new Vector2(720, 1280)).SceneObject.AddComponent<HoleImage>();
        cover.Color = new Color(0, 0, 0, 0.7f);
        var coverClicks = UIEmptyClicks(cover.SceneObject);

        Click(Centre);
        Assert.Equal(1, m_ButtonClicks);
        // The hole is 100 high and therefore ends 50 from the middle. A point 300 away lies on the
        // cover, which takes the click itself. Its count of 1 also proves that the earlier click
        // through the hole did not touch it.
        Click(Centre + new Vector2(0, 300));
        Assert.Equal(1, m_ButtonClicks);
        Assert.Equal(1, coverClicks());

        // The cover draws around the hole: four bands, none over the button.
        var bands = Quads().Where(q => q.Color.A < 0.8f && q.Color.A > 0.6f).ToList();
        Assert.Equal(4, bands.Count);

        // Switched off, the mask lets every point hit the cover again, which now lies over the button.
        hole.SceneObject.GetComponent<HoleMask>()!.Enabled = false;
        Click(Centre);
        Assert.Equal(1, m_ButtonClicks);
    }

    /// <summary>
    /// Returns a function instead of a number because the clicks come later: the caller reads the
    /// current count whenever it calls the function.
    /// </summary>
    private static Func<int> UIEmptyClicks(SceneObject obj)
    {
        int clicks = 0;
        ScriptPointerClickHandler.Register(obj, (_, _) => clicks++);
        return () => clicks;
    }

    [Fact]
    public void AnInvisibleClickAreaDrawsNothingAndCallsItsListeners()
    {
        var area = UIFactory.Rect("area", Root, new Vector2(0, 300), new Vector2(100, 100)).SceneObject.AddComponent<UIEmptyWithClick>();
        int clicks = 0;
        Action listener = () => clicks++;
        UIEmptyWithClick.Register(area, listener);
        // A null target is accepted and ignored, so callers need not check for it first.
        UIEmptyWithClick.Register(null, listener);
        UIEmptyWithClick.Register(m_Button, listener); // no click area there: nothing
        // The area is the only thing placed this far from the button, so a quad in this strip
        // could only come from the area itself.
        Assert.DoesNotContain(Quads(), q => q.Area.Y < 400);
        Click(Centre + new Vector2(0, 300));
        Assert.Equal(1, clicks);
        UIEmptyWithClick.Unregister(area.SceneObject, listener);
        Click(Centre + new Vector2(0, 300));
        Assert.Equal(1, clicks);

        // A copy starts with no listeners of its own.
        UIEmptyWithClick.Register(area, listener);
        var copy = PlatformObject.Instantiate(area.SceneObject, Root).GetComponent<UIEmptyWithClick>()!;
        Assert.Equal(0, copy.m_OnClick.ListenerCount);
    }

    /// <summary>
    /// The image starts as 2 triangles and each level multiplies that by 4, so level 2 gives 2 * 4
    /// * 4 = 32.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 8)]
    [InlineData(2, 32)]
    public void TheTessellatorSplitsEachTriangleIntoFourPerLevel(int level, int triangles)
    {
        var image = UIFactory.Image("image", Root, new Vector2(0, 300), new Vector2(100, 100), Color.Red);
        image.SceneObject.AddComponent<UITessellator>().Level = level;
        // Each triangle arrives as a quad command of its own. Filtering on red keeps the white
        // button out of the count.
        var quads = Quads().Where(q => q.Color == Color.Red).ToList();
        Assert.Equal(triangles, quads.Count);
        // The pieces cover the image exactly: their areas add up to the image's.
        float area = quads.Sum(q => MathF.Abs(Cross(q.Quad.P1 - q.Quad.P0, q.Quad.P2 - q.Quad.P0)) / 2f);
        Assert.Equal(100f * 100f, area, 1);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// The first argument of SetEnable decides the look, alpha 1 or 0.5. The second keeps a faded
    /// button clickable: (false, true) is dimmed but still interactable, while (false, false) is
    /// neither bright nor interactable.
    /// </summary>
    [Fact]
    public void AnAlphaButtonFadesWhenDisabled()
    {
        var group = m_Button.SceneObject.AddComponent<UIGroup>();
        var alpha = m_Button.SceneObject.AddComponent<UIAlphaButton>();
        alpha.SetEnable(false, false);
        Assert.Equal((0.5f, false), (group.Alpha, m_Button.Interactable));
        alpha.SetEnable(false, true);
        Assert.True(m_Button.Interactable);
        alpha.SetEnable(true, false);
        Assert.Equal((1f, true), (group.Alpha, m_Button.Interactable));
    }

    [Fact]
    public void StateImagesAndTextsFollowTheirState()
    {
        var sprites = Enumerable.Range(0, 2).Select(_ => Sprite.Create(new Texture2D(4, 4))).ToArray();
        var image = UIFactory.Image("icon", Root, Vector2.Zero, new Vector2(50, 50), Color.White);
        var stateImage = image.SceneObject.AddComponent<UIStateImage>();
        stateImage.m_StateDatas = [new() { sprite = sprites[0] }, new() { sprite = sprites[1] }];
        UIState state = stateImage;
        state.SetState(1);
        Assert.Same(sprites[1], image.Sprite);
        // There are only states 0 and 1, so 5 is ignored and the last sprite stays.
        state.SetState(5);
        Assert.Same(sprites[1], image.Sprite);

        var text = UIFactory.Rect("text", Root, Vector2.Zero, new Vector2(200, 50)).SceneObject.AddComponent<UIRichText>();
        var stateText = text.SceneObject.AddComponent<UIStateText>();
        stateText.m_StateDatas =
        [
            new() { sizeIndex = 6, colorIndex = 0, otherColor = Color.Red },
            new() { sizeIndex = 0, otherSize = 20, colorIndex = 3 }, // colour 3 is not in the table: kept
        ];
        stateText.SetState(0);
        Assert.Equal((48, Color.Red), (text.FontSize, text.Color));
        stateText.SetState(1);
        Assert.Equal((20, Color.Red), (text.FontSize, text.Color));
    }
}
