namespace Platform.UI;

/// <summary>
/// An on/off control: a click or a submit flips it, <see cref="Graphic"/> shows while it is on, and
/// <see cref="OnValueChanged"/> hears every change. In a group, turning one on turns the others off.
/// </summary>
public class UIToggle : UISelectable, IPointerClickReceiver, ISubmitReceiver
{
    private bool m_IsOn;
    private UIToggleGroup? m_Group;

    public UIAction<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on (its alpha fades to 0 while off).</summary>
    public UIVisual? Graphic { get; set; }

    public bool IsOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public UIToggleGroup? Group
    {
        get => m_Group;
        set
        {
            if (ReferenceEquals(m_Group, value)) return;
            m_Group?.UnregisterToggle(this);
            m_Group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.RegisterToggle(this);
                if (m_IsOn) value.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (m_Group is not null && IsActiveAndEnabled)
        {
            if (value)
            {
                m_Group.NotifyToggleOn(this, notify);
            }
            else if (!m_Group.AllowSwitchOff && !m_Group.AnyTogglesOn())
            {
                // The last toggle on in a group that must keep one stays on: nothing changed.
                m_IsOn = true;
                return;
            }
        }
        ShowGraphic(instant: false);
        if (notify) OnValueChanged.Invoke(m_IsOn);
    }

    private void ShowGraphic(bool instant)
    {
        if (Graphic is { IsDestroyed: false } graphic) graphic.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : 0.1f, ignoreTimeScale: true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Group is not null)
        {
            m_Group.RegisterToggle(this);
            if (m_IsOn) m_Group.NotifyToggleOn(this);
        }
        ShowGraphic(instant: true);
    }

    protected override void OnDisable()
    {
        m_Group?.UnregisterToggle(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(UIPointerEventData eventData)
    {
        if (eventData.Button != UIPointerButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(UIEventData eventData) => Flip();

    private void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !m_IsOn;
    }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnValueChanged = new UIAction<bool>();
    }
}
