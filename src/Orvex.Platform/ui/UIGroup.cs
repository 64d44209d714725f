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

    private bool m_BlocksHits = true;

    public bool BlocksHits
    {
        get => m_BlocksHits;
        set
        {
            if (m_BlocksHits == value) return;
            m_BlocksHits = value;
            SceneObject.s_StructureVersion++; // canvases keep lists of their hit targets
        }
    }

    public bool IgnoreParentGroups
    {
        get => m_IgnoreParentGroups;
        set
        {
            if (m_IgnoreParentGroups == value) return;
            m_IgnoreParentGroups = value;
            SceneObject.s_StructureVersion++;
            UISelectable.GroupsChanged(Transform);
        }
    }

    protected override void OnEnable() => UISelectable.GroupsChanged(Transform);

    protected override void OnDisable() => UISelectable.GroupsChanged(Transform);
}
