using Platform;

/// <summary>The group of <see cref="MyToggle"/>s of which at most one is on (exactly one, once any is, unless <see cref="allowSwitchOff"/>).</summary>
public class MyToggleGroup : Behaviour
{
    private bool m_AllowSwitchOff;

    /// <summary>The registered toggles, in the order they joined.</summary>
    protected List<MyToggle> m_Toggles = [];

    public bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        set => m_AllowSwitchOff = value;
    }

    public void RegisterToggle(MyToggle toggle)
    {
        if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle);
    }

    public void UnregisterToggle(MyToggle toggle) => m_Toggles.Remove(toggle);

    /// <summary>Turns every other toggle of the group off, in list order.</summary>
    public void NotifyToggleOn(MyToggle toggle)
    {
        ValidateToggleIsInGroup(toggle);
        // By index: a callback may change the group while it runs.
        for (int i = 0; i < m_Toggles.Count; i++)
        {
            var other = m_Toggles[i];
            if (!ReferenceEquals(other, toggle)) other.Set(false, true);
        }
    }

    public void ValidateToggleIsInGroup(MyToggle? toggle)
    {
        if (toggle is null || !m_Toggles.Contains(toggle))
            throw new ArgumentException(string.Format("Toggle {0} is not part of ToggleGroup {1}", toggle, this));
    }

    public bool AnyTogglesOn()
    {
        foreach (var toggle in m_Toggles)
            if (toggle.isOn) return true;
        return false;
    }

    /// <summary>The toggles that are on, in list order, found as the sequence is read.</summary>
    public IEnumerable<MyToggle> ActiveToggles()
    {
        foreach (var toggle in m_Toggles)
            if (toggle.isOn) yield return toggle;
    }

    public void SetAllTogglesOff()
    {
        bool old = m_AllowSwitchOff;
        m_AllowSwitchOff = true;
        try
        {
            for (int i = 0; i < m_Toggles.Count; i++) m_Toggles[i].Set(false, true);
        }
        finally
        {
            m_AllowSwitchOff = old;
        }
    }
}
