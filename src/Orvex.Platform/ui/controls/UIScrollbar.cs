/*
 * Converts pointer positions on a track into a value, and the value into the handle's anchors.
 * Changes to the value pass through Set, which clamps, snaps, places the handle and then notifies
 * if asked and if the value changed. A press comes first: it either records where the handle was
 * grabbed, which OnDrag relies on, or pages along the track. UIScrollView sets size and value from
 * its own position and listens for changes made here.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A handle that shows and sets a position (0 to 1) over a track; <see cref="Size"/> is the handle's share
/// of the track. Dragging the handle moves it with the pointer; a press on the track outside the handle
/// moves it a handle's length towards the press. With <see cref="NumberOfSteps"/> above 1 the value snaps.
/// </summary>
public class UIScrollbar : UISelectable, IPotentialDragReceiver, IBeginDragReceiver, IDragReceiver
{
    private float m_Value;
    private float m_Size = 0.2f;
    private int m_Steps;
    /// <summary>
    /// From the handle's centre to the point where it was grabbed, so a drag doesn't make it jump.
    /// Zero after a press on the track.
    /// </summary>
    private Vector2 m_GrabOffset;

    public UIAction<float> OnValueChanged { get; private set; } = new();

    public UIRect? HandleRect { get; set; }

    public UISliderDirection Direction { get; set; }

    public float Value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public float Size
    {
        get => m_Size;
        set { m_Size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); }
    }

    public int NumberOfSteps
    {
        get => m_Steps;
        // Snaps the current value to the new steps without notifying; 0 or 1 means no snapping.
        set { m_Steps = Math.Max(0, value); Set(m_Value, false); }
    }

    private int Axis => Direction is UISliderDirection.LeftToRight or UISliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is UISliderDirection.RightToLeft or UISliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        value = Math.Clamp(value, 0f, 1f);
        // Five steps leave stops 0.25 apart: 0.6 * 4 = 2.4 rounds to 2, giving 0.5.
        if (m_Steps > 1) value = MathF.Round(value * (m_Steps - 1)) / (m_Steps - 1);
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
        if (HandleRect is not { IsDestroyed: false } handle) return;
        // Only the part of the track the handle leaves free is travel. Value 0.25 and size 0.2 put
        // it at 0.2 to 0.4, or reversed at 0.6 to 0.8.
        float start = m_Value * (1f - m_Size);
        if (Reversed) start = 1f - m_Size - start;
        Vector2 min = handle.AnchorMin, max = handle.AnchorMax;
        if (Axis == 0) { min.X = start; max.X = start + m_Size; }
        else { min.Y = start; max.Y = start + m_Size; }
        handle.AnchorMin = min;
        handle.AnchorMax = max;
    }

    private UIRect? Track => HandleRect?.Parent as UIRect;

    public void OnInitializePotentialDrag(UIPointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(UIPointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // Cleared before the checks, so no offset from an earlier press survives.
        m_GrabOffset = Vector2.Zero;
        if (eventData.Button != UIPointerButton.Left || !IsInteractable() || HandleRect is not { } handle) return;
        var camera = eventData.PressHit.Camera;
        if (UIGeometry.RectangleContainsScreenPoint(handle, eventData.Position, camera))
        {
            if (UIGeometry.ScreenPointToLocalPoint(handle, eventData.Position, camera, out var local)) m_GrabOffset = local - handle.Rect.Center;
            return;
        }
        // A press on the track pages towards it.
        if (Track is not { } track || !UIGeometry.ScreenPointToLocalPoint(track, eventData.Position, camera, out var point)) return;
        var handleCentre = track.InverseTransformPoint(handle.TransformPoint(new Vector3(handle.Rect.Center, 0f)));
        float towards = Axis == 0 ? point.X - handleCentre.X : point.Y - handleCentre.Y;
        if (Reversed) towards = -towards;
        // Moves by at least 0.1, so a tiny handle still pages noticeably; Set clamps the result at
        // the ends.
        Value += MathF.Sign(towards) * MathF.Max(m_Size, 0.1f);
    }

    public void OnBeginDrag(UIPointerEventData eventData) { }

    public void OnDrag(UIPointerEventData eventData)
    {
        if (eventData.Button != UIPointerButton.Left || !IsActiveAndEnabled || !IsInteractable() || Track is not { } track) return;
        var camera = eventData.PressHit.Camera;
        if (!UIGeometry.ScreenPointToLocalPoint(track, eventData.Position, camera, out var local)) return;
        var r = track.Rect;
        int axis = Axis;
        // The distance the handle can travel. A handle filling the track has none, and the drag is
        // ignored before the division.
        float length = (axis == 0 ? r.Width : r.Height) * (1f - m_Size);
        if (length <= 0f) return;
        float at = axis == 0 ? local.X - m_GrabOffset.X - r.XMin : local.Y - m_GrabOffset.Y - r.YMin;
        float handleLength = (axis == 0 ? r.Width : r.Height) * m_Size;
        // On a track of 200 with size 0.2, the handle is 40 and the travel 160; a centre at 100
        // gives (100 - 20) / 160 = 0.5.
        float n = Math.Clamp((at - handleLength / 2f) / length, 0f, 1f);
        Value = Reversed ? 1f - n : n;
    }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // Otherwise the copy would share its listeners with the source.
        OnValueChanged = new UIAction<float>();
    }
}
