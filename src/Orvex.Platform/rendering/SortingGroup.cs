namespace Platform.Rendering;

/// <summary>
/// Makes the renderers of its object's subtree sort as one unit: among other renderers (and groups) the
/// unit sorts by the group's sorting layer, order and distance; inside it the members sort as usual,
/// so nothing outside the group lands between two of its members. Groups nest.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    internal int m_Sequence = Renderer.NextSequence();
    private static int s_LiveCount;
    private int m_SortingLayerId;

    public int SortingLayerId
    {
        get => m_SortingLayerId;
        set => m_SortingLayerId = value;
    }

    /// <summary>The sorting layer by name; an unknown name is an error.</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(m_SortingLayerId);
        set => m_SortingLayerId = SortingLayers.RequireId(value, nameof(value));
    }

    public int SortingOrder { get; set; }

    /// <summary>Live groups in the world; with none the renderers skip looking for one.</summary>
    internal static int LiveCount => s_LiveCount;

    private protected override void LiveChanged(bool live) => s_LiveCount += live ? 1 : -1;

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        m_Sequence = Renderer.NextSequence();
    }

    internal static void ResetAll() => s_LiveCount = 0;

    /// <summary>The nearest live group on <paramref name="transform"/>'s object or above it, or null.</summary>
    internal static SortingGroup? Above(Transform? transform)
    {
        for (var t = transform; t is not null; t = t.m_Parent)
        {
            var components = t.SceneObject.m_Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is SortingGroup { m_Live: true } group) return group;
        }
        return null;
    }
}
