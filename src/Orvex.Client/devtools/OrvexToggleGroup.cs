using Platform;

namespace Orvex.Debugger;

/// <summary>Keeps at most one of its toggles on; without <see cref="allowSwitchOff"/>, the one that is on cannot be turned off by hand.</summary>
public class OrvexToggleGroup : Behaviour
{
    private List<OrvexToggle> m_Toggles = new();
    private bool m_AllowSwitchOff;

    public bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        set => m_AllowSwitchOff = value;
    }

    public void RegisterToggle(OrvexToggle toggle)
    {
        if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle);
    }

    public void UnregisterToggle(OrvexToggle toggle) => m_Toggles.Remove(toggle);

    /// <summary>Turns every other toggle of the group off, with their callbacks.</summary>
    public void NotifyToggleOn(OrvexToggle toggle)
    {
        ValidateToggleIsInGroup(toggle);
        // A callback may change the list; walk a copy.
        foreach (var other in m_Toggles.ToArray())
            if (!ReferenceEquals(other, toggle)) other.isOn = false;
    }

    public void ValidateToggleIsInGroup(OrvexToggle? toggle)
    {
        if (toggle is null || !m_Toggles.Contains(toggle))
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Toggle {0} is not part of ToggleGroup {1}", toggle, this));
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in m_Toggles)
            if (t.isOn) return true;
        return false;
    }

    public IEnumerable<OrvexToggle> ActiveToggles() => m_Toggles.Where(t => t.isOn).ToList();

    public void SetAllTogglesOff()
    {
        bool old = m_AllowSwitchOff;
        m_AllowSwitchOff = true;
        try
        {
            foreach (var t in m_Toggles.ToArray()) t.isOn = false;
        }
        finally
        {
            m_AllowSwitchOff = old;
        }
    }
}
