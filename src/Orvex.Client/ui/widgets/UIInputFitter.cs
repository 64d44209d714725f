/*
 * Records the resting position once in OnStart, then has OnUpdate choose between that position and
 * the shifted one by the field's focus. Submitting or re-enabling restores the resting position
 * without waiting for the next check.
 */
using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>Moves its rectangle by a focus offset while its input field has focus, checking every fifth frame.</summary>
public class UIInputFitter : Behaviour
{
    public const int c_UpdateInternal = 5;
    public UITextInput? m_InputField;
    public float m_FocusOffset;
    private UIRect? m_RectTransform;
    private Vector2 m_OrginalAnchoredPosition;
    private bool m_Recorded;

    protected override void OnStart()
    {
        m_RectTransform = Transform as UIRect;
        if (m_RectTransform is null) return;
        m_OrginalAnchoredPosition = m_RectTransform.AnchoredPosition;
        m_Recorded = true;
        m_InputField?.OnSubmit.AddListener(_ => Restore());
    }

    protected override void OnEnable() => Restore();

    protected override void OnUpdate()
    {
        if (Timing.FrameCount % c_UpdateInternal != 0 || !m_Recorded) return;
        // Computed from the recorded position, not the current one, so repeated checks do not add
        // up: resting Y 10 with offset 200 stays at 210.
        m_RectTransform!.AnchoredPosition = m_InputField is { IsFocused: true }
            ? m_OrginalAnchoredPosition + new Vector2(0f, m_FocusOffset)
            : m_OrginalAnchoredPosition;
    }

    private void Restore()
    {
        // Until OnStart has recorded a position, restoring would move the rectangle to the field's
        // default of zero.
        if (m_Recorded && m_RectTransform is { IsDestroyed: false } rect) rect.AnchoredPosition = m_OrginalAnchoredPosition;
    }
}
