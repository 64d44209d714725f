/*
 * Converts presses, drags and direction keys into a value, and the value into anchors for the fill
 * and the handle. Pointer input goes through Follow to NormalizedValue and on to Value, and keys
 * change Value directly. Both end in Set, which clamps, rounds, updates the visuals and only then
 * notifies, so listeners find the handle already moved. Changing the limits or WholeNumbers also
 * runs Set, but silently.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// control; the fill rectangle stretches from the start to the value and the handle sits at it (both by
/// their anchors in their parents). Direction keys along its axis step it by a tenth.
/// </summary>
public class UISlider : UISelectable, IPotentialDragReceiver, IDragReceiver
{
    private float m_Value;
    /// <summary>
    /// The minimum may be greater than the maximum: Set sorts them for clamping, while
    /// NormalizedValue still runs from m_Min to m_Max.
    /// </summary>
    private float m_Min, m_Max = 1f;
    private bool m_WholeNumbers;

    public UIAction<float> OnValueChanged { get; private set; } = new();

    public UIRect? FillRect { get; set; }

    public UIRect? HandleRect { get; set; }

    public UISliderDirection Direction { get; set; }

    /// <summary>
    /// Clamps the current value to the new range without raising OnValueChanged, so a listener must
    /// read Value itself afterwards.
    /// </summary>
    public float MinValue { get => m_Min; set { m_Min = value; Set(m_Value, false); } }

    public float MaxValue { get => m_Max; set { m_Max = value; Set(m_Value, false); } }

    public bool WholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, false); } }

    public float Value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. From 10 to 20, the value 15 gives
        // 0.5; from 20 to 10 it does too, as both differences are negative.
        get => MathF.Abs(m_Max - m_Min) < 1e-6f ? 0f : Math.Clamp((m_Value - m_Min) / (m_Max - m_Min), 0f, 1f);
        set => Value = m_Min + (m_Max - m_Min) * value;
    }

    private int Axis => Direction is UISliderDirection.LeftToRight or UISliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is UISliderDirection.RightToLeft or UISliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(m_Min, m_Max), hi = MathF.Max(m_Min, m_Max);
        value = Math.Clamp(value, lo, hi);
        if (m_WholeNumbers) value = MathF.Round(value);
        bool changed = value != m_Value;
        m_Value = value;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect is { IsDestroyed: false } fill)
        {
            Vector2 min = fill.AnchorMin, max = fill.AnchorMax;
            // At 0.3 the fill covers 0 to 0.3, or reversed 0.7 to 1, growing from the opposite
            // end.
            Place(ref min, ref max, axis, Reversed ? 1f - n : 0f, Reversed ? 1f : n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { IsDestroyed: false } handle)
        {
            float at = Reversed ? 1f - n : n;
            Vector2 min = handle.AnchorMin, max = handle.AnchorMax;
            // Both anchors meet at one point on the axis; the cross axis keeps its own.
            Place(ref min, ref max, axis, at, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void Place(ref Vector2 min, ref Vector2 max, int axis, float from, float to)
    {
        if (axis == 0) { min.X = from; max.X = to; }
        else { min.Y = from; max.Y = to; }
    }

    public void OnInitializePotentialDrag(UIPointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(UIPointerEventData eventData)
    {
        // The base runs first to mark the control pressed and select it; the value then jumps to
        // the press.
        base.OnPointerDown(eventData);
        if (eventData.Button == UIPointerButton.Left && IsInteractable()) Follow(eventData);
    }

    public void OnDrag(UIPointerEventData eventData)
    {
        if (eventData.Button == UIPointerButton.Left && IsActiveAndEnabled && IsInteractable()) Follow(eventData);
    }

    private void Follow(UIPointerEventData eventData)
    {
        // The area must be the one the anchors refer to, or the handle wouldn't land under the
        // pointer. The handle's parent goes before the fill's, and the control itself is the
        // fallback.
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as UIRect ?? Transform as UIRect;
        if (area is null) return;
        var camera = eventData.PressHit.Camera ?? UIGeometry.EventCameraOf(area);
        if (!UIGeometry.ScreenPointToLocalPoint(area, eventData.Position, camera, out var local)) return;
        var r = area.Rect;
        int axis = Axis;
        float size = axis == 0 ? r.Width : r.Height;
        // An area without length can't give a position, so the value stays.
        if (size <= 0f) return;
        // In an area 200 long, a pointer 50 from its low edge gives 0.25; beyond the ends it stays
        // at 0 or 1.
        float n = Math.Clamp(((axis == 0 ? local.X - r.XMin : local.Y - r.YMin)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1f - n : n;
    }

    public override void OnMove(UIAxisEventData eventData)
    {
        if (!IsInteractable())
        {
            // A control that takes no input still lets the selection move on.
            base.OnMove(eventData);
            return;
        }
        // A tenth of the range, negative when the limits are swapped, so the handle still follows
        // the key.
        float step = m_WholeNumbers ? 1f : (m_Max - m_Min) * 0.1f;
        // Reversed sliders grow towards the left or down, so Left on a right-to-left slider raises
        // the value.
        float sign = Reversed ? -1f : 1f;
        switch (eventData.MoveDir)
        {
            case UIMoveDirection.Left when Axis == 0: Value -= step * sign; break;
            case UIMoveDirection.Right when Axis == 0: Value += step * sign; break;
            case UIMoveDirection.Down when Axis == 1: Value -= step * sign; break;
            case UIMoveDirection.Up when Axis == 1: Value += step * sign; break;
            // Keys across the axis move the selection to a neighbour.
            default: base.OnMove(eventData); break;
        }
    }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // Gives the copy its own listeners.
        OnValueChanged = new UIAction<float>();
    }
}
