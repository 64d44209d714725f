using Platform;
using Platform.UI;

namespace GameLogic.UI;

/// <summary>A button that fades to <see cref="m_DisabledAlpha"/> when disabled, through the group on its object.</summary>
public class UIAlphaButton : Behaviour
{
    public float m_DisabledAlpha = 0.5f;
    public UIButton? m_Button;
    public UIGroup? m_CanvasGroup;

    protected override void OnCreate()
    {
        m_Button = SceneObject.GetComponent<UIButton>();
        m_CanvasGroup = SceneObject.GetComponent<UIGroup>();
    }

    /// <summary>Enabled: opaque and interactable (<paramref name="interactable"/> is ignored); disabled: faded, interactable as asked.</summary>
    public void SetEnable(bool enable, bool interactable)
    {
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = enable ? 1f : m_DisabledAlpha;
        if (m_Button is not null) m_Button.Interactable = enable || interactable;
    }
}
