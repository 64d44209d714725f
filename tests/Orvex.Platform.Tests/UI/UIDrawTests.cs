/*
 * Checks what canvases, images, labels and clips send to the render backend, by building a small
 * scene, stepping the host one frame and comparing the recorded draw commands. Frame takes that
 * step and copies the commands, and Quads narrows them to rectangles, so a change to the scene
 * shows up only after another call to one of them. Expected coordinates start from a 720 by 1280
 * screen with its centre at (360, 640) and y counted downwards from the top edge.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Platform.Tests.UI;

public sealed class UIDrawTests : UIStage
{
    private List<DrawCommand> Frame()
    {
        // The step fills the command list, so reading it without one would return an older frame;
        // the copy keeps the result apart from later steps.
        m_Host.Step();
        return [.. m_Host.Backend.Commands];
    }

    private List<DrawCommand> Quads() => Frame().Where(c => c.Kind == DrawCommandKind.Quad).ToList();

    /// <summary>
    /// Rounding to two decimals lets whole rectangles be compared exactly in spite of float error
    /// from the transform and camera maths.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    [Fact]
    public void CanvasesDrawByOrderAndTreesParentsFirst()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // Half the view's height is 6.4 units, so 1280 pixels span 12.8 units and one unit is 100
        // pixels.
        camera.OrthographicSize = 6.4f;
        var world = SceneObject.Create<UIRect>("world").AddComponent<UICanvas>();
        world.Mode = UICanvasMode.Camera;
        world.WorldCamera = camera;
        world.PlaneDistance = 5;
        UIFactory.Image("in world", world.Transform, Vector2.Zero, new Vector2(50, 50), Color.Blue);

        // Created before the images under Root yet expected last: the sorting order decides
        // between canvases, not the order of creation.
        var top = UIFactory.Canvas("top", new Vector2(720, 1280), sortingOrder: 3);
        UIFactory.Image("popup", top.Transform, Vector2.Zero, new Vector2(10, 10), Color.Red);
        var parent = UIFactory.Image("parent", Root, Vector2.Zero, new Vector2(200, 100), Color.White);
        UIFactory.Image("child", parent.Transform, new Vector2(50, 0), new Vector2(20, 20), Color.Green);
        UIFactory.Image("sibling", Root, new Vector2(0, -300), new Vector2(20, 20), Color.Yellow);

        var quads = Quads();
        // Blue comes first because the camera canvas draws beneath the overlay ones. White, Green,
        // Yellow is a depth-first walk, where a child goes before its parent's next sibling.
        Assert.Equal([Color.Blue, Color.White, Color.Green, Color.Yellow, Color.Red], quads.Select(q => q.Color));
        // Canvas units are pixels here; the backend's origin is the top left.
        Assert.Equal(new Rect(260, 590, 200, 100), Round(quads[1].Area));
        Assert.Equal(new Rect(400, 630, 20, 20), Round(quads[2].Area));
        // The camera canvas keeps canvas units as pixels too, seen through the camera.
        Assert.Equal(new Rect(335, 615, 50, 50), Round(quads[0].Area));
    }

    [Fact]
    public void GroupsFadeAndMaterialsGreyWhatTheyCover()
    {
        var panel = UIFactory.Image("panel", Root, Vector2.Zero, new Vector2(200, 200), new Color(1, 1, 1, 0.8f));
        var group = panel.SceneObject.AddComponent<UIGroup>();
        group.Alpha = 0.5f;
        var icon = UIFactory.Image("icon", panel.Transform, Vector2.Zero, new Vector2(50, 50), Color.White);
        icon.Material = new Material(Shader.Find("UI/Grey"));
        var quads = Quads();
        // Group alpha multiplies each colour's own: 0.8 * 0.5 = 0.4 for the panel and 1 * 0.5 =
        // 0.5 for the nested icon. The grey material changes the icon's effect and not the
        // panel's.
        Assert.Equal([0.4f, 0.5f], quads.Select(q => MathF.Round(q.Color.A, 3)));
        Assert.Equal([QuadEffect.None, QuadEffect.Greyscale], quads.Select(q => q.Effect));
        group.Alpha = 0f;
        Assert.Empty(Quads());
    }

    [Fact]
    public void SlicedTiledAndFilledImages()
    {
        var texture = new Texture2D(30, 30);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        var image = UIFactory.Image("image", Root, Vector2.Zero, new Vector2(100, 60), Color.White, sprite);

        image.Type = UIImageType.Sliced;
        var quads = Quads();
        // The image covers x 310 to 410 and y 610 to 670. The nine quads are indexed from the
        // bottom row up, so 4 is the middle and 6 the top left.
        Assert.Equal(9, quads.Count);
        Assert.Equal(new Rect(310, 610, 10, 10), Round(quads[6].Area)); // the top-left corner keeps its 10 pixels
        Assert.Equal(new Rect(320, 620, 80, 40), Round(quads[4].Area)); // the middle stretches
        image.FillCenter = false;
        Assert.Equal(8, Quads().Count);

        image.Type = UIImageType.Tiled;
        Assert.Equal(4 * 2, Quads().Count); // 100 / 30 and 60 / 30, rounded up

        image.Type = UIImageType.Filled;
        image.FillMethod = UIFillMethod.Horizontal;
        // Origin 1 fills from the right edge: a quarter of 100 is 25, so the quad starts at 410 -
        // 25 = 385. Its texture starts at 1 - 0.25 = 0.75, which shows the image cut off instead
        // of squeezed.
        image.FillOrigin = 1;
        image.FillAmount = 0.25f;
        var fill = Assert.Single(Quads());
        Assert.Equal(new Rect(385, 610, 25, 60), Round(fill.Area));
        Assert.Equal(0.75f, fill.Quad.Uv0.X, 0.001f);

        image.FillMethod = UIFillMethod.Radial360;
        image.FillOrigin = 2; // from the top
        image.FillAmount = 0.25f;
        image.FillClockwise = true;
        var fan = Quads();
        // A quarter turn from 12 to 3 o'clock: the top-right quarter of the rectangle.
        var bounds = fan.Select(q => q.Area).Aggregate((a, b) => Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
        Assert.Equal(new Rect(360, 610, 50, 30), Round(bounds));
        image.FillAmount = 0f;
        Assert.Empty(Quads());
    }

    [Fact]
    public void LabelsDrawTheirLinesAlignedAtTheCanvasScale()
    {
        var label = UIFactory.Label("label", Root, Vector2.Zero, new Vector2(60, 100), "ab cd ef", fontSize: 20, TextAlignment.MiddleRight);
        var texts = Frame().Where(c => c.Kind == DrawCommandKind.Text).ToList();
        // 10 pixels a character: "ab cd" is 50 wide and fits 60, "ef" goes to the second line.
        Assert.Equal(["ab cd", "ef"], texts.Select(t => t.Text));
        Assert.Equal(new Vector2(340, 620), texts[0].From); // right-aligned to x 390, two lines centred around y 640
        Assert.Equal(new Vector2(370, 640), texts[1].From);

        label.Text = "混合 text";
        label.Alignment = TextAlignment.UpperLeft;
        label.Rect.SizeDelta = new Vector2(200, 100);
        // Twice the size both ways gives a canvas scale of 2: the 200 by 100 box becomes 400 by
        // 200 pixels around (720, 1280), so its upper left corner is (520, 1180).
        Screen.SetProfile(ScreenProfile.Of(1440, 2560));
        var wide = Frame().Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.Equal(["混合 text"], wide.Select(t => t.Text));
        Assert.Equal(40f, wide[0].Size); // the canvas doubled with the screen
        Assert.Equal(new Vector2(520, 1180), wide[0].From);
    }

    [Fact]
    public void BestFitShrinksTheTextUntilItFits()
    {
        var label = UIFactory.Label("label", Root, Vector2.Zero, new Vector2(100, 30), "a long line of text", fontSize: 30);
        label.BestFit = true;
        label.MinSize = 8;
        label.MaxSize = 30;
        // Wrapped: at 15, "a long line" and "of text" are two lines of 15 in 30 units; at 16 they no longer fit.
        Assert.Equal(15f, label.ShownSize);
        Assert.Equal(2, label.LineCount);
        // On one line, 19 characters half the size wide must fit 100 units.
        label.Wrap = false;
        // At 10 the line needs 19 * 5 = 95 units; at 11 it would need 104.5.
        Assert.Equal(10f, label.ShownSize);
    }

    [Fact]
    public void ClipsCullWhatLiesOutsideThem()
    {
        var view = UIFactory.ScrollView("view", Root, Vector2.Zero, new Vector2(400, 400), Color.Grey);
        for (int i = 0; i < 50; i++) UIFactory.Image("item" + i, view.Content!, Vector2.Zero, new Vector2(400, 100), Color.White);
        var frame = Frame();
        // The background, and the four or five items that reach into the 400-unit view.
        int quads = frame.Count(c => c.Kind == DrawCommandKind.Quad);
        Assert.InRange(quads, 5, 6);
        // A single scissor and a single clear show that the clip is opened once for the whole view
        // rather than per item, and closed again.
        Assert.Equal(1, frame.Count(c => c.Kind == DrawCommandKind.Scissor));
        Assert.Equal(1, frame.Count(c => c.Kind == DrawCommandKind.ClearScissor));
    }

    /// <summary>
    /// The bar covers x 260 to 460 and y 620 to 660, and at half fill it keeps the half it grows
    /// out of. Right keeps 260 to 360; Up keeps the lower half, whose rows begin at 640.
    /// </summary>
    [Theory]
    [InlineData(UISlicedFillDirection.Right, 260f, 620f, 100f, 40f)]
    [InlineData(UISlicedFillDirection.Left, 360f, 620f, 100f, 40f)]
    [InlineData(UISlicedFillDirection.Up, 260f, 640f, 200f, 20f)] // the backend's rows count from the top
    [InlineData(UISlicedFillDirection.Down, 260f, 620f, 200f, 20f)]
    public void ASlicedFillKeepsItsBordersWhileItFillsOneWay(UISlicedFillDirection direction, float x, float y, float width, float height)
    {
        var texture = new Texture2D(30, 30);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(6, 6, 6, 6));
        var image = new SceneObject("bar").AddComponent<UISlicedFilledImage>();
        image.Transform.SetParent(Root, false);
        image.Rect.SizeDelta = new Vector2(200, 40);
        image.Sprite = sprite;
        image.FillDirection = direction;
        image.FillAmount = 0.5f;
        var quads = Quads();
        // Nine quads at half fill mean that the sliced frame is laid out again at the smaller
        // size, not cut off: a width of 100 splits into 6, 88 and 6.
        Assert.Equal(9, quads.Count);
        float x0 = quads.Min(q => q.Area.X), y0 = quads.Min(q => q.Area.Y);
        float x1 = quads.Max(q => q.Area.XMax), y1 = quads.Max(q => q.Area.YMax);
        Assert.Equal(Round(new Rect(x, y, width, height)), Round(Rect.FromMinMax(x0, y0, x1, y1)));
        // The corners keep the sprite's six-pixel borders.
        Assert.Equal(6f, quads.Min(q => q.Area.Width), 2);
        image.FillAmount = 0f;
        Assert.Empty(Quads());
    }
}
