using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// An on/off control: its target visual takes <see cref="activeColor"/> or <see cref="deactiveColor"/>,
/// and two lists of objects show only in the on or only in the off state. In a group, at most one
/// toggle is on, and exactly one when the group does not allow switching off.
/// </summary>
public class OrvexToggle : UISelectable, IPointerClickReceiver, ISubmitReceiver
{
    public static Color DeactiveColor = new(0.31f, 0.31f, 0.31f, 1);
    public static Color ActiveColor = new(0.5f, 0.5f, 0.5f, 1);

    public Color activeColor = ActiveColor;
    public Color deactiveColor = DeactiveColor;
    public SceneObject?[] activeSceneObjects = [];
    public SceneObject?[] deactiveSceneObjects = [];
    public Action<bool, OrvexToggle>? onValueChanged;
    private OrvexToggleGroup? m_Group;
    private bool m_IsOn;

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public OrvexToggleGroup? group
    {
        get => m_Group;
        set
        {
            m_Group = value;
            if (App.IsPlaying) SetToggleGroup(m_Group, true);
        }
    }

    public void Set(bool value) => Set(value, true);

    public void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (m_Group is not null && IsActiveAndEnabled)
        {
            // Turning the last one of a group off that must keep one on turns it back on.
            if (m_IsOn || (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff))
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this);
            }
        }
        CheckShow();
        if (sendCallback) onValueChanged?.Invoke(m_IsOn, this);
    }

    public void SetToggleGroup(OrvexToggleGroup? newGroup, bool setMemberValue)
    {
        var old = m_Group;
        if (m_Group is not null) m_Group.UnregisterToggle(this);
        if (setMemberValue) m_Group = newGroup;
        if (newGroup is not null && IsActiveAndEnabled) newGroup.RegisterToggle(this);
        if (newGroup is not null && !ReferenceEquals(newGroup, old) && m_IsOn && IsActiveAndEnabled) newGroup.NotifyToggleOn(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(m_Group, false);
        CheckShow();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SetToggleGroup(null, false);
    }

    public void CheckShow()
    {
        if (TargetVisual is { IsDestroyed: false } visual) visual.Color = m_IsOn ? activeColor : deactiveColor;
        foreach (var obj in activeSceneObjects)
            if (PlatformObject.Exists(obj)) obj!.SetActive(m_IsOn);
        foreach (var obj in deactiveSceneObjects)
            if (PlatformObject.Exists(obj)) obj!.SetActive(!m_IsOn);
    }

    public void OnPointerClick(UIPointerEventData eventData)
    {
        if (eventData.Button == UIPointerButton.Left) InternalToggle();
    }

    public void OnSubmit(UIEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Set(!m_IsOn, true);
        UpdateState(instant: false);
    }
}
