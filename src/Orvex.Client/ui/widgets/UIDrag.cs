/*
 * Decides once, in OnBeginDrag, whether a left-button gesture moves the item or goes to the scroll
 * view, and records that in m_IsDragging or m_IsScrolling. OnDrag and OnEndDrag follow the
 * recorded flag and do not judge the direction again. A dragged item is placed under m_DragParent,
 * follows the pointer and returns at the end to the parent recorded in OnCreate.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// Lets an item be dragged out of its place, moved in a drag parent under the pointer and dropped;
/// drags across the item's direction belong to an enclosing scroll view instead.
/// </summary>
public class UIDrag : Behaviour, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IDropReceiver
{
    public enum DragDirection
    {
        UpDown = 0,
        LeftRight = 1,
        All = 2,
    }

    private enum MoveDirection { None, Left, Right, Up, Down }

    private bool m_Enable = true;
    public DragDirection m_Direction = DragDirection.All;
    private UIScrollView? m_ScrollRect;
    public UIRect? m_DragParent;
    public Camera? m_UICamera;
    public Action? m_OnBeginDrag;
    public Action<Vector2>? m_OnDrop;
    public Action? m_OnEndDrag;
    private Transform? m_OrginalParent;
    private bool m_IsDragging;
    private bool m_IsScrolling;

    /// <summary>False hands every drag to the scroll view.</summary>
    public bool Enable
    {
        get => m_Enable;
        set => m_Enable = value;
    }

    /// <summary>The scroll view that takes the drags the item does not.</summary>
    public UIScrollView? ScrollRect
    {
        get => m_ScrollRect;
        set => m_ScrollRect = value;
    }

    public bool IsDragging => m_IsDragging;

    public bool IsScrolling => m_IsScrolling;

    /// <summary>
    /// Overwrites the camera, drag parent and callbacks of the component it obtains, so a repeated
    /// call replaces the earlier handlers. A dragParent whose transform is not a UIRect is stored
    /// as null, and the item then moves within its own parent.
    /// </summary>
    public static UIDrag? Add(SceneObject? obj, PlatformObject? dragParent, Camera? camera, Action? onBeginDrag, Action<Vector2>? onDrop, Action? onEndDrag)
    {
        var drag = EngineUtil.GetComponent<UIDrag>(obj);
        if (drag is null) return null;
        drag.m_UICamera = camera;
        drag.m_DragParent = MainThreadUtility.GetTransform(dragParent) as UIRect;
        drag.m_OnBeginDrag = onBeginDrag;
        drag.m_OnDrop = onDrop;
        drag.m_OnEndDrag = onEndDrag;
        return drag;
    }

    protected override void OnCreate() => m_OrginalParent = Transform.Parent;

    protected override void OnEnable()
    {
        // Flags left from a gesture cut short by disabling are dropped, so its remaining drag
        // events do nothing.
        m_IsDragging = false;
        m_IsScrolling = false;
    }

    public void OnBeginDrag(UIPointerEventData eventData)
    {
        if (eventData.Button != UIPointerButton.Left) return;
        if (BelongsToScrollView(eventData.Delta))
        {
            // Set even without a scroll view: the gesture is then simply swallowed and the item
            // stays put.
            m_IsScrolling = true;
            m_ScrollRect?.OnBeginDrag(eventData);
            return;
        }
        m_IsDragging = true;
        // Reparenting comes before MoveToPointer, which writes a local position measured in the
        // drag parent; the callback runs last and sees the item already in place.
        if (m_DragParent is not null) Transform.SetParent(m_DragParent, true);
        MoveToPointer(eventData);
        m_OnBeginDrag?.Invoke();
    }

    public void OnDrag(UIPointerEventData eventData)
    {
        if (eventData.Button != UIPointerButton.Left) return;
        if (m_IsDragging) MoveToPointer(eventData);
        else if (m_IsScrolling) m_ScrollRect?.OnDrag(eventData);
    }

    public void OnDrop(UIPointerEventData eventData)
    {
        // Depends on m_IsDragging, so a drop counts only if it arrives before OnEndDrag clears the
        // flag. The callback gets the screen position, not a local one.
        if (m_IsDragging) m_OnDrop?.Invoke(eventData.Position);
    }

    public void OnEndDrag(UIPointerEventData eventData)
    {
        if (eventData.Button != UIPointerButton.Left) return;
        if (m_IsDragging)
        {
            m_IsDragging = false;
            MoveToPointer(eventData);
            if (m_OrginalParent is { IsDestroyed: false }) Transform.SetParent(m_OrginalParent, true);
            m_OnEndDrag?.Invoke();
        }
        else if (m_IsScrolling)
        {
            m_IsScrolling = false;
            m_ScrollRect?.OnEndDrag(eventData);
        }
    }

    /// <summary>
    /// Only movement across the chosen axis goes to the scroll view: with LeftRight, a delta of (1,
    /// 4) is Up and scrolls, while (4, 1) is Right and drags the item. None, for a tiny delta, also
    /// drags the item.
    /// </summary>
    private bool BelongsToScrollView(Vector2 delta)
    {
        if (!m_Enable) return true;
        var move = Direction(delta);
        return m_Direction switch
        {
            DragDirection.LeftRight => move is MoveDirection.Up or MoveDirection.Down,
            DragDirection.UpDown => move is MoveDirection.Left or MoveDirection.Right,
            _ => false,
        };
    }

    private static MoveDirection Direction(Vector2 delta)
    {
        // Compares squares to avoid a root: (0.5, 0.3) gives 0.34, not above 0.36, so it has no
        // direction. Beyond that, equal X and Y count as vertical.
        if (delta.LengthSquared() <= 0.6f * 0.6f) return MoveDirection.None;
        if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) return delta.X > 0f ? MoveDirection.Right : MoveDirection.Left;
        return delta.Y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }

    private void MoveToPointer(UIPointerEventData eventData)
    {
        var parent = m_DragParent ?? Transform.Parent as UIRect;
        if (parent is null) return;
        if (UIGeometry.ScreenPointToLocalPoint(parent, eventData.Position, m_UICamera, out var local))
            Transform.LocalPosition = new Vector3(local, 0f);
    }
}
