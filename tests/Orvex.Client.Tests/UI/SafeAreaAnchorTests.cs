/*
 * Places elements against a changing screen and safe area and compares the results in screen
 * pixels, with y counted up from the bottom. A typical test sets a ScreenProfile, steps a frame so
 * the canvas takes the new size, builds its elements, and then changes UIAnchor.safeArea or the
 * profile. The safe area is static and shared by the anchors, so Dispose puts it back to unset.
 * The later tests cover sizes taken from the canvas, bounded fitters and a sorting group that
 * follows its renderer.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>
/// Anchors, safe-area canvases, canvas-sized elements, bounded fitters and sorting helpers on an overlay
/// canvas, whose world units are screen pixels.
/// </summary>
[Collection("Statics")]
public sealed class SafeAreaAnchorTests : UIScene
{
    public override void Dispose()
    {
        UIAnchor.isCustomScreenRect = false;
        UIAnchor.customScreenRect = default;
        UIAnchor.OnSafeAreaChanged = null;
        base.Dispose();
    }

    private static void Near(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>An element under a parent that is not at the canvas centre, both scaled when asked.</summary>
    private (UIAnchor Anchor, UIRect Parent) Anchored(UIAnchor.Side side, bool scaled = false)
    {
        var parent = UIFactory.Rect("Panel", Root, new Vector2(-40, 90), new Vector2(300, 200));
        var element = UIFactory.Rect("Element", parent, new Vector2(7, 7), new Vector2(20, 20));
        // The parent's scale is uneven, and both scales are in place before the anchor is added,
        // so its first layout has to cope with them.
        if (scaled)
        {
            parent.LocalScale = new Vector3(0.5f, 2f, 1f);
            element.LocalScale = new Vector3(3f, 3f, 1f);
        }
        var anchor = element.SceneObject.AddComponent<UIAnchor>();
        anchor.side = side;
        return (anchor, parent);
    }

    /// <summary>
    /// Expected points lie on the safe rectangle: with y = 40 and height 1160 the top is 1200 and
    /// the centre 40 + 1160 / 2 = 620; with x = 80 and width 1120 the right edge is 1200.
    /// </summary>
    public static TheoryData<int, int, Rect, UIAnchor.Side, Vector2> Notched => new()
    {
        // Portrait, a notch of 80 pixels at the top and 40 at the bottom.
        { 720, 1280, new Rect(0, 40, 720, 1160), UIAnchor.Side.TopRight, new Vector2(720, 1200) },
        { 720, 1280, new Rect(0, 40, 720, 1160), UIAnchor.Side.Bottom, new Vector2(360, 40) },
        { 720, 1280, new Rect(0, 40, 720, 1160), UIAnchor.Side.Center, new Vector2(360, 620) },
        // Landscape, the notch on the left side and a matching inset on the right.
        { 1280, 720, new Rect(80, 0, 1120, 720), UIAnchor.Side.Left, new Vector2(80, 360) },
        { 1280, 720, new Rect(80, 0, 1120, 720), UIAnchor.Side.BottomRight, new Vector2(1200, 0) },
        { 1280, 720, new Rect(80, 0, 1120, 720), UIAnchor.Side.TopLeft, new Vector2(80, 720) },
    };

    [Theory]
    [MemberData(nameof(Notched))]
    public void AnchorsPinToTheSafeAreaAsIfEveryScaleWereOne(int width, int height, Rect safe, UIAnchor.Side side, Vector2 pixel)
    {
        Screen.SetProfile(new ScreenProfile(width, height, safe, 320, width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait));
        m_Host.Step();
        var (plain, _) = Anchored(side);
        var (scaled, parent) = Anchored(side, scaled: true);
        m_Host.Step();
        // Unset, the anchors pin to the whole screen.
        var full = new Rect(0, 0, width, height);
        Near(side switch
        {
            UIAnchor.Side.TopRight => new Vector2(full.XMax, full.YMax),
            UIAnchor.Side.Bottom => new Vector2(full.Center.X, 0),
            UIAnchor.Side.Left => new Vector2(0, full.Center.Y),
            UIAnchor.Side.BottomRight => new Vector2(full.XMax, 0),
            UIAnchor.Side.TopLeft => new Vector2(0, full.YMax),
            _ => full.Center,
        }, plain.Transform.Position);

        // Setting the safe area moves every enabled anchor at once.
        UIAnchor.safeArea = safe;
        Near(pixel, plain.Transform.Position);
        // Scales (a panel popping in, say) do not change the layout, and they are all put back.
        var rect = (UIRect)scaled.Transform;
        // The plain and scaled elements share side, parent position and size, so equal anchored
        // positions mean that the scales had no part in the layout.
        Assert.Equal(((UIRect)plain.Transform).AnchoredPosition, rect.AnchoredPosition);
        Assert.Equal(new Vector3(3f, 3f, 1f), rect.LocalScale);
        Assert.Equal(new Vector3(0.5f, 2f, 1f), parent.LocalScale);

        // The offset is in the parent's local units, which the canvas scales to pixels.
        plain.SetOffset(10, -20);
        // The root's LossyScale is the number of pixels to one canvas unit, so the move is 10
        // right and 20 down times that.
        float s = Root.LossyScale.X;
        Near(pixel + new Vector2(10, -20) * s, plain.Transform.Position);
    }

    [Fact]
    public void DisabledAnchorsCatchUpWhenEnabledAndAReparentedOneMovesAtOnce()
    {
        m_Host.Step();
        var (on, _) = Anchored(UIAnchor.Side.TopRight);
        var (off, _) = Anchored(UIAnchor.Side.TopRight);
        m_Host.Step();
        off.Enabled = false;
        UIAnchor.safeArea = new Rect(20, 30, 600, 1000);
        Near(new Vector2(620, 1030), on.Transform.Position);
        // The disabled anchor still stands at the corner of the 720 x 1280 screen; enabling it
        // lays it out without a frame passing.
        Near(new Vector2(720, 1280), off.Transform.Position);
        off.Enabled = true;
        Near(new Vector2(620, 1030), off.Transform.Position);

        var other = UIFactory.Rect("Other", Root, new Vector2(200, -300), new Vector2(50, 50));
        // Passing false keeps the local values, which under the new parent would mean another spot
        // on screen; the anchor must correct that before a frame has run.
        on.Transform.SetParent(other, false);
        Near(new Vector2(620, 1030), on.Transform.Position);
    }

    [Fact]
    public void DeepNestingIsLaidOutAndEveryScaleComesBack()
    {
        m_Host.Step();
        Transform parent = Root;
        var scales = new List<(Transform, Vector3)>();
        for (int i = 0; i < 80; i++)
        {
            var level = UIFactory.Rect("L" + i, parent, new Vector2(1, 1), new Vector2(10, 10));
            // The scales cycle through 1, 1.01 and 1.02, so a level left at 1, or given its
            // neighbour's scale, shows up in the comparison.
            level.LocalScale = new Vector3(1f + (i % 3) * 0.01f, 1f, 1f);
            scales.Add((level, level.LocalScale));
            parent = level;
        }
        var anchor = parent.SceneObject.AddComponent<UIAnchor>();
        anchor.SetSide(UIAnchor.Side.BottomLeft);
        Assert.All(scales, s => Assert.Equal(s.Item2, s.Item1.LocalScale));
        // The layout was worked out as if the scales were one, so the element meets the screen
        // corner (0, 0) once they really are.
        foreach (var (level, _) in scales) level.LocalScale = Vector3.One;
        Near(Vector2.Zero, anchor.Transform.Position);
    }

    [Fact]
    public void TheSafeAreaCanvasTakesOnlyTheSideInsets()
    {
        Screen.SetProfile(new ScreenProfile(1280, 720, new Rect(80, 20, 1120, 680), 320, ScreenOrientation.LandscapeLeft));
        m_Host.Step();
        var panel = UIFactory.Stretch("Safe", Root);
        var fit = panel.SceneObject.AddComponent<UIAnchorCanvas>();
        // The insets of 20 at top and bottom are dropped: y becomes 0 and the height the full 720.
        // The sides turn into anchor fractions, 80 / 1280 = 0.0625 and 1200 / 1280 = 0.9375.
        Assert.Equal(new Rect(80, 0, 1120, 720), fit.m_SafeArea);
        Assert.Equal(new Vector2(80f / 1280, 0), panel.AnchorMin);
        Assert.Equal(new Vector2(1200f / 1280, 1), panel.AnchorMax);

        Screen.SetProfile(new ScreenProfile(1280, 720, new Rect(0, 0, 1280, 720), 320, ScreenOrientation.LandscapeLeft));
        // Nothing here calls the component, so it has to notice the new profile itself within
        // these frames.
        m_Host.Step(5);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
    }

    [Fact]
    public void CanvasSizedElementsStretchOnlyTheAxesAskedFor()
    {
        m_Host.Step();
        var rect = UIFactory.Rect("Sized", Root, new Vector2(30, 30), new Vector2(50, 60));
        var size = rect.SceneObject.AddComponent<UISize>();
        size.height = true;
        size.offset = new Vector2(-100, -200);
        size.UpdateSize();
        // Height is 1280 - 200 = 1080. Width stays 50, as the x offset counts only while width is
        // on; after that it is 720 - 100 = 620.
        Assert.Equal(new Vector2(50, 1080), rect.SizeDelta);
        size.width = true;
        m_Host.Step();
        Assert.Equal(new Vector2(620, 1080), rect.SizeDelta);
    }

    /// <summary>
    /// The preferred width is 500. A maximum of 300 cuts it to 300, a minimum of 600 lifts it to
    /// 600, and the addend gives 500 + 12 = 512 or 500 - 100 = 400. A maximum of 0 means no upper
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f, 0f, 300f)]
    [InlineData(0f, 0f, 12f, 512f)]
    [InlineData(600f, 0f, 0f, 600f)]
    [InlineData(0f, 0f, -100f, 400f)]
    public void FittersHandTheBoundedMeasureToTheirTargets(float min, float max, float addend, float expected)
    {
        m_Host.Step();
        var own = UIFactory.Rect("Fitter", Root, Vector2.Zero, new Vector2(77, 77));
        own.SceneObject.AddComponent<UILayoutElement>().PreferredWidth = 500;
        var target = UIFactory.Rect("Target", Root, Vector2.Zero, new Vector2(10, 10));
        var fitter = own.SceneObject.AddComponent<MyContentSizeFitter>();
        // The null entry must be passed over. The result goes to the target alone, so the fitter's
        // own 77 x 77 stays, and the target keeps its height because the vertical axis is not
        // fitted.
        fitter.m_targetTransforms = [target, null];
        fitter.HorizontalFit = UIFitMode.PreferredSize;
        fitter.m_minHorizontalSize = min;
        fitter.m_maxHorizontalSize = max;
        fitter.m_horizontalSize = addend;
        m_Host.Step();
        Assert.Equal(expected, target.Rect.Width);
        Assert.Equal(10f, target.Rect.Height);
        Assert.Equal(new Vector2(77, 77), own.SizeDelta);
    }

    [Fact]
    public void SortingHelpersFollowTheirRenderersVisibility()
    {
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var texture = new Texture2D(4, 4);
        var view = new SceneObject("View");
        var group = view.AddComponent<SortingGroup>();
        var display = new SceneObject("Display");
        display.Transform.SetParent(view.Transform, false);
        display.Transform.Position = new Vector3(100, 0, 0); // out of view
        display.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(texture, 4f);
        var helper = display.AddComponent<SortingHelper>();
        helper.Group = group;
        // Check applies the visibility at once; the later changes are picked up by stepping
        // frames.
        helper.Check();
        Assert.False(group.Enabled);
        display.Transform.Position = Vector3.Zero;
        m_Host.Step(2);
        Assert.True(group.Enabled);
        display.Transform.Position = new Vector3(100, 0, 0);
        m_Host.Step(2);
        Assert.False(group.Enabled);
    }
}
