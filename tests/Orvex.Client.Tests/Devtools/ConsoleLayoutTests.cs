/*
 * Drives the debug console's layout classes and controls on a headless canvas of 720 x 1280.
 * Helpers build a virtual list, a flow layout or a pair of grouped toggles; the tests then change
 * items, positions or input and step the host, as most layout work happens on a frame rather than
 * at the call. Expected positions are worked out from row heights, spacing and the canvas centre,
 * which lies at screen (360, 640). The debugger singleton is shut down before and after each test.
 */
using System.Numerics;
using Orvex.Client.Tests.UI;
using Orvex.Debugger;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.Devtools;

/// <summary>The console's own layouts and controls on a pixel canvas: the virtual list, the flow layout, the edge button, the safe-area panel and the toggles.</summary>
[Collection("Statics")]
public sealed class ConsoleLayoutTests : UIScene
{
    /// <summary>A row view that remembers every object it was given.</summary>
    public sealed class TestRow : Behaviour, IVirtualView
    {
        public object? Data;
        public int Binds;

        /// <summary>
        /// Rows are reused, so this can run several times for one row. Data then holds the latest
        /// object, and Binds also counts a repeated bind of the same one.
        /// </summary>
        public void SetDataContext(object data)
        {
            Data = data;
            Binds++;
        }
    }

    public ConsoleLayoutTests() => OrvexDebugger.Instance.Shutdown();

    public override void Dispose()
    {
        OrvexDebugger.Instance.Shutdown();
        base.Dispose();
    }

    /// <summary>A 300 x 100 scroll view whose content is a virtual list of rows 20 high.</summary>
    private VirtualVerticalLayoutGroup List(int items, float spacing = 0)
    {
        var background = UIFactory.Image("List", Root, Vector2.Zero, new Vector2(300, 100), Platform.Color.Black);
        var scroll = background.SceneObject.AddComponent<UIScrollView>();
        // Vertical only, clamped and without inertia, so the content stays exactly where a test
        // puts it.
        scroll.Horizontal = false;
        scroll.MovementType = UIScrollMovement.Clamped;
        scroll.Inertia = false;
        var viewport = UIFactory.Stretch("Viewport", background.Transform);
        viewport.SceneObject.AddComponent<UIClip>();
        var content = UIFactory.Rect("Content", viewport, Vector2.Zero, Vector2.Zero);
        // Anchored and pivoted at the top and stretched across the width, so the anchored Y equals
        // the distance scrolled down.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Makes the content as high as the list asks for, which counts all items and not only the
        // rows that exist: 50 items give 1000.
        content.SceneObject.AddComponent<UISizeFitter>().VerticalFit = UIFitMode.PreferredSize;
        scroll.Viewport = viewport;
        scroll.Content = content;

        // The template is a child of the background and not of the content, so it never counts
        // among the list's rows. It is inactive so that it is not shown itself.
        var template = UIFactory.Rect("Row", background.Transform, Vector2.Zero, new Vector2(300, 20));
        template.SceneObject.AddComponent<TestRow>();
        template.SceneObject.SetActive(false);

        var list = content.SceneObject.AddComponent<VirtualVerticalLayoutGroup>();
        list.ItemTemplate = template;
        list.Spacing = spacing;
        for (int i = 0; i < items; i++) list.AddItem("item " + i);
        m_Host.Step(2);
        return list;
    }

    /// <summary>
    /// Sorted, so that the tests do not depend on the order in which the list keeps its rows.
    /// </summary>
    private static int[] Visible(VirtualVerticalLayoutGroup list) => list.VisibleIndexes.Order().ToArray();

    private void ScrollTo(VirtualVerticalLayoutGroup list, float distance)
    {
        // Moving the top-anchored content up by this distance brings lower rows into view. The
        // steps let the list exchange its rows.
        list.Rect.AnchoredPosition = new Vector2(0, distance);
        m_Host.Step(2);
    }

    [Fact]
    public void OnlyTheRowsInViewAndTheirPaddingExist()
    {
        var list = List(50);
        // The 100 high view shows rows 0 to 4, and two more are kept below it. Above the first row
        // there is nothing to keep.
        Assert.Equal(Enumerable.Range(0, 7), Visible(list));
        Assert.Equal(7, list.Transform.ChildCount);
        Assert.Equal(50 * 20, list.Rect.Height);
        // Row 3 sits three rows down from the top, across the list's width.
        var row3 = list._visibleRows.Single(r => r.Index == 3);
        Assert.Equal((300f, 20f), (row3.Rect.Width, row3.Rect.Height));
        // The centre of row 3 is 3 * 20 + 10 = 70 below the top of the list, which is where the
        // list's pivot lies.
        Assert.Equal(-70, row3.Rect.Position.Y - list.Rect.Position.Y);
        Assert.Equal("item 3", row3.Rect.SceneObject.GetComponent<TestRow>()!.Data);

        ScrollTo(list, 200);
        // Scrolled by 200, rows 10 to 14 are in view, with two kept on either side: 8 to 16.
        Assert.Equal(Enumerable.Range(8, 9), Visible(list));
        Assert.Empty(list._rowCache);
        Assert.Equal(9, list.Transform.ChildCount);
        // Rows were reused while scrolling, so each must show the item of its new index and not
        // the one it had before.
        Assert.All(list._visibleRows, r => Assert.Equal("item " + r.Index, r.Rect.SceneObject.GetComponent<TestRow>()!.Data));
    }

    [Fact]
    public void ARowComingBackTakesTheCachedRowThatShowedItsObject()
    {
        var list = List(50);
        var row2 = list._visibleRows.Single(r => r.Index == 2).Rect;
        var row4 = list._visibleRows.Single(r => r.Index == 4).Rect;
        // Both go to the cache while still in view; by parity alone index 2 would take the last even row, 4's.
        list.InvalidateItem(2);
        list.InvalidateItem(4);
        Assert.Equal(2, list._rowCache.Count);
        // Invalidating only moves the rows to the cache. Marking the list dirty makes the next
        // step place them again.
        list.SetDirty();
        m_Host.Step();
        Assert.Same(row2, list._visibleRows.Single(r => r.Index == 2).Rect);
        Assert.Same(row4, list._visibleRows.Single(r => r.Index == 4).Rect);
        Assert.Empty(list._rowCache);
    }

    [Fact]
    public void NewRowsKeepTheBottomInViewUntilTheUserScrollsUp()
    {
        var list = List(10);
        list.StickToBottom = true;
        for (int i = 10; i < 40; i++) list.AddItem("item " + i);
        m_Host.Step(2);
        var scroll = list.ScrollRect!;
        // A normalized position of 0 is the bottom.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Contains(39, list.VisibleIndexes);
        // Forty rows are 800 high and the view is 100, so the bottom is reached at 700.
        Assert.Equal(700, list.Rect.AnchoredPosition.Y, 1);

        // Halfway up counts as the user leaving the bottom: sticking ends, and the item added next
        // stays far below the view.
        scroll.VerticalNormalizedPosition = 0.5f;
        m_Host.Step(2);
        Assert.False(list.StickToBottom);
        list.AddItem("item 40");
        m_Host.Step(2);
        Assert.DoesNotContain(40, list.VisibleIndexes);
    }

    [Fact]
    public void SelectionOnlyOfItemsInTheListAndRemovalRenumbers()
    {
        var list = List(5);
        // The start value differs from null, so a missing callback cannot pass for one that
        // reported an empty selection.
        object? changed = "none";
        list.SelectedItemChanged = item => changed = item;
        list.SelectedItem = "item 2";
        Assert.Equal("item 2", changed);
        Assert.Equal("Cannot select item not present in layout", Assert.Throws<InvalidOperationException>(() => list.SelectedItem = "other").Message);

        list.RemoveItem("item 1");
        m_Host.Step();
        // Selection follows the object and not the index: "item 2" moves from index 2 to 1 and
        // stays selected.
        Assert.Equal("item 2", list.SelectedItem);
        Assert.Equal(Enumerable.Range(0, 4), Visible(list));
        // After a removal each remaining row must agree with the item list at its new index.
        Assert.All(list._visibleRows, r => Assert.Equal(list._itemList[r.Index], r.Data));
        list.RemoveItem("item 2");
        // Removing the selected item itself clears the selection.
        Assert.Null(list.SelectedItem);
        list.ClearItems();
        m_Host.Step();
        Assert.Empty(list.VisibleIndexes);
    }

    [Fact]
    public void ATemplateWithoutHeightFallsBackToTenWithAWarning()
    {
        using var scope = Framework.RecordingLogger.Install(out var log);
        var list = new SceneObject("List").AddComponent<VirtualVerticalLayoutGroup>();
        list.ItemTemplate = UIFactory.Rect("Row", Root, Vector2.Zero, Vector2.Zero);
        // Height is worked out when asked for, so no step is needed. The template is 0 high, which
        // would put endless rows into any view.
        Assert.Equal(10, list.ItemHeight);
        Assert.Contains(log.Texts("warn"), t => t.Contains("preferred height greater than 0"));
    }

    /// <summary>A flow layout of the given width with children of the given widths, 20 high.</summary>
    private FlowLayoutGroup Flow(float width, float spacing, params float[] widths)
    {
        var group = UIFactory.Rect("Flow", Root, Vector2.Zero, new Vector2(width, 200)).SceneObject.AddComponent<FlowLayoutGroup>();
        group.Spacing = spacing;
        for (int i = 0; i < widths.Length; i++)
        {
            // The starting size of 10 x 10 differs from the preferred one, so a child the layout
            // fails to size would be noticed.
            var element = UIFactory.Rect("c" + i, group.Transform, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<UILayoutElement>();
            element.PreferredWidth = widths[i];
            element.PreferredHeight = 20;
        }
        // Lays out at once, so the caller can read positions without stepping the host.
        UILayout.RebuildNow(group.Rect);
        return group;
    }

    /// <summary>Each child as "row:x" with the row counted from the top (rows 20 high plus spacing).</summary>
    private static string Places(FlowLayoutGroup group, float spacing)
    {
        // Local positions are measured from the group's centre, so half its height is the top
        // edge. This holds only while group and children have centred pivots.
        var top = group.Rect.Height / 2;
        var places = new List<string>();
        for (int i = 0; i < group.Transform.ChildCount; i++)
        {
            var child = (UIRect)group.Transform.GetChild(i);
            // Distance from the group's top to the child's top. In a second row with spacing 10 it
            // is 30, and 30 / (20 + 10) gives row 1.
            float y = top - (child.LocalPosition.Y + child.Height / 2);
            // Distance between the left edges. For a 40 wide child centred at 20 in a 100 wide
            // group: 20 - 20 + 50 = 50.
            float x = child.LocalPosition.X - child.Width / 2 + group.Rect.Width / 2;
            places.Add($"{MathF.Round(y / (20 + spacing))}:{x}");
        }
        return string.Join(" ", places);
    }

    [Theory]
    [InlineData(100, 10, new float[] { 40, 40, 40 }, "0:0 0:50 1:0", 50)]
    [InlineData(100, 0, new float[] { 50, 50, 50 }, "0:0 0:50 1:0", 40)]
    [InlineData(100, 10, new float[] { 150, 30 }, "0:0 1:0", 50)]
    [InlineData(100, 5, new float[] { 30, 30, 30, 30 }, "0:0 0:35 0:70 1:0", 45)]
    public void TheFlowLayoutWrapsChildrenIntoRows(float width, float spacing, float[] widths, string places, float height)
    {
        var group = Flow(width, spacing, widths);
        // A row takes children while widths and spacing fit: 40 + 10 + 40 = 90 fits in 100, but a
        // third would need 140. An exact fit stays in the row, as with 50 + 50 or 3 * 30 + 2 * 5.
        // A child of 150 gets a row to itself.
        Assert.Equal(places, Places(group, spacing));
        // Rows times 20 plus the spacing between them: two rows with spacing 10 give 50.
        Assert.Equal(height, group.PreferredHeight);
        // A child wider than the group is capped at its width.
        Assert.All(Enumerable.Range(0, group.Transform.ChildCount), i => Assert.True(((UIRect)group.Transform.GetChild(i)).Width <= width));
    }

    [Fact]
    public void AReleasedButtonSnapsToTheNearestEdgeLeftFirstOnTies()
    {
        var button = UIFactory.Image("Float", Root, Vector2.Zero, new Vector2(100, 100), Platform.Color.White);
        var edge = button.SceneObject.AddComponent<AutoEdge>();
        m_Host.Step(3);
        // The canvas is 720 x 1280: the centre of the button may go from (-310, -590) to (310, 590).
        var rect = (UIRect)button.Transform;
        rect.AnchoredPosition = new Vector2(-300, 580);
        // Left and top are both 10 away here, and the left edge wins the tie.
        edge.CalcEdge();
        Assert.Equal(new Vector2(-310, 580), rect.AnchoredPosition);
        rect.AnchoredPosition = new Vector2(290, 0);
        // The right edge is 20 away and all others are farther, so only X changes.
        edge.CalcEdge();
        Assert.Equal(new Vector2(310, 0), rect.AnchoredPosition);
        rect.AnchoredPosition = new Vector2(0, -2000);
        // A position far outside is first of all brought back into the allowed range, here to the
        // bottom edge at -590.
        edge.CalcEdge();
        Assert.Equal(new Vector2(0, -590), rect.AnchoredPosition);

        int clicks = 0;
        edge.onClick = () => clicks++;
        // The button's centre is now at screen (360, 50).
        Click(new Vector2(360, 50));
        Assert.Equal(1, clicks);
        // Releasing after a drag must not count as a click. The button's centre goes to the
        // pointer, so screen (300, 700) becomes (-60, 60) from the canvas centre, and the left
        // edge is the nearest.
        Drag(new Vector2(360, 60), new Vector2(300, 700));
        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(-310, 60), rect.AnchoredPosition);
    }

    [Fact]
    public void ASafeAreaPanelTakesTheInsetsItIsAskedFor()
    {
        Screen.SetProfile(ScreenProfile.Notched(720, 1280, 80, 40));
        // Comes after the new profile is set, so that the debugger takes its insets from that one.
        OrvexDebugger.Instance.UpdateScreen();
        var both = UIFactory.Stretch("Both", Root);
        both.SceneObject.AddComponent<AutoSafeArea>().height = true;
        var none = UIFactory.Stretch("None", Root);
        none.SceneObject.AddComponent<AutoSafeArea>();
        m_Host.Step(6);
        // The panel rises 40 from the bottom and drops 80 from the top. Without the height flag
        // the second panel keeps covering the whole area.
        Assert.Equal((new Vector2(0, 40), new Vector2(0, -80)), (both.OffsetMin, both.OffsetMax));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (none.OffsetMin, none.OffsetMax));
    }

    /// <summary>
    /// Moves in quarters with a step after each, so the controls see a press, several drag frames
    /// and a release, and not a jump within one frame.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        m_Input.PointerDown(from);
        m_Host.Step();
        for (int i = 1; i <= 4; i++)
        {
            m_Input.MovePointer(Vector2.Lerp(from, to, i / 4f));
            m_Host.Step();
        }
        m_Input.PointerUp();
        m_Host.Step();
    }

    private (OrvexToggle A, OrvexToggle B, List<string> Calls, OrvexToggleGroup Group) Pair(bool allowSwitchOff)
    {
        var group = new SceneObject("Group").AddComponent<OrvexToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var calls = new List<string>();
        OrvexToggle Make(string name, float x)
        {
            var image = UIFactory.Image(name, Root, new Vector2(x, 0), new Vector2(100, 50), Platform.Color.White);
            var toggle = image.SceneObject.AddComponent<OrvexToggle>();
            // Records the state passed to the callback together with the name, so tests can check
            // both the order and the values of the reports.
            toggle.onValueChanged = (on, t) => calls.Add($"{t.Name}={on}");
            toggle.group = group;
            return toggle;
        }
        var a = Make("a", -100);
        var b = Make("b", 100);
        // Switching a on reports changes of its own. These are cleared, so the list starts empty
        // for the test.
        a.isOn = true;
        calls.Clear();
        return (a, b, calls, group);
    }

    [Fact]
    public void AGroupWithoutSwitchOffKeepsOneToggleOn()
    {
        var (a, b, calls, group) = Pair(allowSwitchOff: false);
        // The group refuses to lose its last active toggle. The toggle stays on, yet still
        // reports, with the value it kept.
        a.isOn = false;
        Assert.True(a.isOn);
        Assert.Equal(["a=True"], calls);

        calls.Clear();
        b.isOn = true;
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // The toggle that was on goes off and reports first, then the new one reports.
        Assert.Equal(["a=False", "b=True"], calls);
        Assert.Equal([b], group.ActiveToggles());

        // This call may empty the group even though switching off is not allowed, and it must
        // leave that setting as it was.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.False(group.allowSwitchOff);
        var stranger = UIFactory.Image("c", Root, Vector2.Zero, new Vector2(10, 10), Platform.Color.White).SceneObject.AddComponent<OrvexToggle>();
        // The toggle never joined the group, so announcing it throws and does not add it silently.
        var error = Assert.Throws<ArgumentException>(() => group.NotifyToggleOn(stranger));
        Assert.Equal($"Toggle {stranger} is not part of ToggleGroup {group}", error.Message);
    }

    [Fact]
    public void AToggleShowsItsStateAndFlipsOnAClick()
    {
        // Switching off is allowed, since the click below turns off the only active toggle of the
        // group.
        var (a, _, calls, _) = Pair(allowSwitchOff: true);
        var on = UIFactory.Rect("on", Root, Vector2.Zero, Vector2.One).SceneObject;
        var off = UIFactory.Rect("off", Root, Vector2.Zero, Vector2.One).SceneObject;
        a.activeSceneObjects = [on];
        a.deactiveSceneObjects = [off];
        // Toggle a was switched on before it had these objects, so their state has to be brought
        // up to date by hand.
        a.CheckShow();
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
        Assert.Equal(OrvexToggle.ActiveColor, a.TargetVisual!.Color);

        // Toggle a sits 100 left of the canvas centre, which is screen (260, 640).
        Click(new Vector2(260, 640));
        Assert.False(a.isOn);
        Assert.Equal(["a=False"], calls);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
        Assert.Equal(OrvexToggle.DeactiveColor, a.TargetVisual!.Color);
    }
}
