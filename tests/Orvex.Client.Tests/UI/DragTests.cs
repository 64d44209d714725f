/*
 * Checks how an item in a scroll view shares the pointer with that view: a sideways drag takes the
 * item out, an upward one scrolls the content. The constructor builds the view, runs a frame and
 * makes the third item draggable, with callbacks that write to m_Calls. The tests then move the
 * pointer frame by frame and look at the item's parent, the calls and the content's position.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>An inventory column: a vertical scroll view 400 x 600 at the centre holding ten items 100 high that drag sideways.</summary>
[Collection("Statics")]
public sealed class DragTests : UIScene
{
    private readonly UIScrollView m_View;
    private readonly UIImage m_Item;
    private readonly UIDrag m_Drag;
    private readonly List<string> m_Calls = [];

    public DragTests()
    {
        m_View = UIFactory.ScrollView("bag", Root, Vector2.Zero, new Vector2(400, 600), Color.Grey);
        for (int i = 0; i < 10; i++) UIFactory.Image("item" + i, m_View.Content!, Vector2.Zero, new Vector2(380, 100), Color.White);
        m_Host.Step();
        m_Item = m_View.Content!.Find("item2")!.SceneObject.GetComponent<UIImage>()!;
        // The begin and end callbacks note the item's parent at the moment of the call, so m_Calls
        // also proves when the item changes parent.
        m_Drag = EngineUtil.SetUIDrag(m_Item.SceneObject, m_Canvas, null, () => m_Calls.Add("begin " + m_Item.Transform.Parent!.Name),
            at => m_Calls.Add("drop"), () => m_Calls.Add("end " + m_Item.Transform.Parent!.Name))!;
        m_Drag.m_Direction = UIDrag.DragDirection.LeftRight;
        m_Drag.ScrollRect = m_View;
    }

    private Vector2 ItemCentre
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            m_Item.Rect.GetWorldCorners(corners);
            // Corners 0 and 2 are opposite, so their mean is the centre whatever the pivot.
            var world = (corners[0] + corners[2]) / 2f;
            return new Vector2(world.X, world.Y);
        }
    }

    /// <summary>
    /// Presses, moves in equal parts with a frame after each, and releases. A swipe by (5, 150) in
    /// six frames goes up 25 units a frame.
    /// </summary>
    private void Swipe(Vector2 from, Vector2 by, int frames = 6)
    {
        m_Input.PointerDown(from);
        m_Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            m_Input.MovePointer(from + by * i / frames);
            m_Host.Step();
        }
        m_Input.PointerUp();
        m_Host.Step();
    }

    [Fact]
    public void AnItemDraggedSidewaysLeavesTheViewFollowsThePointerAndComesBack()
    {
        var start = ItemCentre;
        var contentY = m_View.Content!.AnchoredPosition.Y;
        // Written out instead of using Swipe, because the state must be checked before the pointer
        // is released.
        m_Input.PointerDown(start);
        m_Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            m_Input.MovePointer(start + new Vector2(50 * i, 0));
            m_Host.Step();
        }
        Assert.Equal("Canvas", m_Item.Transform.Parent!.Name);
        Assert.True(m_Drag.IsDragging);
        Assert.Equal(start + new Vector2(300, 0), ItemCentre, new Vector2Comparer(0.5f));
        m_Input.PointerUp();
        m_Host.Step();
        // At begin the item already hangs under the canvas, and at end it is back under the
        // content.
        Assert.Equal(["begin Canvas", "drop", "end Content"], m_Calls);
        Assert.Equal((false, contentY), (m_Drag.IsDragging, m_View.Content.AnchoredPosition.Y));
    }

    [Fact]
    public void AnUpwardDragOfASidewaysItemScrollsTheView()
    {
        var start = ItemCentre;
        var contentY = m_View.Content!.AnchoredPosition.Y;
        Swipe(start, new Vector2(5, 150));
        Assert.Empty(m_Calls);
        Assert.Equal("Content", m_Item.Transform.Parent!.Name);
        Assert.True(m_View.Content.AnchoredPosition.Y > contentY + 100f);
        Assert.False(m_Drag.IsScrolling);
        // Switched off, the item hands even sideways drags to the view.
        EngineUtil.SetUIDragable(m_Item.SceneObject, false);
        // The centre is read again because the first swipe scrolled the item away from start.
        Swipe(ItemCentre, new Vector2(200, 0));
        Assert.Empty(m_Calls);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
