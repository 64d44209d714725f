/*
 * Checks the sizes and positions that rows, columns, grids and size fitters give to rectangles.
 * Each test builds an element under Root, sets its layout options, and then either calls
 * UILayout.RebuildNow for an immediate result or steps the host, which rebuilds what is pending.
 * Box turns an outcome into left, top, width and height relative to the parent, so expected values
 * read from the top left corner.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Platform.Tests.UI;

public sealed class UILayoutTests : UIStage
{
    /// <summary>The rectangle's left and top edges measured from its parent's left and top edges.</summary>
    private static (float Left, float Top, float Width, float Height) Box(UIRect rect)
    {
        var parent = (UIRect)rect.Parent!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Span<Vector3> outer = stackalloc Vector3[4];
        parent.GetWorldCorners(outer);
        // Corner 1 is the top left, and world y grows upwards, so the parent's y minus the child's
        // gives a distance downwards. The offsets are world distances while width and height are
        // the rectangle's own, so they share a unit only at a canvas scale of 1.
        return (MathF.Round(corners[1].X - outer[1].X, 2), MathF.Round(outer[1].Y - corners[1].Y, 2), MathF.Round(rect.Width, 2), MathF.Round(rect.Height, 2));
    }

    /// <summary>
    /// The inner height is 400 - 30 - 40 = 330 and the children need 50 + 5 + 60 = 115, leaving 215
    /// spare. Above the first child goes none of it at the top, half in the middle (30 + 107.5 =
    /// 137.5) and all at the bottom (245).
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperCenter, 30f, 85f)]
    [InlineData(TextAlignment.MiddleCenter, 137.5f, 192.5f)]
    [InlineData(TextAlignment.LowerLeft, 245f, 300f)]
    public void AColumnKeepsPaddingSpacingAndAlignment(TextAlignment alignment, float firstTop, float secondTop)
    {
        var box = UIFactory.Rect("box", Root, Vector2.Zero, new Vector2(300, 400));
        var layout = box.SceneObject.AddComponent<UIVerticalLayout>();
        layout.Padding = new UIPadding(10, 20, 30, 40);
        layout.Spacing = 5;
        layout.ChildAlignment = alignment;
        // Without height control the children keep their own 50 and 60, while the width is
        // stretched to 300 - 10 - 20 = 270.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = true;
        var a = UIFactory.Rect("a", box, Vector2.Zero, new Vector2(10, 50));
        var b = UIFactory.Rect("b", box, Vector2.Zero, new Vector2(10, 60));
        UILayout.RebuildNow(box);
        Assert.Equal((10f, firstTop, 270f, 50f), Box(a));
        Assert.Equal((10f, secondTop, 270f, 60f), Box(b));
    }

    [Fact]
    public void ARowSharesTheSurplusByFlexibleSize()
    {
        var row = UIFactory.Rect("row", Root, Vector2.Zero, new Vector2(400, 100));
        var layout = row.SceneObject.AddComponent<UIHorizontalLayout>();
        layout.Spacing = 10;
        UIRect Child(string name, float preferred, float flexible)
        {
            var rect = UIFactory.Rect(name, row, Vector2.Zero, Vector2.Zero);
            var element = rect.SceneObject.AddComponent<UILayoutElement>();
            element.PreferredWidth = preferred;
            element.PreferredHeight = 20;
            element.FlexibleWidth = flexible;
            return rect;
        }
        var a = Child("a", 50, 0);
        var b = Child("b", 100, 0);
        var c = Child("c", 50, 1);
        UILayout.RebuildNow(row);
        Assert.Equal((0f, 0f, 50f, 20f), Box(a));
        Assert.Equal((60f, 0f, 100f, 20f), Box(b));
        // The gaps take 20 and the preferred widths 200, so 180 of the 400 is left over; only c is
        // flexible and gets it all: 50 + 180 = 230.
        Assert.Equal((170f, 0f, 230f, 20f), Box(c));

        // Too little room: everything shrinks from preferred towards minimum (0) alike.
        row.SizeDelta = new Vector2(110, 100);
        UILayout.RebuildNow(row);
        // Without the gaps 90 is left for a preferred 200, so b gets 100 * 0.45 = 45.
        Assert.Equal(45f, Box(b).Width);
    }

    [Fact]
    public void AGridFillsRowsFromTheCornerAndAFitterTakesItsHeight()
    {
        var grid = UIFactory.Rect("grid", Root, Vector2.Zero, new Vector2(210, 10));
        var layout = grid.SceneObject.AddComponent<UIGridLayout>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        layout.Constraint = UIGridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        grid.SceneObject.AddComponent<UISizeFitter>().VerticalFit = UIFitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.Rect("c" + i, grid, Vector2.Zero, Vector2.One)).ToArray();
        UILayout.RebuildNow(grid);
        // Five cells in two columns make three rows: 3 * 50 + 2 * 10 = 170.
        Assert.Equal(170f, grid.Height);
        Assert.Equal(
            [(0f, 0f), (110f, 0f), (0f, 60f), (110f, 60f), (0f, 120f)],
            cells.Select(c => (Box(c).Left, Box(c).Top)).ToArray());

        layout.StartCorner = UIGridCorner.LowerRight;
        UILayout.RebuildNow(grid);
        Assert.Equal((110f, 120f), (Box(cells[0]).Left, Box(cells[0]).Top));
    }

    [Fact]
    public void AFittedLabelTakesItsTextsSizeAndWrapsAtAFixedWidth()
    {
        // Headless text: narrow characters are half the font size wide.
        var label = UIFactory.Label("label", Root, Vector2.Zero, new Vector2(5, 5), "abcd", fontSize: 20);
        var fitter = label.SceneObject.AddComponent<UISizeFitter>();
        fitter.HorizontalFit = UIFitMode.PreferredSize;
        fitter.VerticalFit = UIFitMode.PreferredSize;
        m_Host.Step();
        Assert.Equal(new Vector2(40, 20), label.Rect.Rect.Size);

        // The fitter must let go of the width, or it would override the 25 set next. At 10 units a
        // character "ab cd" needs 50, so it breaks into two lines of 20.
        fitter.HorizontalFit = UIFitMode.Unconstrained;
        label.Rect.SizeDelta = new Vector2(25, 5);
        label.Text = "ab cd";
        m_Host.Step();
        Assert.Equal(40f, label.Rect.Height);
        Assert.Equal(["ab", "cd"], Enumerable.Range(0, label.LineCount).Select(label.GetLine));
    }

    [Fact]
    public void ChangesAreRebuiltOnceBeforeTheFrameDraws()
    {
        var column = UIFactory.Rect("column", Root, Vector2.Zero, new Vector2(100, 100));
        var layout = column.SceneObject.AddComponent<UIVerticalLayout>();
        layout.ChildControlHeight = false;
        var fitter = column.SceneObject.AddComponent<UISizeFitter>();
        fitter.VerticalFit = UIFitMode.PreferredSize;
        m_Host.Step();
        Assert.Equal(0f, column.Height);
        var child = UIFactory.Rect("child", column, Vector2.Zero, new Vector2(10, 30));
        // Adding the child only queues a rebuild; the step works it off, and the column then takes
        // the child's 30.
        Assert.Equal(1, UILayout.PendingCount);
        m_Host.Step();
        Assert.Equal(30f, column.Height);
        Assert.Equal(0, UILayout.PendingCount);
        // An inactive child takes no room, so the column falls back to 0.
        child.SceneObject.SetActive(false);
        m_Host.Step();
        Assert.Equal(0f, column.Height);
    }
}
