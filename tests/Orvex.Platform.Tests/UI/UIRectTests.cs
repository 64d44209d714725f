/*
 * Checks how rectangles get their place and size from anchors, pivot, position and size delta, and
 * how that carries through scaled canvases, parents, copies and resize messages. The tests build
 * rectangles below the canvas of UIStage, change a property and read the result back, mostly
 * without stepping a frame, so the values must be up to date as soon as they are read. World
 * coordinates equal screen pixels here, with y running up and the canvas centre at (360, 640).
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Platform.Tests.UI;

public sealed class UIRectTests : UIStage
{
    /// <summary>
    /// Compares with a tolerance of 0.01, enough for the two decimals given in the data rows.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.Equal(expected, actual, 0.01f);

    // A 400 x 300 parent at the canvas centre; the child's lower-left corner is given from the parent's lower-left corner.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, 160f, 145f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 380f, 260f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 5f, -7f, 50f, 60f, 5f, 233f, 50f, 60f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, -100f, 40f, 50f, 10f, 300f, 40f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 80f, 20f, 310f, 10f, 80f, 20f)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 0.5f, 0f, 0f, 0f, 30f, 100f, 135f, 200f, 30f)]
    public void AnchorsPivotsAndOffsetsPlaceTheRectangle(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float deltaX, float deltaY, float left, float bottom, float width, float height)
    {
        var parent = UIFactory.Rect("parent", Root, Vector2.Zero, new Vector2(400, 300));
        var child = UIFactory.Rect("child", parent, Vector2.Zero, Vector2.One);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        // The size is the span between the anchors plus the delta: in the second row 400 - 20 =
        // 380 by 300 - 40 = 260. In the first row both anchors are at (200, 150), the position
        // moves the pivot to (210, 170), and half of 100 x 50 back from there is the corner (160,
        // 145).
        child.SizeDelta = new Vector2(deltaX, deltaY);

        Span<Vector3> corners = stackalloc Vector3[4];
        // Corner 0 is the lower left and corner 2 the upper right, which is enough for a rectangle
        // that isn't turned.
        child.GetWorldCorners(corners);
        // The parent's lower-left corner is the screen centre less half its size.
        Near(160f + left, corners[0].X);
        Near(490f + bottom, corners[0].Y);
        Near(160f + left + width, corners[2].X);
        Near(490f + bottom + height, corners[2].Y);
        Near(width, child.Width);
        Near(height, child.Height);

        // Offsets describe the same rectangle: setting them back changes nothing.
        var (offsetMin, offsetMax) = (child.OffsetMin, child.OffsetMax);
        // Both offsets are read before either is written, as writing one changes the rectangle the
        // other is worked out from.
        child.OffsetMin = offsetMin;
        child.OffsetMax = offsetMax;
        Near(posX, child.AnchoredPosition.X);
        Near(deltaY, child.SizeDelta.Y);
    }

    /// <summary>
    /// Match 0 takes the width ratio and match 1 the height ratio, as in 1080 / 750 = 1.44. Between
    /// them the ratios are blended by powers, not averaged: in the last row they are 2 and 1, and
    /// half of each gives the square root of 2, not 1.5. The canvas size is the screen size divided
    /// by the scale: 800 / 1.41421 = 565.69.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 720f, 1280f, 0f, 1f, 720f, 1280f)]
    [InlineData(1440, 2560, 720f, 1280f, 0.5f, 2f, 720f, 1280f)]
    [InlineData(1920, 1080, 1334f, 750f, 1f, 1.44f, 1333.33f, 750f)]
    [InlineData(1920, 1080, 1280f, 720f, 0f, 1.5f, 1280f, 720f)]
    [InlineData(800, 600, 400f, 600f, 0.5f, 1.41421f, 565.69f, 424.26f)]
    public void TheScalerMatchesWidthHeightOrBetween(int screenWidth, int screenHeight, float refWidth, float refHeight, float match,
        float scale, float canvasWidth, float canvasHeight)
    {
        // Replaces the 720 x 1280 profile for this test; the constructor of UIStage sets that one
        // again for the next.
        Screen.SetProfile(ScreenProfile.Of(screenWidth, screenHeight));
        var canvas = UIFactory.Canvas("scaled", new Vector2(refWidth, refHeight), match);
        m_Host.Step();
        Assert.Equal(scale, canvas.ScaleFactor, 0.001f);
        Near(canvasWidth, canvas.Rect.Width);
        Near(canvasHeight, canvas.Rect.Height);
        // The canvas covers the screen exactly, whatever its scale.
        Span<Vector3> corners = stackalloc Vector3[4];
        canvas.Rect.GetWorldCorners(corners);
        Near(0f, corners[0].X);
        Near(screenHeight, corners[2].Y);
    }

    [Fact]
    public void StretchedChildrenFollowTheirParentsSize()
    {
        var parent = UIFactory.Rect("parent", Root, Vector2.Zero, new Vector2(200, 100));
        var child = UIFactory.Stretch("child", parent, 10f);
        var grandchild = UIFactory.Stretch("grandchild", child, 5f);
        // The margin goes off both sides: 200 - 2 x 10 = 180 and 100 - 2 x 10 = 80.
        Assert.Equal(new Vector2(180, 80), child.Rect.Size);
        parent.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector2(380, 280), child.Rect.Size);
        // The change passes through two levels: 400 - 20 - 10 = 370 wide and 300 - 20 - 10 = 270
        // high.
        Assert.Equal(new Vector2(370, 270), grandchild.Rect.Size);
    }

    [Fact]
    public void WritingTheLocalPositionMovesTheAnchoredPosition()
    {
        var parent = UIFactory.Rect("parent", Root, Vector2.Zero, new Vector2(200, 100));
        var child = UIFactory.Rect("child", parent, Vector2.Zero, new Vector2(20, 20));
        // The anchored position now counts from the parent's lower-left corner, while the local
        // position counts from its pivot at the centre. The two differ by half the parent's size,
        // (100, 50).
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.LocalPosition = new Vector3(-50, -20, 3);
        // (-50, -20) from the centre is (-50 + 100, -20 + 50) from the corner.
        Assert.Equal(new Vector2(50, 30), child.AnchoredPosition);
        Assert.Equal(3f, child.AnchoredPosition3D.Z);
        // This is the parent's centre in world units, so the anchored position becomes half its
        // size.
        child.Position = new Vector3(360, 640, 0);
        Assert.Equal(new Vector2(100, 50), child.AnchoredPosition);
        // Moving to another parent keeps the world position; the anchored position is worked out again.
        var other = UIFactory.Rect("other", Root, new Vector2(100, 0), new Vector2(50, 50));
        child.SetParent(other, true);
        Assert.Equal(new Vector3(360, 640, 0), child.Position);
        // Anchored at the new parent's lower-left corner, 25 units left of and below its centre.
        Assert.Equal(new Vector2(-75, 25), child.AnchoredPosition);
    }

    [Fact]
    public void ScaledAndRotatedParentsCarryTheCorners()
    {
        var parent = UIFactory.Rect("parent", Root, Vector2.Zero, new Vector2(100, 100));
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = UIFactory.Rect("child", parent, new Vector2(10, 0), new Vector2(10, 10));
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // The midpoint of two opposite corners is the centre however the rectangle is turned.
        var centre = (corners[0] + corners[2]) / 2;
        // 10 units right, scaled by 2 and turned a quarter left: 20 pixels up.
        Near(360f, centre.X);
        Near(660f, centre.Y);
    }

    [Fact]
    public void ACopyKeepsItsLayoutAndGetsItsOwnState()
    {
        var original = UIFactory.Label("label", Root, new Vector2(5, 6), new Vector2(70, 30), "hello");
        var copy = PlatformObject.Instantiate(original.SceneObject, Root);
        // The copy's transform must be a UIRect too, or the layout would be lost.
        var rect = Assert.IsType<UIRect>(copy.Transform);
        Assert.Equal(new Vector2(5, 6), rect.AnchoredPosition);
        Assert.Equal(new Vector2(70, 30), rect.Rect.Size);
        var label = copy.GetComponent<UILabel>()!;
        label.Text = "new";
        Assert.Equal("hello", original.Text);
        // The lines are laid out per label: the copy breaks its new text, and the original still
        // gives its own.
        Assert.Equal("new", label.GetLine(0));
        Assert.Equal("hello", original.GetLine(0));
    }

    /// <summary>
    /// Records the rectangle's size at each resize message, so the list shows both how many came
    /// and what the size was by then.
    /// </summary>
    private sealed class SizeWatcher : Behaviour, IRectResizedReceiver
    {
        public readonly List<Vector2> Sizes = [];

        public void OnRectResized() => Sizes.Add(((UIRect)Transform).Rect.Size);
    }

    [Fact]
    public void BehavioursHearTheirRectangleResizeWhetherSetOrStretchedByTheParent()
    {
        var parent = UIFactory.Rect("parent", Root, Vector2.Zero, new Vector2(400, 300));
        var child = UIFactory.Stretch("child", parent, 10f);
        // Added once the child has its size, so the list starts empty.
        var watcher = child.SceneObject.AddComponent<SizeWatcher>();
        child.AnchoredPosition = new Vector2(5, 5); // a move is no resize
        parent.SizeDelta = new Vector2(200, 100);
        child.SizeDelta = new Vector2(-40, -40);
        // Exactly two entries: the parent's resize gives 200 - 20 by 100 - 20, and the child's own
        // delta gives 200 - 40 by 100 - 40.
        Assert.Equal([new Vector2(180, 80), new Vector2(160, 60)], watcher.Sizes);
    }
}
