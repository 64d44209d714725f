/*
 * Keeps toggles exclusive. Toggles register while enabled and report here when turned on. The
 * group then switches the others off through their setters, which, unless AllowSwitchOff is set,
 * check AnyTogglesOn first.
 */
namespace Platform.UI;

/// <summary>At most one of its toggles on; with <see cref="AllowSwitchOff"/> false, exactly one once any is on.</summary>
public sealed class UIToggleGroup : Behaviour
{
    private readonly List<UIToggle> m_Toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UIToggle> Toggles => m_Toggles;

    internal void RegisterToggle(UIToggle toggle)
    {
        if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle);
    }

    internal void UnregisterToggle(UIToggle toggle) => m_Toggles.Remove(toggle);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(UIToggle toggle, bool notify = true)
    {
        // Loops over a copy, since a change listener may enable or disable toggles and so alter
        // the list.
        foreach (var other in m_Toggles.ToArray())
        {
            if (ReferenceEquals(other, toggle)) continue;
            if (notify) other.IsOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in m_Toggles)
            if (t.IsOn) return true;
        return false;
    }

    public UIToggle? FirstActiveToggle()
    {
        foreach (var t in m_Toggles)
            if (t.IsOn) return t;
        return null;
    }

    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        // Lets the last toggle go off; otherwise its setter would find none on and turn it back
        // on.
        AllowSwitchOff = true;
        try
        {
            foreach (var t in m_Toggles.ToArray()) t.IsOn = false;
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }
}
