/*
 * Exercises the static EngineUtil helpers, and the screen-to-rectangle conversion beside them, on
 * real UI objects built under the Root that the UIScene base supplies. A test builds its elements
 * with UIFactory, calls a helper through one or more of its overloads, then reads the resulting
 * component state back. Several tests also pass objects that lack the wanted component, or null,
 * and expect zero or no change. The number culture is static state shared with other tests, so
 * Dispose restores it, and the class belongs to the "Statics" collection.
 */
using System.Globalization;
using System.Numerics;
using Orvex.Client.Tests.Framework;
using Orvex.Client.Tests.UI;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Client.Tests.Host;

[Collection("Statics")]
public sealed class EngineUtilUITests : UIScene
{
    /// <summary>
    /// One test switches the static number culture to German; without this reset, later tests would
    /// see dots as group separators.
    /// </summary>
    public override void Dispose()
    {
        EngineUtil.NumberCultureInfo = CultureInfo.InvariantCulture;
        base.Dispose();
    }

    private UILabel Label() => UIFactory.Label("label", Root, Vector2.Zero, new Vector2(300, 50), "");

    [Fact]
    public void NumbersAreGroupedInTheNumberCulture()
    {
        var label = Label();
        // Grouping is on by default for an int; the false two calls further down turns it off,
        // which leaves bare digits after the minus sign.
        EngineUtil.SetText(label.SceneObject, 1234567);
        Assert.Equal("1,234,567", label.Text);
        EngineUtil.SetText(label.SceneObject, -1234567, false);
        Assert.Equal("-1234567", label.Text);
        EngineUtil.SetText(label, 42L);
        Assert.Equal("42", label.Text);
        // The culture is looked up at the time of the call, so the same number now groups with
        // dots.
        EngineUtil.NumberCultureInfo = CultureInfo.GetCultureInfo("de-DE");
        EngineUtil.SetText(label.Rect, 1234567, true);
        Assert.Equal("1.234.567", label.Text);
        EngineUtil.SetText(label, "plain");
        Assert.Equal("plain", label.Text);
        // A rich text comes first.
        var rich = label.SceneObject.AddComponent<Platform.RichText.UIRichText>();
        EngineUtil.SetText(label.SceneObject, 7);
        // The label shares the object with the rich text but keeps "plain", so just one of the two
        // components is written.
        Assert.Equal("7", rich.Text);
        Assert.Equal("plain", label.Text);
        // Objects without a text, and no object at all, are left alone.
        EngineUtil.SetText(new SceneObject("bare"), "x");
        // The cast gives the null a static type, from which the SceneObject overload is chosen.
        EngineUtil.SetText((SceneObject?)null, 5);
    }

    [Fact]
    public void TheCanvasSizeIsSevenHundredFiftyHigh()
    {
        Screen.SetProfile(ScreenProfile.Of(1920, 1080));
        var size = EngineUtil.GetCanvasSize();
        // The height is fixed and the width follows the screen's aspect: 750 * 1920 / 1080 =
        // 1333.33. The tolerance covers the repeating fraction.
        Assert.Equal(1333.33f, size.X, 0.01f);
        Assert.Equal(750f, size.Y);
    }

    /// <summary>
    /// The expected x and y are offsets from the canvas centre. On a 720 x 1280 canvas the edges
    /// lie 360 and 640 away, so BottomLeft gives (-360, -640) and Top gives (0, 640).
    /// </summary>
    [Theory]
    [InlineData(UIAnchor.Side.BottomLeft, -360f, -640f)]
    [InlineData(UIAnchor.Side.Top, 0f, 640f)]
    [InlineData(UIAnchor.Side.Right, 360f, 0f)]
    [InlineData(UIAnchor.Side.Center, 10f, 0f)]
    public void SetSidePlacesFromTheCanvasCentreWhateverTheParent(UIAnchor.Side side, float x, float y)
    {
        // Parent and element both start off centre, so a placement relative to either old position
        // would miss the expected point.
        var parent = UIFactory.Rect("parent", Root, new Vector2(-200, 300), new Vector2(100, 100));
        var element = UIFactory.Rect("element", parent, new Vector2(7, 7), new Vector2(20, 20));
        // Center alone gets an offset, which shows that the offset is added to the side's own
        // point: 0 + 10 = 10.
        var offset = side == UIAnchor.Side.Center ? new Vector2(10, 0) : Vector2.Zero;
        EngineUtil.SetSide(element, side, offset);
        // Position is in world units, where the canvas centre is (360, 640); Top therefore ends at
        // (360, 1280).
        Assert.Equal(new Vector2(360 + x, 640 + y), new Vector2(element.Position.X, element.Position.Y));
        Assert.Equal(new Vector2(0.5f, 0.5f), element.AnchorMin);
    }

    [Fact]
    public void SetSideWithoutACanvasOrARectangleLogsAndChangesNothing()
    {
        using var _ = RecordingLogger.Install(out var log);
        // This object has a rectangle but no canvas above it; the "plain" one below has no
        // rectangle at all. They cover the two ways in which SetSide gives up.
        var loose = SceneObject.Create<UIRect>("loose");
        var rect = (UIRect)loose.Transform;
        rect.AnchoredPosition = new Vector2(3, 4);
        EngineUtil.SetSide(loose, UIAnchor.Side.Top);
        EngineUtil.SetSide(new SceneObject("plain"), UIAnchor.Side.Top);
        Assert.Equal(new Vector2(3, 4), rect.AnchoredPosition);
        Assert.Equal("SetSide 父级找不到 Canvas", log.Texts("error")[0]);
        // Two failing calls leave two errors, so the object without a rectangle is reported as
        // well.
        Assert.Equal(2, log.Texts("error").Length);
    }

    /// <summary>
    /// The texture is 200 x 100. A maximum of 100 scales the longer side by 100 / 200, giving 100 x
    /// 50; a maximum of 300 exceeds both sides, so the native size stands.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 50f)]
    [InlineData(300f, 200f, 100f)]
    public void NativeSizeShrinksToAMaximumButNeverGrows(float maxSize, float width, float height)
    {
        var sprite = Sprite.Create(new Texture2D(200, 100));
        // The image starts at 10 x 10, so the 200 x 100 row also proves that the native size was
        // applied and the old size not kept.
        var image = UIFactory.Image("image", Root, Vector2.Zero, new Vector2(10, 10), Color.White, sprite);
        EngineUtil.SetNativeSizeByMaxsize(image, maxSize);
        Assert.Equal(new Vector2(width, height), image.Rect.SizeDelta);
    }

    [Fact]
    public void AMissedPlaneGivesFalseAndZero()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var rect = UIFactory.Rect("rect", Root, Vector2.Zero, new Vector2(100, 100));
        // The overlay canvas sits at z 0 in front of the camera: a hit, in the rectangle's own units.
        Assert.True(RectTransformUtil.ScreenPointToLocalPointInRectangle(rect, Centre + new Vector2(30, 0), null, out var local));
        Assert.Equal(new Vector2(30, 0), local);
        rect.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal((true, new Vector2(30, 0)), RectTransformUtil.ScreenPointToLocalPointInRectangle(rect, Centre + new Vector2(30, 0), null));
        // Turned away: the camera's rays run along the plane, or the plane lies behind the camera.
        rect.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.False(RectTransformUtil.ScreenPointToLocalPointInRectangle(rect, Centre, camera, out local));
        Assert.Equal(Vector2.Zero, local);
        // The turn is undone first, so that the camera's new place is the sole cause of the next
        // miss: at z 10, still looking towards positive z, it has the plane at z 0 behind it.
        rect.LocalEulerAngles = Vector3.Zero;
        camera.Transform.Position = new Vector3(0, 0, 10);
        Assert.Equal((false, Vector2.Zero), RectTransformUtil.ScreenPointToLocalPointInRectangle(rect, new Vector3(Centre, 5f), camera));
    }

    [Fact]
    public void RectanglePlacementOperations()
    {
        var rect = UIFactory.Rect("rect", Root, Vector2.Zero, new Vector2(100, 100));
        EngineUtil.SetAnchoredPosition(rect, 1, 2);
        EngineUtil.SetAnchoredPositionZ(rect, 3);
        EngineUtil.AddAnchoredPositionX(rect, 10);
        // X is 1 + 10 = 11, while Y and Z keep the 2 and 3 set by the separate calls.
        Assert.Equal(new Vector3(11, 2, 3), EngineUtil.GetAnchoredPosition(rect));
        EngineUtil.SetAnchoredPosition(rect, new Vector2(5, 6));
        Assert.Equal(3f, EngineUtil.GetAnchoredPositionZ(rect)); // the 2D form keeps the depth
        EngineUtil.SetSizeDeltaY(rect, 40);
        Assert.Equal(new Vector2(100, 40), EngineUtil.GetSizeDelta(rect));
        EngineUtil.SetAnchorX(rect, 0.25f, 0.75f);
        // A single value sets both the minimum and the maximum, so the Y anchors meet at 0.5 while
        // the X anchors stay apart at 0.25 and 0.75.
        EngineUtil.SetAnchorY(rect, 0.5f);
        Assert.Equal((new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f)), (rect.AnchorMin, rect.AnchorMax));
        EngineUtil.SetRTLeft(rect, 7);
        Assert.Equal(7f, rect.OffsetMin.X);
        // Without a UI rectangle: nothing happens and zero comes back.
        var plain = new SceneObject("plain");
        EngineUtil.SetAnchoredPosition(plain, 1, 1);
        Assert.Equal(Vector3.Zero, EngineUtil.GetAnchoredPosition(plain));
        // Null is answered like an object without a rectangle.
        Assert.Equal(0f, EngineUtil.GetSizeDeltaX(null));
    }

    [Fact]
    public void FixSizeKeepsTheTexturesAspect()
    {
        var image = UIFactory.Image("image", Root, Vector2.Zero, new Vector2(50, 80), Color.White, Sprite.Create(new Texture2D(200, 100)));
        // The direction names the side that is kept; the other is computed from the texture's 2:1
        // aspect. Height 80 gives width 80 * 2 = 160.
        EngineUtil.FixSize(image, EngineUtil.Direction.Height);
        Assert.Equal(new Vector2(160, 80), image.Rect.SizeDelta);
        // The image already has the right aspect, so fixing by the other side changes nothing.
        EngineUtil.FixSize(image, EngineUtil.Direction.Width);
        Assert.Equal(new Vector2(160, 80), image.Rect.SizeDelta);
        // A wrong height makes the Width case visible: 50 / 2 = 25 replaces the 5.
        image.Rect.SizeDelta = new Vector2(50, 5);
        EngineUtil.FixSize(image, EngineUtil.Direction.Width);
        Assert.Equal(new Vector2(50, 25), image.Rect.SizeDelta);
    }

    [Fact]
    public void InteractivityGreysOnlyWhenAsked()
    {
        // The grey material compared below comes from the resource manager, which has to be
        // initialised first.
        ResourceManager.Instance.Initialize();
        var button = UIFactory.Button("button", Root, Vector2.Zero, new Vector2(100, 50), "OK", Color.White);
        var image = (UIImage)button.TargetVisual!;
        // The last argument decides about greying; false changes the flag and leaves the material
        // alone, and leaving it out greys a disabled button.
        EngineUtil.SetInteractable(button, false, false);
        Assert.False(button.Interactable);
        Assert.Null(image.Material);
        EngineUtil.SetInteractable(button, false);
        Assert.Same(ResourceManager.Instance.GreySprite, image.Material);
        Assert.Equal(QuadEffect.Greyscale, image.Material!.Effect);
        // Enabling removes the grey material even though greying is declined here; otherwise the
        // button would work but still look disabled.
        EngineUtil.SetInteractable(button, true, false);
        Assert.True(button.Interactable);
        Assert.Null(image.Material);

        // A group takes the flag instead, and nothing is greyed.
        var group = button.SceneObject.AddComponent<UIGroup>();
        EngineUtil.SetInteractable(button, false);
        Assert.False(group.Interactable);
        Assert.True(button.Interactable);
        Assert.Null(image.Material);
    }

    [Fact]
    public void VisualsComeBeforeRenderersAndGroups()
    {
        var image = UIFactory.Image("image", Root, Vector2.Zero, new Vector2(10, 10), Color.White);
        var group = image.SceneObject.AddComponent<UIGroup>();
        // Alpha prefers the visual: the image's colour changes and the group on the same object
        // stays at 1.
        EngineUtil.SetAlpha(image, 0.25f);
        Assert.Equal(0.25f, image.Color.A);
        Assert.Equal(1f, group.Alpha);
        // Hit blocking prefers the group, the reverse of alpha, so the image's own HitTarget stays
        // true.
        EngineUtil.SetRaycasts(image, false);
        Assert.False(group.BlocksHits);
        Assert.True(image.HitTarget);

        var sprite = Sprite.Create(new Texture2D(4, 4));
        var renderer = new SceneObject("renderer").AddComponent<SpriteRenderer>();
        EngineUtil.SetSprite(renderer, sprite);
        EngineUtil.SetColor(renderer, Color.Red);
        EngineUtil.SetRendererSorting(renderer, 7);
        // The int overload sets the order and the string overload the layer. An unknown layer name
        // leaves the default layer in place.
        EngineUtil.SetRendererSorting(renderer, "NoSuchLayer");
        Assert.Same(sprite, renderer.Sprite);
        Assert.Equal((Color.Red, 7, SortingLayers.DefaultName), (renderer.Color, renderer.SortingOrder, renderer.SortingLayerName));
        var raw = UIFactory.Rect("raw", Root, Vector2.Zero, Vector2.One).SceneObject.AddComponent<UITextureImage>();
        // A texture image holds no sprite, so it receives the sprite's texture.
        EngineUtil.SetSprite(raw, sprite);
        Assert.Same(sprite.Texture, raw.Texture);
    }

    [Fact]
    public void ScrollPositionsFollowTheViewsAxes()
    {
        var view = UIFactory.ScrollView("view", Root, Vector2.Zero, new Vector2(200, 200), Color.Grey, spacing: 0);
        // Content wider than the 200-unit view gives the horizontal axis room to scroll, as the
        // rows do for the vertical one.
        view.Horizontal = true;
        view.Content!.SizeDelta = new Vector2(400, 0);
        for (int i = 0; i < 4; i++) UIFactory.Rect("row" + i, view.Content, Vector2.Zero, new Vector2(10, 100));
        // The layout has to run now, because the normalised positions depend on the content's
        // height: 4 rows * 100 with no spacing = 400.
        EngineUtil.ForceRebuildLayout(view.Content);
        Assert.Equal(400f, view.Content.Height);
        // Starting from 1 makes an unwanted write of 0.5 to the vertical axis show up.
        view.VerticalNormalizedPosition = 1f;
        EngineUtil.SetScrollRectPosition(view, 0.5f); // both ways: only the horizontal one
        Assert.Equal(0.5f, view.HorizontalNormalizedPosition, 0.001f);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 0.001f);
        // The vector form writes both axes, unlike the single number.
        EngineUtil.SetScrollRectPosition(view, new Vector2(0f, 0f));
        Assert.Equal(Vector2.Zero, view.NormalizedPosition);
    }

    [Fact]
    public void AlignTwoUIPutsTheOtherWhereTheStandardIsShown()
    {
        var standard = UIFactory.Rect("standard", Root, new Vector2(120, -80), new Vector2(10, 10));
        // The two parents differ, so copying the anchored position would not do: the other must
        // end 220 right of and 180 below its own parent.
        var otherParent = UIFactory.Rect("otherParent", Root, new Vector2(-100, 100), new Vector2(300, 300));
        var other = UIFactory.Rect("other", otherParent, Vector2.Zero, new Vector2(10, 10));
        EngineUtil.AlignTwoUI(standard, otherParent, other, null);
        Assert.Equal(standard.Position, other.Position);
    }
}
