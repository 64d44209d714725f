/*
 * Drags and jumps a five-item carousel and records what ScrollRectCenter reports, so that both the
 * final position and the order of callbacks can be checked. The constructor gives the view its
 * content before adding the centring component, then hooks the callbacks, which write to m_Calls.
 * Tests jump to a start index, clear the calls where the jump is of no interest, drag with the
 * scripted pointer, and usually run frames until the status returns to None. The last test stands
 * apart and compares scrollbar handle sizes.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>
/// A carousel of five children 200 wide in a content 1000 wide: child i is centred when the content
/// stands at 400 - 200 i.
/// </summary>
[Collection("Statics")]
public sealed class ScrollViewTests : UIScene
{
    private readonly UIRect m_Content;
    private readonly ScrollRectCenter m_Center;
    private readonly List<string> m_Calls = [];

    public ScrollViewTests() : base(frameTime: 1f / 60f)
    {
        var viewImage = UIFactory.Image("view", Root, Vector2.Zero, new Vector2(200, 200), Color.White);
        var view = viewImage.SceneObject.AddComponent<UIScrollView>();
        m_Content = UIFactory.Rect("content", viewImage.Transform, Vector2.Zero, new Vector2(1000, 200));
        for (int i = 0; i < 5; i++)
        {
            var child = UIFactory.Image("item" + i, m_Content, Vector2.Zero, new Vector2(200, 200), Color.White);
            // Anchored to the content's left edge, the children stand at 100, 300, 500, 700 and
            // 900.
            child.Rect.AnchorMin = child.Rect.AnchorMax = new Vector2(0f, 0.5f);
            child.Rect.AnchoredPosition = new Vector2(100 + 200 * i, 0);
        }
        view.Content = m_Content;
        m_Center = viewImage.SceneObject.AddComponent<ScrollRectCenter>();
        m_Center.onStartMoveToCenter = (_, c, o, n) => m_Calls.Add($"start {o}>{n} {c?.Name}");
        m_Center.onCenterChanged = (_, c, o, n) => m_Calls.Add($"arrived {o}>{n} {c?.Name}");
        m_Center.onUpdateCenter = (_, c, o, n) => m_Calls.Add($"update {o}>{n}");
    }

    private float ContentX => m_Content.AnchoredPosition.X;

    /// <summary>Drags from the centre by <paramref name="distance"/> pixels in <paramref name="frames"/> even steps, then releases.</summary>
    private void Swipe(float distance, int frames)
    {
        // The press gets a frame of its own before the pointer moves. Distance / frames is then
        // the speed, and the release is handled in a last frame.
        m_Input.PointerDown(Centre);
        m_Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            m_Input.MovePointer(Centre + new Vector2(distance * i / frames, 0));
            m_Host.Step();
        }
        m_Input.PointerUp();
        m_Host.Step();
    }

    [Fact]
    public void MovingToAnIndexAtOnceCentresThatChild()
    {
        m_Center.MoveToIndex(2, true);
        Assert.Equal(0f, ContentX);
        // Even an immediate move reports start before arrived; -1 means that no child was centred
        // before.
        Assert.Equal(["start -1>2 item2", "arrived -1>2 item2"], m_Calls);
        Assert.Equal(ScrollRectCenter.ScrollStatus.None, m_Center.status);
        m_Center.MoveToIndex(9, true); // clamped to the last child
        // Index 4 is the last, so the content stands at 400 - 800 = -400. The movement type and
        // the vertical flag were set by the component, not by this test.
        Assert.Equal(-400f, ContentX);
        Assert.Equal(UIScrollMovement.Unrestricted, m_Center.scrollRect!.MovementType);
        Assert.False(m_Center.scrollRect.Vertical);
    }

    [Fact]
    public void AfterADragTheContentGlidesToTheNearestChildAndEndsExactlyThere()
    {
        m_Center.MoveToIndex(2, true);
        m_Calls.Clear();
        Swipe(-150f, 60); // slowly, to -150: nearest is the third child at -200
        Assert.True(m_Host.RunUntil(() => m_Center.status == ScrollRectCenter.ScrollStatus.None, TimeSpan.FromSeconds(5)));
        Assert.Equal(-200f, ContentX);
        Assert.Equal(["start 2>3 item3", "arrived 2>3 item3"], m_Calls);
    }

    /// <summary>
    /// 60 pixels is under half an item, so the nearest child stays item 2 and speed decides: 60 / 3
    /// = 20 pixels a frame changes the item, 60 / 50 = 1.2 does not.
    /// </summary>
    [Theory]
    [InlineData(60f, 3, 1, 200f)] // fast and positive: to the previous item
    [InlineData(-60f, 3, 3, -200f)] // fast and negative: to the next one
    [InlineData(60f, 50, 2, 0f)] // slow: back to where it was
    public void WithMoveOnceASwipeMovesAtMostOneItem(float distance, int frames, int index, float position)
    {
        m_Center.moveOnce = true;
        m_Center.MoveToIndex(2, true);
        Swipe(distance, frames);
        Assert.True(m_Host.RunUntil(() => m_Center.status == ScrollRectCenter.ScrollStatus.None, TimeSpan.FromSeconds(5)));
        Assert.Equal(index, m_Center.targetIndex);
        Assert.Equal(position, ContentX);
    }

    [Fact]
    public void UpdateCenterReportsEachChangeOfTheNearestChildDuringADrag()
    {
        m_Center.updateCenter = true;
        m_Center.MoveToIndex(0, true);
        m_Calls.Clear();
        m_Input.PointerDown(Centre);
        m_Host.Step();
        // The content starts at 400, and the nearest child changes halfway between two stops, at
        // 300 and 100. A drag of 450 ends near -50, short of the next change at -100, so two
        // updates are due.
        for (int x = 10; x <= 450; x += 10)
        {
            m_Input.MovePointer(Centre - new Vector2(x, 0));
            m_Host.Step();
        }
        Assert.Equal(ScrollRectCenter.ScrollStatus.Drag, m_Center.status);
        Assert.Equal(["update 0>1", "update 1>2"], m_Calls);
        m_Input.PointerUp();
        m_Host.Step();
    }

    [Fact]
    public void MinimumHandleSizesHoldForContentFarLargerThanTheView()
    {
        var sizes = new List<float>();
        // The plain view sizes the handle as view / content, 100 / 10000 = 0.01; ScrollRectEx
        // holds it at 0.1. The order of the flags fixes which entry of sizes belongs to which
        // view.
        foreach (bool minimum in new[] { true, false })
        {
            var obj = UIFactory.Rect("list", Root, new Vector2(-200, 0), new Vector2(100, 100)).SceneObject;
            UIScrollView view = minimum ? obj.AddComponent<ScrollRectEx>() : obj.AddComponent<UIScrollView>();
            view.Content = UIFactory.Rect("content", obj.Transform, Vector2.Zero, new Vector2(100, 10000));
            view.Horizontal = false;
            var track = UIFactory.Rect("bar", obj.Transform, new Vector2(60, 0), new Vector2(10, 100));
            var bar = track.SceneObject.AddComponent<UIScrollbar>();
            bar.Direction = UISliderDirection.BottomToTop;
            bar.HandleRect = UIFactory.Stretch("handle", track);
            view.VerticalScrollbar = bar;
            // The bar gets its size when the view updates, so a frame must pass first.
            m_Host.Step();
            sizes.Add(bar.Size);
        }
        Assert.Equal(0.1f, sizes[0], 5);
        Assert.Equal(0.01f, sizes[1], 5);
    }
}
