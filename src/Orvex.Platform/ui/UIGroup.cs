namespace Platform.UI;

/// <summary>
/// Settings for an object and everything below it: an alpha multiplied into every visual, whether the
/// controls take input, and whether pointer hits land on the visuals at all. A group with
/// <see cref="IgnoreParentGroups"/> starts afresh instead of combining with the groups above.
/// </summary>
public sealed class UIGroup : Behaviour
{
    private bool m_Interactable = true;
    private bool m_IgnoreParentGroups;

    public float Alpha { get; set; } = 1f;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            UISelectable.GroupsChanged(Transform);
        }
    }

    public bool BlocksHits { get; set; } = true;

    public bool IgnoreParentGroups
    {
        get => m_IgnoreParentGroups;
        set
        {
            if (m_IgnoreParentGroups == value) return;
            m_IgnoreParentGroups = value;
            UISelectable.GroupsChanged(Transform);
        }
    }

    protected override void OnEnable() => UISelectable.GroupsChanged(Transform);

    protected override void OnDisable() => UISelectable.GroupsChanged(Transform);
}
