using Platform;
using Platform.UI;

/// <summary>
/// The game's toggle: scripts may veto a change by the user before it happens (<see cref="onCheckValue"/>),
/// and objects are shown or hidden with the state. In a group, turning one on turns the others off; a
/// group that may not be all off keeps its last toggle on. A toggle belongs to its group only while it is live.
/// </summary>
public class MyToggle : UISelectable, IPointerClickReceiver, ISubmitReceiver
{
    /// <summary>Shown exactly while the toggle is on.</summary>
    public SceneObject?[]? activeSceneObjects;

    /// <summary>Shown exactly while the toggle is off.</summary>
    public SceneObject?[]? deactiveSceneObjects;

    /// <summary>(new state, the toggle), after every change.</summary>
    public Action<bool, MyToggle>? onValueChanged;

    /// <summary>(requested state, the toggle): false refuses a change asked for by the user.</summary>
    public Func<bool, MyToggle, bool>? onCheckValue;

    private MyToggleGroup? m_Group;
    private bool m_IsOn;

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public MyToggleGroup? group
    {
        get => m_Group;
        set
        {
            // Through SetToggleGroup, so that the toggle leaves the group it was in.
            if (App.IsPlaying) SetToggleGroup(value, true);
            else m_Group = value;
        }
    }

    public void Set(bool value) => Set(value, true);

    public void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (m_Group is not null && IsActiveAndEnabled)
        {
            if (m_IsOn)
            {
                m_Group.NotifyToggleOn(this);
            }
            else if (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff)
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this);
            }
        }
        CheckShow();
        if (sendCallback) onValueChanged?.Invoke(m_IsOn, this);
    }

    public void SetToggleGroup(MyToggleGroup? newGroup, bool setMemberValue)
    {
        var old = m_Group;
        m_Group?.UnregisterToggle(this);
        if (setMemberValue) m_Group = newGroup;
        if (newGroup is not null && IsActiveAndEnabled) newGroup.RegisterToggle(this);
        if (newGroup is not null && !ReferenceEquals(newGroup, old) && m_IsOn && IsActiveAndEnabled) newGroup.NotifyToggleOn(this);
    }

    /// <summary>Shows the objects of the current state and hides those of the other.</summary>
    public void CheckShow()
    {
        if (activeSceneObjects is not null)
            foreach (var obj in activeSceneObjects)
                if (PlatformObject.Exists(obj)) obj!.SetActive(m_IsOn);
        if (deactiveSceneObjects is not null)
            foreach (var obj in deactiveSceneObjects)
                if (PlatformObject.Exists(obj)) obj!.SetActive(!m_IsOn);
    }

    /// <summary>The user's flip: only when live and interactable and not vetoed; whether the state was set.</summary>
    public bool InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        if (onCheckValue is { } check && !check(!m_IsOn, this)) return false;
        Set(!m_IsOn, true);
        return true;
    }

    public virtual void OnPointerClick(UIPointerEventData eventData)
    {
        if (eventData.Button != UIPointerButton.Left) return;
        if (InternalToggle()) ScriptUtil.PlayDefaultSound();
    }

    // A submit by key plays no click sound.
    public virtual void OnSubmit(UIEventData eventData) => InternalToggle();

    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(m_Group, false);
        CheckShow();
    }

    protected override void OnDisable()
    {
        SetToggleGroup(null, false);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        onValueChanged = null;
        onCheckValue = null;
    }
}
