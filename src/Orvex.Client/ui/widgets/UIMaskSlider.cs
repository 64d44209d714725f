using Platform;
using Platform.UI;

/// <summary>Shows a value as the width of a mask rectangle, from the minimum width at 0 to the maximum at 1 (not clamped).</summary>
public class UIMaskSlider : Behaviour
{
    private float m_Value;
    public UIRect? m_MaskRect;
    public float m_MinValue;
    public float m_MaxValue = 100f;

    public float Value
    {
        get => m_Value;
        set
        {
            if (m_Value == value) return;
            m_Value = value;
            Apply();
        }
    }

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        if (m_MaskRect is { IsDestroyed: false } mask) mask.SetSize(0, m_MinValue + (m_MaxValue - m_MinValue) * m_Value);
    }
}
