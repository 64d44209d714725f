using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>
/// Turns the scroll view on its object into a snapping carousel: after a drag the content glides until
/// one child sits in the centre, reporting centre changes on the way; with <see cref="moveOnce"/> each
/// swipe moves at most one item. It does nothing until a drag ends or <see cref="MoveToIndex"/> is called.
/// </summary>
public class ScrollRectCenter : Behaviour, IBeginDragReceiver, IEndDragReceiver
{
    public enum ScrollDirection
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum ScrollStatus
    {
        None = 0,
        Drag = 1,
        CheckCenter = 2,
        MoveToCenter = 3,
    }

    /// <summary>(old centre, new centre, old index, new index): the nearest child changed while dragging or gliding.</summary>
    public Action<Transform?, Transform?, int, int>? onUpdateCenter;
    public Action<Transform?, Transform?, int, int>? onStartMoveToCenter;
    public Action<Transform?, Transform?, int, int>? onCenterChanged;
    /// <summary>(current centre, current index).</summary>
    public Action<Transform?, int>? onStartDrag;
    public Action<Transform?, int>? onEndDrag;
    public ScrollDirection Direction = ScrollDirection.Horizontal;
    public float moveSpeed = 20f;
    public float minVelocity = 200f;
    public bool moveOnce;
    public float onceVelocity = 200f;
    public bool updateCenter;
    public Transform? oldCenter;
    public Transform? currentCenter;
    /// <summary>For each child of the content, the content position on the axis that centres it.</summary>
    public List<float> childrenPosition = [];
    public UIScrollView? scrollRect;
    public UIRect? content;
    public ScrollStatus status = ScrollStatus.CheckCenter;

    public int oldTargetIndex { get; set; } = -1;

    public int targetIndex { get; set; } = -1;

    private int Axis => Direction == ScrollDirection.Horizontal ? 0 : 1;

    protected override void OnCreate()
    {
        scrollRect = SceneObject.GetComponent<UIScrollView>();
        content = scrollRect?.Content;
        if (scrollRect is not null)
        {
            scrollRect.MovementType = UIScrollMovement.Unrestricted;
            scrollRect.Horizontal = Direction == ScrollDirection.Horizontal;
            scrollRect.Vertical = Direction == ScrollDirection.Vertical;
        }
        if (moveOnce) updateCenter = false;
    }

    private float ContentPosition
    {
        get => content is null ? 0f : Axis == 0 ? content.AnchoredPosition.X : content.AnchoredPosition.Y;
        set
        {
            if (content is null) return;
            var p = content.AnchoredPosition;
            if (Axis == 0) p.X = value; else p.Y = value;
            content.AnchoredPosition = p;
        }
    }

    private float AxisVelocity => scrollRect is null ? 0f : Axis == 0 ? scrollRect.Velocity.X : scrollRect.Velocity.Y;

    public void CalcChildrenPosition()
    {
        childrenPosition.Clear();
        if (content is null) return;
        float half = (Axis == 0 ? content.Rect.Width : content.Rect.Height) / 2f;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            var at = child is UIRect rect ? rect.AnchoredPosition : new Vector2(child.LocalPosition.X, child.LocalPosition.Y);
            childrenPosition.Add(half - (Axis == 0 ? at.X : at.Y));
        }
    }

    /// <summary>The child whose centring position is nearest the content's (the first of equals); false without children.</summary>
    public bool FindCenter(out int index)
    {
        index = 0;
        if (content is null || content.ChildCount == 0 || childrenPosition.Count == 0) return false;
        float position = ContentPosition;
        float best = float.MaxValue;
        for (int i = 0; i < childrenPosition.Count; i++)
        {
            float d = MathF.Abs(childrenPosition[i] - position);
            if (d < best)
            {
                best = d;
                index = i;
            }
        }
        return true;
    }

    public void CheckCenter()
    {
        if (!updateCenter || !FindCenter(out int index) || index == targetIndex) return;
        SetTarget(index);
        onUpdateCenter?.Invoke(oldCenter, currentCenter, oldTargetIndex, targetIndex);
    }

    private void SetTarget(int index)
    {
        oldTargetIndex = targetIndex;
        targetIndex = index;
        oldCenter = currentCenter;
        currentCenter = content is not null && index < content.ChildCount ? content.GetChild(index) : null;
    }

    /// <summary>Glides (or with <paramref name="immediately"/> jumps) to the child at <paramref name="index"/>, clamped to the children.</summary>
    public void MoveToIndex(int index, bool immediately = false)
    {
        if (content is null || content.ChildCount == 0) return;
        index = Math.Clamp(index, 0, content.ChildCount - 1);
        scrollRect?.StopMovement();
        CalcChildrenPosition();
        SetTarget(index);
        onStartMoveToCenter?.Invoke(oldCenter, currentCenter, oldTargetIndex, targetIndex);
        if (immediately) MoveToCenter();
        else status = ScrollStatus.MoveToCenter;
    }

    /// <summary>Puts the content exactly on the target child and reports the arrival.</summary>
    public void MoveToCenter()
    {
        if ((uint)targetIndex < (uint)childrenPosition.Count) ContentPosition = childrenPosition[targetIndex];
        onCenterChanged?.Invoke(oldCenter, currentCenter, oldTargetIndex, targetIndex);
        status = ScrollStatus.None;
    }

    public void OnBeginDrag(UIPointerEventData eventData)
    {
        status = ScrollStatus.Drag;
        onStartDrag?.Invoke(currentCenter, targetIndex);
    }

    public void OnEndDrag(UIPointerEventData eventData)
    {
        onEndDrag?.Invoke(currentCenter, targetIndex);
        status = ScrollStatus.CheckCenter;
        CalcChildrenPosition();
        if (!moveOnce) return;
        if (!FindCenter(out int nearest))
        {
            status = ScrollStatus.None;
            return;
        }
        if (nearest != targetIndex)
        {
            MoveToIndex(nearest);
            return;
        }
        float velocity = AxisVelocity;
        // A fast swipe that ends on the same item still moves one: a positive velocity towards the previous one.
        if (MathF.Abs(velocity) > onceVelocity) MoveToIndex(velocity >= 0f ? targetIndex - 1 : targetIndex + 1);
        else MoveToIndex(targetIndex);
    }

    protected override void OnLateUpdate()
    {
        switch (status)
        {
            case ScrollStatus.Drag:
                CheckCenter();
                break;
            case ScrollStatus.CheckCenter:
            {
                if (childrenPosition.Count == 0) break;
                float position = ContentPosition;
                float first = childrenPosition[0], last = childrenPosition[^1];
                bool inRange = position >= MathF.Min(first, last) && position <= MathF.Max(first, last);
                if (MathF.Abs(AxisVelocity) >= minVelocity && inRange)
                {
                    CheckCenter();
                    break;
                }
                if (FindCenter(out int nearest)) MoveToIndex(nearest, false);
                else status = ScrollStatus.None;
                break;
            }
            case ScrollStatus.MoveToCenter:
            {
                if ((uint)targetIndex >= (uint)childrenPosition.Count)
                {
                    status = ScrollStatus.None;
                    break;
                }
                float target = childrenPosition[targetIndex];
                float position = ContentPosition + (target - ContentPosition) * Math.Clamp(Timing.DeltaTime * moveSpeed, 0f, 1f);
                if (MathF.Abs(target - position) < 0.01f)
                {
                    MoveToCenter();
                    break;
                }
                ContentPosition = position;
                break;
            }
        }
    }
}
