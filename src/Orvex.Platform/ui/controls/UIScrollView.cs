/*
 * Turns pointer events, wheel steps and scrollbar values into writes of the content's
 * AnchoredPosition, then settles everything once a frame. The drag and wheel handlers move the
 * content at once, while OnLateUpdate applies spring, inertia and clamping, samples the drag's
 * velocity, and reports changes to the scrollbars and to OnValueChanged. The calculations share
 * m_ViewBounds and m_ContentBounds, a cache that goes stale when the content moves, so
 * UpdateBounds must run before they are read. Scrollbars call back through SetNormalized, and are
 * themselves updated without notification, which keeps the two from driving each other in a loop.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A view onto <see cref="Content"/>, a rectangle moved by dragging, by the wheel and by its scrollbars.
/// Bounds are compared in the viewport's local space; content smaller than the view counts as the view's
/// size, placed by the content's pivot. After a drag the content keeps its velocity (inertia, decaying by
/// <see cref="DecelerationRate"/> per second), springs back within about <see cref="Elasticity"/>
/// seconds when elastic, or stops at the edges when clamped. All in unscaled time, late in the frame.
/// </summary>
public class UIScrollView : Behaviour, IPotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IScrollReceiver
{
    private UIScrollbar? m_Horizontal, m_Vertical;
    // Bound to this view; a copy makes its own (ResetCopiedState). Listening only while live.
    private Action<float> m_OnHorizontalBar, m_OnVerticalBar;
    /// <summary>
    /// Content units per second, per axis. Sampled while dragging, used up by inertia or the spring
    /// afterwards.
    /// </summary>
    private Vector2 m_Velocity;
    private bool m_Dragging;
    /// <summary>
    /// Both are taken when a drag begins, the pointer in the view's local space. OnDrag works from
    /// this pair instead of adding up small moves, so errors don't build up.
    /// </summary>
    private Vector2 m_PointerStart, m_ContentStart;
    /// <summary>
    /// The position when OnLateUpdate last saw a change. It serves both to detect changes and to
    /// measure the drag's velocity.
    /// </summary>
    private Vector2 m_PrevPosition;
    private Rect m_PrevView, m_PrevContent;
    /// <summary>
    /// False makes the next OnLateUpdate refresh the scrollbars even if nothing moved, without
    /// raising OnValueChanged.
    /// </summary>
    private bool m_HasPrev;

    /// <summary>The view's bounds in its own local space, and the content's bounds in that space.</summary>
    protected Rect m_ViewBounds, m_ContentBounds;

    /// <summary>
    /// The delegates are kept in fields because RemoveListener must get the very delegate that
    /// AddListener was given; writing the lambda again would create a different one.
    /// </summary>
    public UIScrollView()
    {
        m_OnHorizontalBar = v => SetNormalized(0, v);
        m_OnVerticalBar = v => SetNormalized(1, v);
    }

    /// <summary>
    /// Raised from OnLateUpdate after the position, the view or the content's bounds changed. The
    /// value can lie outside 0 to 1 while the content is pulled past an edge.
    /// </summary>
    public UIAction<Vector2> OnValueChanged { get; private set; } = new();

    public UIRect? Content { get; set; }

    /// <summary>The rectangle the content is seen through; null uses the scroll view's own.</summary>
    public UIRect? Viewport { get; set; }

    /// <summary>
    /// Locks dragging, wheel, inertia and spring on this axis. The normalized setters, and so a
    /// scrollbar, move the content regardless.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public UIScrollMovement MovementType { get; set; } = UIScrollMovement.Elastic;

    /// <summary>
    /// The spring's smoothing time in seconds; SpringTo raises anything below 0.0001 to that, so 0
    /// is allowed and returns almost at once.
    /// </summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>
    /// The share of the velocity left after one second: 0 stops the content at once, 1 lets it
    /// coast without slowing. Used only with Inertia.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>
    /// Listeners are swapped only while the view is live, because OnEnable adds them for whichever
    /// bar is set by then. Clearing m_HasPrev gives the new bar its size and value in the next late
    /// update.
    /// </summary>
    public UIScrollbar? HorizontalScrollbar
    {
        get => m_Horizontal;
        set
        {
            if (IsActiveAndEnabled) m_Horizontal?.OnValueChanged.RemoveListener(m_OnHorizontalBar);
            m_Horizontal = value;
            if (IsActiveAndEnabled) value?.OnValueChanged.AddListener(m_OnHorizontalBar);
            m_HasPrev = false;
        }
    }

    public UIScrollbar? VerticalScrollbar
    {
        get => m_Vertical;
        set
        {
            if (IsActiveAndEnabled) m_Vertical?.OnValueChanged.RemoveListener(m_OnVerticalBar);
            m_Vertical = value;
            if (IsActiveAndEnabled) value?.OnValueChanged.AddListener(m_OnVerticalBar);
            m_HasPrev = false;
        }
    }

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity
    {
        get => m_Velocity;
        set => m_Velocity = value;
    }

    public bool IsDragging => m_Dragging;

    /// <summary>
    /// Pointer positions and bounds are both expressed in this rectangle's local space, so they can
    /// be compared directly.
    /// </summary>
    protected UIRect ViewRect => Viewport ?? Transform as UIRect ?? UIRect.Of(SceneObject);

    /// <summary>
    /// Doesn't end a drag, and elastic content outside its limits still springs back.
    /// </summary>
    public void StopMovement() => m_Velocity = Vector2.Zero;

    /// <summary>0 shows the content's left (bottom) edge, 1 its right (top) edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// The distance the view's low edge lies inside the content, over the distance the content can
    /// travel. A view from 0 to 100 over content from -50 to 250 gives 50 / 200 = 0.25. The result
    /// isn't clamped.
    /// </summary>
    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float view = axis == 0 ? m_ViewBounds.Width : m_ViewBounds.Height;
        float content = axis == 0 ? m_ContentBounds.Width : m_ContentBounds.Height;
        float viewMin = axis == 0 ? m_ViewBounds.X : m_ViewBounds.Y;
        float contentMin = axis == 0 ? m_ContentBounds.X : m_ContentBounds.Y;
        // There is no travel to divide by here, so the answer is only 0 or 1: 1 when the content
        // is shifted left (down) of the view's edge, otherwise 0.
        if (content <= view + 1e-4f) return viewMin > contentMin + 1e-4f ? 1f : 0f;
        return (viewMin - contentMin) / (content - view);
    }

    /// <summary>
    /// The inverse of GetNormalized. With a view from 0 to 100 and content 300 wide, 0.25 wants the
    /// content's left edge at 0 - 0.25 * 200 = -50. Neither the value nor the result is clamped, so
    /// a value above 1 goes past the edge.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (Content is not { } content) return;
        UpdateBounds();
        float view = axis == 0 ? m_ViewBounds.Width : m_ViewBounds.Height;
        float size = axis == 0 ? m_ContentBounds.Width : m_ContentBounds.Height;
        float viewMin = axis == 0 ? m_ViewBounds.X : m_ViewBounds.Y;
        float contentMin = axis == 0 ? m_ContentBounds.X : m_ContentBounds.Y;
        float wanted = viewMin - value * (size - view);
        // Measured in the view's space but added to the anchored position as it is, so the
        // content's parent needs the same scale and orientation as the view.
        float delta = wanted - contentMin;
        if (MathF.Abs(delta) < 1e-4f) return;
        var position = content.AnchoredPosition;
        if (axis == 0) position.X += delta; else position.Y += delta;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>Measures the view and the content in the view's local space.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        m_ViewBounds = view.Rect;
        // Without live content the bounds are emptied, so that no measure of an earlier content
        // stays in the cache.
        if (Content is not { IsDestroyed: false } content)
        {
            m_ContentBounds = default;
            return;
        }
        // The corners go through world space because the content may be scaled or rotated relative
        // to the view; their minimum and maximum give the enclosing upright box.
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in corners)
        {
            var p = view.InverseTransformPoint(corner);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // Content smaller than the view behaves as if it were the view's size, placed by its pivot.
        var pivot = content.Pivot;
        // A view 100 wide and content 60 wide leave 40 extra. Pivot 0.5 adds 20 on each side;
        // pivot 0 adds all 40 on the right, so the content rests with its left edge on the view's.
        float extraX = m_ViewBounds.Width - (x1 - x0), extraY = m_ViewBounds.Height - (y1 - y0);
        if (extraX > 0f) { x0 -= extraX * pivot.X; x1 += extraX * (1f - pivot.X); }
        if (extraY > 0f) { y0 -= extraY * pivot.Y; y1 += extraY * (1f - pivot.Y); }
        m_ContentBounds = Rect.FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to stay within its limits.</summary>
    protected virtual Vector2 CalculateOffset(Vector2 delta) => ComputeOffset(m_ViewBounds, m_ContentBounds, Horizontal, Vertical, MovementType, delta);

    /// <summary>
    /// Works on the given rectangles alone, with Y pointing up. For a view from 0 to 100 and
    /// content from -50 to 250 moved by 70, the left edge lands at 20, so the offset is -20. One
    /// edge per axis is enough: content at least as large as the view, which UpdateBounds ensures,
    /// can't leave a gap on both sides. Gaps up to 0.001 count as none, which absorbs rounding.
    /// </summary>
    public static Vector2 ComputeOffset(Rect view, Rect content, bool horizontal, bool vertical, UIScrollMovement movement, Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movement == UIScrollMovement.Unrestricted) return offset;
        if (horizontal)
        {
            float left = view.XMin - (content.XMin + delta.X);
            float right = view.XMax - (content.XMax + delta.X);
            if (left < -0.001f) offset.X = left;
            else if (right > 0.001f) offset.X = right;
        }
        if (vertical)
        {
            float top = view.YMax - (content.YMax + delta.Y);
            float bottom = view.YMin - (content.YMin + delta.Y);
            if (top > 0.001f) offset.Y = top;
            else if (bottom < -0.001f) offset.Y = bottom;
        }
        return offset;
    }

    /// <summary>Moves the content, on the axes the view scrolls along.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is not { } content) return;
        var current = content.AnchoredPosition;
        // Callers compute both axes; a locked axis gets its current value back here.
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    public virtual void OnInitializePotentialDrag(UIPointerEventData eventData)
    {
        // A press catches coasting content, even if no drag follows.
        if (eventData.Button == UIPointerButton.Left) m_Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(UIPointerEventData eventData)
    {
        if (eventData.Button != UIPointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        // From the press, not from where the drag threshold was crossed: the content stays under the finger.
        if (!UIGeometry.ScreenPointToLocalPoint(ViewRect, eventData.PressPosition, eventData.PressHit.Camera, out m_PointerStart)) return;
        // Set only once the press point could be converted. If that fails m_Dragging isn't set,
        // and OnDrag has no stale start to work from.
        m_ContentStart = Content.AnchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnDrag(UIPointerEventData eventData)
    {
        if (!m_Dragging || eventData.Button != UIPointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        if (!UIGeometry.ScreenPointToLocalPoint(ViewRect, eventData.Position, eventData.PressHit.Camera, out var local)) return;
        UpdateBounds();
        var position = m_ContentStart + (local - m_PointerStart);
        // The bounds describe the content where it is now, so the limit check takes the step from
        // there, not the whole drag.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // The position now sits on the edge. Elastic movement gives back part of the pull, with
        // the sign reversed because the offset points inwards.
        if (MovementType == UIScrollMovement.Elastic)
        {
            if (offset.X != 0f) position.X -= Rubber(offset.X, m_ViewBounds.Width);
            if (offset.Y != 0f) position.Y -= Rubber(offset.Y, m_ViewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(UIPointerEventData eventData)
    {
        // The velocity stays, so the next OnLateUpdate carries on from the drag's speed.
        if (eventData.Button == UIPointerButton.Left) m_Dragging = false;
    }

    public virtual void OnScroll(UIPointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var wheel = eventData.ScrollDelta;
        // A one-axis view takes the stronger wheel axis.
        if (Vertical && !Horizontal && MathF.Abs(wheel.X) > MathF.Abs(wheel.Y)) wheel.Y = wheel.X;
        // The counterpart for a horizontal view, so an ordinary vertical wheel scrolls it too.
        if (Horizontal && !Vertical && MathF.Abs(wheel.Y) > MathF.Abs(wheel.X)) wheel.X = wheel.Y;
        // Subtracted, so a positive Y step lowers the content and shows what lies above.
        var position = Content.AnchoredPosition - wheel * ScrollSensitivity;
        // Clamped content must stop here. Elastic content may overshoot, and the spring in
        // OnLateUpdate brings it back.
        if (MovementType == UIScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>The shown part of a pull past the edge: close to the pull when small, never more than the view.</summary>
    private static float Rubber(float over, float viewSize)
    {
        // A view without size would mean dividing by zero; returning 0 keeps the content on the
        // edge.
        if (viewSize <= 0f) return 0f;
        // Keeps the sign of the pull. For 100 over a view of 200, half is 50, 50 / 1.25 is 40, and
        // 60 is returned.
        float half = over * 0.5f;
        return over - half / (1f + MathF.Abs(half) / viewSize);
    }

    protected override void OnLateUpdate()
    {
        if (Content is not { IsDestroyed: false } content) return;
        UpdateBounds();
        float dt = Timing.UnscaledDeltaTime;
        // Measured with no step: what is left to correct at the present position, for instance
        // after a pull past the edge or a resize.
        var offset = CalculateOffset(Vector2.Zero);
        // A drag owns the position while it lasts, and with no time passed there is nothing to
        // advance.
        if (dt > 0f && !m_Dragging && (offset != Vector2.Zero || m_Velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                if (MovementType == UIScrollMovement.Elastic && o != 0f)
                {
                    // The offset is just the way back to the edge, so adding it gives the resting
                    // place. The velocity goes in by reference, so a fling runs on into the
                    // spring.
                    float target = p + o;
                    p = SpringTo(p, target, ref v, Elasticity, dt);
                    // The spring only nears its end: close enough and slow enough, it is there.
                    if (MathF.Abs(target - p) < 0.05f && MathF.Abs(v) < 1f)
                    {
                        p = target;
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of the frame rate: at 0.135, a
                    // speed of 1000 falls to 135 after one second in however many frames. Below 1
                    // unit per second it is cut to 0, as decay alone wouldn't get there.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    // Without inertia a velocity set from outside is dropped too, and the content
                    // doesn't move.
                    v = 0f;
                }
                if (axis == 0) { position.X = p; m_Velocity.X = v; }
                else { position.Y = p; m_Velocity.Y = v; }
            }
            if (MovementType == UIScrollMovement.Clamped)
            {
                // Checked before the move is applied, while the bounds still match the content's
                // current position. An axis that was pushed back loses its velocity, or it would
                // press against the edge in later frames.
                var back = CalculateOffset(position - content.AnchoredPosition);
                position += back;
                if (back.X != 0f) m_Velocity.X = 0f;
                if (back.Y != 0f) m_Velocity.Y = 0f;
            }
            SetContentAnchoredPosition(position);
        }
        // Must come before m_PrevPosition is updated below. Each frame blends towards the measured
        // speed by ten times dt: 0.2 of the way at 0.02 s, fully from 0.1 s. Holding the pointer
        // still measures 0, so the speed fades and a late release doesn't fling.
        if (m_Dragging && Inertia && dt > 0f)
        {
            var moved = (content.AnchoredPosition - m_PrevPosition) / dt;
            m_Velocity = Vector2.Lerp(m_Velocity, moved, Math.Clamp(dt * 10f, 0f, 1f));
        }
        // Catches changes from whatever source, including code that moves the content directly or
        // resizes either rectangle.
        if (!m_HasPrev || m_ViewBounds != m_PrevView || m_ContentBounds != m_PrevContent || content.AnchoredPosition != m_PrevPosition)
        {
            UpdateScrollbars(CalculateOffset(Vector2.Zero));
            if (m_HasPrev) OnValueChanged.Invoke(NormalizedPosition);
            m_PrevView = m_ViewBounds;
            m_PrevContent = m_ContentBounds;
            m_PrevPosition = content.AnchoredPosition;
            m_HasPrev = true;
        }
    }

    /// <summary>Gives the scrollbars the handle size and value of the current position.</summary>
    protected virtual void UpdateScrollbars(Vector2 offset)
    {
        if (m_Horizontal is { IsDestroyed: false } h)
        {
            // A view of 100 over content of 400 gives a handle of 0.25; pulled 20 past the edge it
            // shrinks to 0.2. Empty content gives a full handle.
            h.Size = m_ContentBounds.Width > 0f ? Math.Clamp((m_ViewBounds.Width - MathF.Abs(offset.X)) / m_ContentBounds.Width, 0f, 1f) : 1f;
            // Notifying would come back through SetNormalized and move the content, for instance
            // out of a pull past the edge, since the bar clamps its value.
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (m_Vertical is { IsDestroyed: false } v)
        {
            v.Size = m_ContentBounds.Height > 0f ? Math.Clamp((m_ViewBounds.Height - MathF.Abs(offset.Y)) / m_ContentBounds.Height, 0f, 1f) : 1f;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>A critically damped step from <paramref name="current"/> towards <paramref name="target"/>.</summary>
    private static float SpringTo(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below from hitting zero.
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates exp(-x) and stays between 0 and 1 for positive x, so a long frame can't
        // make the spring blow up. From 0 to 10 at rest, with smoothing 0.1 and dt 0.02, x is 0.4,
        // decay about 0.67, and the step ends near 0.62 with velocity near 54.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // Equal answers mean that the step reached or crossed the target, from either side. It
        // then stops there instead of swinging past the edge.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>
    /// Pairs with OnDisable, so each bar has the listener only while the view is live.
    /// </summary>
    protected override void OnEnable()
    {
        m_Horizontal?.OnValueChanged.AddListener(m_OnHorizontalBar);
        m_Vertical?.OnValueChanged.AddListener(m_OnVerticalBar);
        m_HasPrev = false;
    }

    protected override void OnDisable()
    {
        m_Horizontal?.OnValueChanged.RemoveListener(m_OnHorizontalBar);
        m_Vertical?.OnValueChanged.RemoveListener(m_OnVerticalBar);
        // A drag cut off by disabling doesn't resume, nor does its motion, when the view is
        // enabled again.
        m_Dragging = false;
        m_Velocity = Vector2.Zero;
    }

    /// <summary>
    /// The copied delegates still capture the source view, so the copy's scrollbars would move the
    /// source's content. The new OnValueChanged keeps the two views' listeners apart.
    /// </summary>
    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnValueChanged = new UIAction<Vector2>();
        m_OnHorizontalBar = v => SetNormalized(0, v);
        m_OnVerticalBar = v => SetNormalized(1, v);
        m_HasPrev = false;
        m_Dragging = false;
    }
}
